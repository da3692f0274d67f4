using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Glides after the owner of <see cref="GM"/> (its position plus <see cref="OFfset"/>), optionally as the owner's child.</summary>
public class FollowOwner : Component
{
    public DamageCollision? GM;
    public bool AddParent;

    /// <summary>Fraction of the way per second.</summary>
    public float LerpSpeed = 5f;

    public Vector3 OFfset;

    protected override void OnStart()
    {
        if (AddParent && GM != null && GM.Owner.IsAlive()) Object.Reparent(GM.Owner.Transform);
    }

    protected override void OnFrame()
    {
        if (!GM.IsAlive()) return;
        var owner = GM.Owner;
        if (!owner.IsAlive() || owner.Object.IsDestroying()) return;
        float t = Math.Clamp(LerpSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, owner.Transform.Position + OFfset, t);
    }
}
