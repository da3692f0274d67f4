using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>One magazine of a fighter's <see cref="BarragePower"/>: shots that refill one at a time.</summary>
public class Magazine
{
    /// <summary>The magazine's name; buttons and gates find their magazine by it.</summary>
    public string Idetiver = "Peluru";

    /// <summary>Shots left, kept in [0, <see cref="Max"/>] by the step.</summary>
    public int Ammo = 10;

    public int Max = 10;

    /// <summary>Seconds per refilled shot.</summary>
    public float ReloadDelay = 3f;

    /// <summary>Seconds left until the next shot comes back.</summary>
    public float Del;

    /// <summary>Spends one shot (the count may fall below 0 until the next step).</summary>
    public void ThrowMag() => Ammo -= 1;

    /// <summary>The refill starts over.</summary>
    public void ResetDel() => Del = ReloadDelay;

    /// <summary>
    /// The frame step of magazine number <paramref name="A"/> of the fighter
    /// <paramref name="Stancer"/>: clamps the count, shows it to the fighter's state machine as
    /// "Stack" A + 1, and refills below capacity. At full capacity the refill clock stands still.
    /// </summary>
    public void Step(SceneObject Stancer, int A, float dt)
    {
        Ammo = Math.Clamp(Ammo, 0, Math.Max(Max, 0));
        var anim = Stancer.GetComponent<Animator>();
        anim?.SetFloat(ParameterNames.Stack(A + 1), Ammo);
        if (Ammo >= Max) return;
        if (Del <= 0)
        {
            Ammo += 1;
            Del = ReloadDelay;
        }
        else Del -= dt;
    }
}
