using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Plays <see cref="au"/> <see cref="delay"/> seconds of game time after it starts.</summary>
public class DelaySefex : Component
{
    public float delay = 1f;
    public AudioSource? au;

    protected override void OnStart() => StartRoutine(Later());

    private IEnumerator<Wait> Later()
    {
        yield return Wait.Seconds(delay);
        if (au.IsAlive()) au.Play();
    }
}
