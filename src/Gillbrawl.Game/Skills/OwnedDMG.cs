using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A summon's strikes count as its owner's: every frame its hitbox and zone take the owner's health as theirs.</summary>
public class OwnedDMG : Component
{
    public DamageCollision? dm;
    public ImpulseDamage? id;
    public CreepBehaviour? cbb;

    protected override void OnFrame()
    {
        if (!cbb.IsAlive() || !cbb.owener.IsAlive()) return;
        var owner = cbb.owener.hp;
        if (dm.IsAlive()) dm.Owner = owner;
        if (id.IsAlive()) id.Owner = owner;
    }
}
