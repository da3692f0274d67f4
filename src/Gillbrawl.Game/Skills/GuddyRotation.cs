using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Turned by its pivot's facing: <see cref="PosiRot"/> while the pivot's x scale is positive,
/// <see cref="NegaRot"/> while it is mirrored, plus the z part of the pivot's turn as a unit
/// quaternion (between -1 and 1, taken as degrees; 0 for a pivot that never turns).
/// </summary>
public class GuddyRotation : Component
{
    public Transform? Pivot;
    public float NegaRot = 180f;
    public float PosiRot = -180f;

    protected override void OnFrame()
    {
        if (Pivot == null || !Pivot.Object.IsAlive()) return;
        float pivotTerm = MathF.Sin(Engine.Animation.RotationBlend.Wrap(Pivot.Rotation) * (MathF.PI / 360f));
        Transform.Rotation = pivotTerm + (Pivot.LocalScale.X > 0.001f ? PosiRot : NegaRot);
    }
}
