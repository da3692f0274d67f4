using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Showcase scenes only: a looping script that applies status effects to fighters (credited to
/// an applier), hits fighters from another fighter's collider, calls casts, counts strikes, sets
/// fighters ramming and makes objects through spawners, so a scene
/// shows every effect running by itself.
/// </summary>
public sealed class EffectShowcaseDriver : Component
{
    /// <summary>Run in order, each its <see cref="EffectShowcaseStep.Wait"/> after the one before.</summary>
    public List<EffectShowcaseStep> Steps = new();

    /// <summary>Start again from this step after the last (the ones before run once).</summary>
    public int LoopFrom;

    private int _next;
    private float _waited;
    private readonly List<float> _strength = new() { 1f };

    protected override void OnFrame()
    {
        if (Steps.Count == 0) return;
        _waited += Time.DeltaTime;
        for (int guard = 0; guard < Steps.Count && _next < Steps.Count; guard++)
        {
            var step = Steps[_next];
            if (_waited < step.Wait) return;
            _waited -= step.Wait;
            Run(step);
            _next++;
            if (_next == Steps.Count) _next = Math.Clamp(LoopFrom, 0, Steps.Count - 1);
        }
    }

    private void Run(EffectShowcaseStep step)
    {
        if (step.Apply != null && step.To.IsAlive())
        {
            StatusEffectRecive? rec;
            if (step.Strength != 1f)
            {
                _strength[0] = step.Strength;
                rec = step.To.AddEffect(step.Apply, _strength);
            }
            else
            {
                rec = step.To.AddEffect(step.Apply);
            }
            if (rec != null && step.By.IsAlive()) rec.Instancerirls = step.By;
        }
        if (step.Hit.IsAlive() && step.Damage > 0) step.Hit.TakeDamage(step.Damage, step.From.IsAlive() ? step.From : null);
        if (step.Cast.IsAlive()) step.Cast.OnClick();
        if (step.Count.IsAlive()) step.Count.Addute();
        if (step.Ram.IsAlive())
        {
            step.Ram.CanStrike = true;
            step.Ram.RemovalExit = true;
        }
        if (step.Move != null && step.Move.Object.IsAlive()) step.Move.Position = step.Place;
        if (step.Spawner.IsAlive() && step.Made != null)
        {
            var made = step.Spawner.Shootss(step.Made);
            if (step.At != null && step.At.Object.IsAlive()) made.Transform.Position = step.At.Position;
        }
    }
}

/// <summary>One step of an <see cref="EffectShowcaseDriver"/>'s script; any of its parts may be left out.</summary>
public sealed class EffectShowcaseStep
{
    /// <summary>Seconds after the step before.</summary>
    public float Wait = 1f;

    /// <summary>An effect added to <see cref="To"/>, credited to <see cref="By"/>.</summary>
    public StatusEffectBase? Apply;

    public CharaBaseBehaviour? To;
    public SceneObject? By;

    /// <summary>The application's strength (1: a plain application).</summary>
    public float Strength = 1f;

    /// <summary>A hit of <see cref="Damage"/> on this health from <see cref="From"/>.</summary>
    public Health? Hit;

    public Collider2D? From;
    public float Damage;

    /// <summary>A cast whose effects are added.</summary>
    public AddEffectOnClicked? Cast;

    /// <summary>A strike counted as its hitbox would.</summary>
    public AddValueOnHit? Count;

    /// <summary>A body hitbox set to strike what it rams (and to forget what it leaves).</summary>
    public DamageCollision? Ram;

    /// <summary>An object put at <see cref="Place"/> (a ram and the way back).</summary>
    public Transform? Move;

    public System.Numerics.Vector3 Place;

    /// <summary>A spawner that makes <see cref="Made"/> (moved to <see cref="At"/> when set).</summary>
    public PlayerRanged? Spawner;

    public SceneObject? Made;
    public Transform? At;
}
