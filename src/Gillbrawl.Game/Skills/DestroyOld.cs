using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>One object per owner: when it starts, the older ones of the same owner are removed (owner-less ones count as one owner).</summary>
public class DestroyOld : Component
{
    public DamageCollision? dds;

    protected override void OnStart()
    {
        var key = dds?.Owner;
        foreach (var other in World.Scan<DestroyOld>())
        {
            if (ReferenceEquals(other, this) || !other.IsActiveAndEnabled || other.Object.IsDestroying()) continue;
            var theirs = other.Object.GetComponent<DamageCollision>()?.Owner;
            if (ReferenceEquals(theirs, key)) Destroy(other.Object);
        }
    }
}
