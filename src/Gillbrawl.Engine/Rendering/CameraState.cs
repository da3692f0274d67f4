using System.Numerics;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// What a virtual camera's pipeline computes: a raw pose (where the camera stands) and a
/// correction added on top of it (noise). Extensions may change either; a clamp of the raw
/// position at the final stage leaves the correction, so a shake still shows at the clamp.
/// </summary>
public struct CameraState
{
    /// <summary>Where the camera stands, in world units.</summary>
    public Vector3 RawPosition;

    /// <summary>Added to the raw position for the final pose (noise, shake).</summary>
    public Vector3 PositionCorrection;

    /// <summary>The camera's own roll in degrees.</summary>
    public float RawRoll;

    /// <summary>Added to the raw roll for the final pose.</summary>
    public float RollCorrection;

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly float FinalRoll => RawRoll + RollCorrection;
}
