using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Where a showcase shot appears.</summary>
public enum ShowcaseSpot
{
    /// <summary>At the shooter, turned toward the target.</summary>
    Shooter,

    /// <summary>On the target.</summary>
    Target,

    /// <summary>Halfway between them.</summary>
    Between,
}

/// <summary>One shot of a <see cref="SkillShowcaseDriver"/>'s loop.</summary>
public class SkillShowcaseStep
{
    /// <summary>Seconds after the step before.</summary>
    public float Wait = 1f;

    public SceneObject? Shot;
    public ShowcaseSpot At = ShowcaseSpot.Shooter;

    /// <summary>Added to the spot, in world units (x toward the target).</summary>
    public Vector2 Offset;
}

/// <summary>
/// Showcase scenes only: a looping script in which one fighter fires skill objects at another,
/// as its spawner would (hitboxes, zones and streams credited to the shooter, aims at the
/// target); the target never falls, so the loop runs for ever.
/// </summary>
public sealed class SkillShowcaseDriver : Component
{
    public CharaBaseBehaviour? Shooter;
    public CharaBaseBehaviour? Target;
    public List<SkillShowcaseStep> Steps = new();

    /// <summary>Start again from this step after the last.</summary>
    public int LoopFrom;

    private int _next;
    private float _waited;
    private readonly List<DamageCollision> _boxes = new();
    private readonly List<ImpulseDamage> _zones = new();
    private readonly List<ParticleImpulse> _streams = new();
    private readonly List<Targeted> _aims = new();

    protected override void OnFrame()
    {
        KeepUp(Target);
        KeepUp(Shooter);
        if (Steps.Count == 0 || !Shooter.IsAlive() || !Target.IsAlive()) return;
        _waited += Time.DeltaTime;
        for (int guard = 0; guard < Steps.Count; guard++)
        {
            var step = Steps[_next];
            if (_waited < step.Wait) return;
            _waited -= step.Wait;
            Fire(step);
            _next++;
            if (_next >= Steps.Count) _next = Math.Clamp(LoopFrom, 0, Steps.Count - 1);
        }
    }

    // A long show: neither fighter falls, and health comes back whenever it runs low.
    private static void KeepUp(CharaBaseBehaviour? f)
    {
        if (!f.IsAlive() || f.hp == null) return;
        f.hp.ImmuneDeath = true;
        if (f.hp.CurrentHP < f.hp.MaxHP * 0.3f) f.hp.CurrentHP = f.hp.MaxHP;
    }

    private void Fire(SkillShowcaseStep step)
    {
        if (step.Shot == null) return;
        var from = Shooter!.Transform.Position;
        var to = Target!.Transform.Position;
        float heading = SkillMath.Heading(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
        var spot = step.At switch
        {
            ShowcaseSpot.Target => to,
            ShowcaseSpot.Between => (from + to) * 0.5f,
            _ => from,
        };
        float side = to.X >= from.X ? 1f : -1f;
        spot += new Vector3(step.Offset.X * side, step.Offset.Y, 0);
        var made = Instantiate(step.Shot, new Vector3(spot.X, spot.Y, 0), heading);
        var owner = Shooter.hp;
        made.GetComponentsInChildren(_boxes, includeInactive: true);
        foreach (var b in _boxes) b.Owner = owner;
        made.GetComponentsInChildren(_zones, includeInactive: true);
        foreach (var z in _zones) z.Owner = owner;
        made.GetComponentsInChildren(_streams, includeInactive: true);
        foreach (var s in _streams) s.Owner = owner;
        made.GetComponentsInChildren(_aims, includeInactive: true);
        foreach (var a in _aims) a.target = Target.Transform;
        _boxes.Clear();
        _zones.Clear();
        _streams.Clear();
        _aims.Clear();
    }
}
