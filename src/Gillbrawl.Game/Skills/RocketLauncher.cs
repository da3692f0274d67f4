using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Fires a rocket whose missiles home on the enemy (<see cref="TargetIsPlayer"/>) or on a decoy
/// point <see cref="Kal"/> units beyond it, so they fly through the enemy's place; the rocket
/// and the decoy are gone 20 seconds later.
/// </summary>
public class RocketLauncher : Component
{
    public Transform? Enemy;
    public Transform? SpawnPosition;
    public SceneObject? RocketObject;
    public bool TargetIsPlayer;

    /// <summary>How far beyond the enemy the decoy point lies.</summary>
    public float Kal = 100f;

    /// <summary>How long a rocket and its decoy live.</summary>
    public const float RocketLife = 20f;

    public const string TargetName = "Rocket Target";

    private Targeted? _tg;
    private bool _reported;
    private readonly List<HomingMissile> _missiles = new();

    protected override void OnPhysicsStep()
    {
        if (_tg == null || _tg.IsDestroyed) _tg = GetComponent<Targeted>();
        Enemy = _tg?.target;
    }

    /// <summary>Starts one launch.</summary>
    [Bindable]
    public void SpawnMissileRockets() => StartRoutine(SpawnMissileRocket());

    private IEnumerator<Wait> SpawnMissileRocket()
    {
        Launch();
        yield return Wait.NextFrame;
    }

    private void Launch()
    {
        if (RocketObject == null || SpawnPosition == null || !SpawnPosition.Object.IsAlive())
        {
            SkillChecks.ReportOnce(this, ref _reported, "RocketObject and SpawnPosition must be set; no rocket is fired.");
            return;
        }
        // No enemy (gone, or never known): nothing to aim at, so no launch.
        if (Enemy == null || !Enemy.Object.IsAlive() || Enemy.Object.IsDestroying()) return;

        var rocket = Instantiate(RocketObject, SpawnPosition);
        var decoy = World.Create(TargetName);
        var from = Transform.Position;
        var at = Enemy.Position;
        var dir = at - from;
        float a = dir.Length() <= SkillMath.MinDirection ? 0f : MathF.Atan2(dir.Y, dir.X);
        rocket.Transform.Rotation = SpawnPosition.Rotation;
        decoy.Transform.Position = at + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * Kal;

        var owner = GetComponent<Health>();
        if (owner == null) owner = GetComponent<DamageCollision>()?.Owner;
        _missiles.Clear();
        rocket.GetComponentsInChildren(_missiles, includeInactive: true);
        foreach (var m in _missiles)
        {
            m.Enemy = TargetIsPlayer ? Enemy : decoy.Transform;
            var dc = m.GetComponent<DamageCollision>();
            if (dc != null) dc.Owner = owner;
        }
        _missiles.Clear();
        rocket.Reparent(null);
        Destroy(rocket, RocketLife);
        Destroy(decoy, RocketLife);
    }
}
