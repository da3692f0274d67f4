using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Keeps its object unturned in the world, whatever its parents do.</summary>
public class Rotation0 : Component
{
    protected override void OnFrame() => Transform.Rotation = 0f;
}

/// <summary>Starts at a random turn between <see cref="Min"/> and <see cref="Max"/> degrees.</summary>
public class RandomRotation : Component
{
    public float Min;
    public float Max = 360f;

    protected override void OnStart() => Transform.Rotation = Random.Range(Min, Max);
}

/// <summary>Turned by the game clock: <see cref="RotationSpeed"/> degrees per second of game time, the same at any frame rate.</summary>
public class ConstantRotation : Component
{
    public float RotationSpeed = 5f;

    protected override void OnFrame() => Transform.Rotation = Time.Time * RotationSpeed;
}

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

/// <summary>Sets a start pose: the local scale <see cref="localScale"/> and no turn.</summary>
public class ScaleStart : Component
{
    public System.Numerics.Vector3 localScale;

    protected override void OnStart()
    {
        Transform.LocalScale = localScale;
        Transform.Rotation = 0f;
    }
}

/// <summary>Kept on some templates for the designer; it does nothing.</summary>
public class KerenAim : Component
{
    public bool EnableKeren;
    public float NowRot;
}
