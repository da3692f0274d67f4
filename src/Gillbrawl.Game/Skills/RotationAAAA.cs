using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Aims with the on-screen stick: the marker <see cref="HT"/> sits 5 units ahead plus the
/// stick's offset, and the object turns to it at once each physics step, mirrored in y while
/// it points backwards. A stick at rest leaves the heading where it is.
/// </summary>
public class RotationAAAA : Component
{
    /// <summary>Kept for the designer; not read.</summary>
    public bool IsFlipY;

    /// <summary>The aim marker it moves.</summary>
    public Transform? HT;

    public float rot_z;
    public AnalogStick? stick;

    /// <summary>Local scale at start.</summary>
    public Vector3 scale;

    /// <summary>The scale last applied.</summary>
    public Vector3 scale2;

    /// <summary>Kept for the designer; not read.</summary>
    public float euler;

    public const float Reach = 5f;

    protected override void OnStart() => scale = Transform.LocalScale;

    protected override void OnPhysicsStep()
    {
        if (HT == null || !HT.Object.IsAlive()) return;
        var me = Transform.Position;
        var push = stick.IsAlive() ? new Vector3(stick.Horizontal, stick.Vertical, 0f) : Vector3.Zero;
        HT.Position = me + Transform.Right * Reach + push;
        scale2 = new Vector3(scale.X, rot_z > 90f || rot_z < -90f ? -1f : 1f, scale.Z);
        Transform.LocalScale = scale2;
        var at = HT.Position;
        rot_z = SkillMath.Heading(new Vector2(at.X - me.X, at.Y - me.Y));
        Transform.Rotation = rot_z;
    }
}
