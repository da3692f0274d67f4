using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Showcase;

/// <summary>
/// Showcase scenes only: a looping script of timed calls on a fish's animator (triggers, states
/// played by name) and bursts of particles, so a scene strikes, casts and gets hit by itself.
/// By default it drives the animator on this object's parent.
/// </summary>
public sealed class ShowcaseDriver : Component
{
    /// <summary>The fish's animator; empty: the one on the parent object.</summary>
    public Animator? Fish;

    /// <summary>Run in order, each its <see cref="ShowcaseStep.Wait"/> after the one before.</summary>
    public List<ShowcaseStep> Steps = new();

    /// <summary>Start again from the first step after the last.</summary>
    public bool Loop = true;

    private Animator? _fish;
    private int _next;
    private float _waited;

    protected override void OnStart() =>
        _fish = Fish.IsAlive() ? Fish : Transform.Parent?.Object.GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (Steps.Count == 0) return;
        _waited += Time.DeltaTime;
        // At most one pass of the script per frame, even if every wait is 0.
        for (int guard = 0; guard < Steps.Count && _next < Steps.Count; guard++)
        {
            var step = Steps[_next];
            if (_waited < step.Wait) return;
            _waited -= step.Wait;
            Run(step);
            _next++;
            if (_next == Steps.Count && Loop) _next = 0;
        }
    }

    private void Run(ShowcaseStep step)
    {
        if (_fish.IsAlive())
        {
            if (step.Trigger.Length > 0) _fish!.SetTrigger(step.Trigger);
            if (step.Play.Length > 0) _fish!.Play(step.Play);
        }
        if (step.Burst.IsAlive()) step.Burst!.Emit(step.Count);
    }
}

/// <summary>One step of a <see cref="ShowcaseDriver"/>'s script.</summary>
public sealed class ShowcaseStep
{
    /// <summary>Seconds after the step before (after the start, for the first).</summary>
    public float Wait = 1f;

    /// <summary>A trigger to set; "" for none.</summary>
    public string Trigger = "";

    /// <summary>A state to play by name; "" for none.</summary>
    public string Play = "";

    /// <summary>An emitter that sends <see cref="Count"/> particles at once; empty for none.</summary>
    public ParticleEmitter? Burst;

    public int Count = 20;
}
