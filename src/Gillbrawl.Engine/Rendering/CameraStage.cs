namespace Gillbrawl.Engine.Rendering;

/// <summary>The stages of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    /// <summary>Where the camera stands: its own place, or the followed target's with damping.</summary>
    Body,

    /// <summary>Noise (shake) added to the correction.</summary>
    Noise,

    /// <summary>Last chance to change the state before it drives the main camera (arena clamps).</summary>
    Finalize,
}
