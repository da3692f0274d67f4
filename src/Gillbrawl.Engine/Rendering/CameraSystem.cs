using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// Places the main camera from the live virtual camera once per frame, in the systems' late
/// step: after every component's late step (so targets moved there are seen) and before
/// layout and drawing. The camera's transform takes the raw position (x and y; it keeps its
/// own depth); its <see cref="Camera.ViewOffset"/> and <see cref="Camera.ViewRoll"/> take the
/// correction, so noise shows in the picture only. With no live virtual camera the main
/// camera is left where it is, with no correction.
/// </summary>
public sealed class CameraSystem : IEngineSystem
{
    private Camera? _driven;

    /// <summary>The virtual camera that drove the main camera this frame, if any.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>The live virtual camera: the highest priority among the active and enabled ones, the first created on a tie.</summary>
    public static VirtualCamera? FindLive(World world)
    {
        VirtualCamera? best = null;
        foreach (var v in world.Scan<VirtualCamera>())
            if (v.IsActiveAndEnabled && (best == null || v.Priority > best.Priority)) best = v;
        return best;
    }

    void IEngineSystem.LateStep(World world)
    {
        var live = FindLive(world);
        var cam = Camera.FindMain(world);
        if (_driven != null && (_driven != cam || live == null))
        {
            // A camera no longer driven loses the correction it was last given.
            _driven.ViewOffset = Vector3.Zero;
            _driven.ViewRoll = 0;
            _driven = null;
        }
        // A camera that becomes live starts at its target, not from wherever it last followed.
        if (live != null && live != LiveCamera) live.SnapToTarget();
        LiveCamera = live;
        if (live == null) return;

        var state = live.Evaluate(world.Time.DeltaTime);
        if (cam == null) return;
        var t = cam.Transform;
        t.Position = new Vector3(state.RawPosition.X, state.RawPosition.Y, t.Position.Z);
        cam.ViewOffset = new Vector3(state.PositionCorrection.X, state.PositionCorrection.Y, 0);
        cam.ViewRoll = state.FinalRoll;
        _driven = cam;
    }
}
