using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A fighter's magazines. Each refills one shot at a time, and the fighter's state machine sees
/// magazine n's count as the real "Stack" n + 1, which animation conditions and the skill gate
/// of <see cref="Movement.ATKSKill"/> test. Animation events and button lists spend the shots.
/// </summary>
public class BarragePower : Component
{
    /// <summary>The magazines; a magazine's number is its place in the list, from 0.</summary>
    public List<Magazine> mag = new();

    protected override void OnStart()
    {
        foreach (var m in mag)
            if (m != null) m.Del = m.ReloadDelay;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < mag.Count; i++) mag[i]?.Step(Object, i, dt);
    }

    /// <summary>
    /// Spends one shot of magazine <paramref name="i"/> and marks it used for the state machine
    /// ("UsedMagazine1" for magazine 0 up to "UsedMagazine3" for 2; a later magazine sets the bool
    /// of its own number). A number outside the list is a designer fault: nothing changes.
    /// </summary>
    [Bindable]
    public void UseGun(int i)
    {
        if (i < 0 || i >= mag.Count || mag[i] == null)
        {
            Log.Error("Fighter '" + Object.Name + "': UseGun(" + i + ") names no magazine (it has " + mag.Count + ").");
            return;
        }
        var anim = GetComponent<Animator>();
        anim?.SetBool(ParameterNames.UsedMagazine(i <= 2 ? i + 1 : i), true);
        mag[i].ThrowMag();
    }

    /// <summary>Clears the three used bools.</summary>
    [Bindable]
    public void UnUseMag()
    {
        var anim = GetComponent<Animator>();
        if (anim == null) return;
        anim.SetBool("UsedMagazine1", false);
        anim.SetBool("UsedMagazine2", false);
        anim.SetBool("UsedMagazine3", false);
    }

    /// <summary>Magazine <paramref name="i"/>, or null outside the list.</summary>
    public Magazine? Get(int i) => i >= 0 && i < mag.Count ? mag[i] : null;
}
