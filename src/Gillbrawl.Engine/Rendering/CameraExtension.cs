using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// A hook into a virtual camera's pipeline: put it on the virtual camera's object and it is
/// called after every stage of every evaluation while it is active and enabled.
/// </summary>
public abstract class CameraExtension : Component
{
    /// <summary>
    /// Called after <paramref name="stage"/> with the state so far; it may change the state
    /// (e.g. clamp <see cref="CameraState.RawPosition"/> at <see cref="CameraStage.Finalize"/>).
    /// </summary>
    protected internal abstract void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state);
}
