using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>An evasion trigger: an enemy projectile within <see cref="Distance"/> sets <see cref="AnimationTrigger"/>, at most once per <see cref="Cooldown"/>.</summary>
public class ProjectileDetection : Component
{
    public float Distance = 5f;
    public float Cooldown = 0.5f;
    public string AnimationTrigger = "Blink";

    /// <summary>Cool-down left.</summary>
    public float CD;

    private Health? _own;
    private Animator? _anim;

    protected override void OnStart()
    {
        _own = GetComponent<Health>();
        _anim = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        CD -= Time.DeltaTime;
        // Nothing can fire during the cool-down, so the scan waits for it.
        if (CD > 0) return;
        var here = Transform.Position;
        float reach = Distance * Distance;
        foreach (var p in World.Scan<Projectile>())
        {
            if (p.IsDestroyed || Vector3.DistanceSquared(p.Transform.Position, here) > reach) continue;
            var box = p.GetComponentInChildren<DamageCollision>();
            if (box == null || (box.Owner == _own && _own != null)) continue;
            if (!_anim.IsAlive()) _anim = GetComponent<Animator>();
            _anim?.SetTrigger(AnimationTrigger);
            CD = Cooldown;
            return;
        }
    }
}
