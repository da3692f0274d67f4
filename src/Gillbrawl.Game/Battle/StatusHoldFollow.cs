using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Keeps a fighter's status holder with its fighter. The holder is detached so it neither turns
/// nor mirrors with the fish; it follows the owner of the hitbox on its object (the fighter's
/// health) at the offset it had when it was detached.
/// </summary>
public class StatusHoldFollow : Component
{
    private DamageCollision? _box;
    private Transform? _target;
    private Vector3 _offset;

    protected override void OnLateFrame()
    {
        _box ??= GetComponent<DamageCollision>();
        var owner = _box?.Owner;
        if (!owner.IsAlive()) return;
        var target = owner.Transform;
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _offset = Transform.Position - target.Position;
        }
        Transform.Position = target.Position + _offset;
    }
}
