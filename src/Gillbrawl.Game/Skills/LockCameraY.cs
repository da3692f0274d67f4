using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Holds the battle camera inside the arena: at the end of its virtual camera's pipeline the
/// raw position is clamped to x <see cref="WorldWideN"/>..<see cref="WorldWide"/> and y
/// <see cref="WorldHeightN"/>..<see cref="WorldHeight"/>. Only the raw position is held, so a
/// shake (the correction) still shows at the clamp.
/// </summary>
public class LockCameraY : CameraExtension
{
    /// <summary>Least camera x.</summary>
    public float WorldWideN = 10f;

    /// <summary>Greatest camera x.</summary>
    public float WorldWide = 10f;

    /// <summary>Least camera y.</summary>
    public float WorldHeightN = 10f;

    /// <summary>Greatest camera y.</summary>
    public float WorldHeight = 10f;

    protected override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state)
    {
        if (stage != CameraStage.Finalize) return;
        state.RawPosition.X = Clamp(state.RawPosition.X, WorldWideN, WorldWide);
        state.RawPosition.Y = Clamp(state.RawPosition.Y, WorldHeightN, WorldHeight);
    }

    // The least wins over the greatest when a designer crosses them (not Math.Clamp, which throws).
    private static float Clamp(float value, float least, float greatest)
    {
        if (value < least) return least;
        if (value > greatest) return greatest;
        return value;
    }
}
