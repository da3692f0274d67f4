using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Follows its former parent without being its child: the offset and the x scale mirror with
/// the parent's x scale, height and depth scale stay its own; its aimers keep the parent's
/// target. Gone as soon as the parent is.
/// </summary>
public class scale1 : Component
{
    public Vector3 sTARTScale;
    public Vector3 Offset;

    /// <summary>Degrees; only the z turn counts in the plane.</summary>
    public Vector3 OffsetRota;

    /// <summary>Take <see cref="OffsetRota"/> as it stands instead of adding the parent's turn.</summary>
    public bool FlatRot;

    public bool NotUseOffset;

    /// <summary>The former parent.</summary>
    public Transform? trm;

    private readonly List<Targeted> _aimers = new();
    private Targeted? _source;

    protected override void OnStart()
    {
        trm = Transform.Parent;
        Offset = Transform.LocalPosition;
        Object.Reparent(null);
        sTARTScale = Transform.LocalScale;
        Object.GetComponentsInChildren(_aimers, includeInactive: true);
        if (trm != null) _source = SkillMath.InParents<Targeted>(trm.Object);
        CopyTargets();
    }

    protected override void OnFrame()
    {
        if (trm == null || !trm.Object.IsAlive() || trm.Object.IsDestroying())
        {
            Destroy(Object);
            return;
        }
        float mirror = trm.LocalScale.X;
        if (!NotUseOffset) Transform.Position = trm.Position + Offset * mirror;
        Transform.Rotation = FlatRot ? OffsetRota.Z : trm.Rotation + OffsetRota.Z;
        Transform.LocalScale = new Vector3(mirror, sTARTScale.Y, sTARTScale.Z);
        CopyTargets();
    }

    private void CopyTargets()
    {
        if (_source == null || _source.IsDestroyed) return;
        var t = _source.target;
        for (int i = 0; i < _aimers.Count; i++)
            if (!_aimers[i].IsDestroyed) _aimers[i].target = t;
    }
}
