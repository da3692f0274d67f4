using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// A camera placement that drives the main camera while it is the live one (the highest
/// <see cref="Priority"/> among the active and enabled virtual cameras; the first created wins
/// a tie). Each frame, after the late steps, <see cref="CameraSystem"/> runs its pipeline:
/// Body (its own position, or <see cref="Follow"/>'s plus <see cref="FollowOffset"/> with
/// <see cref="Damping"/>), Noise (a <see cref="CameraNoise"/> on the object), Finalize; the
/// <see cref="CameraExtension"/>s on the object are called after each stage. The result
/// moves the main camera only: this object's own transform is never written.
/// </summary>
public class VirtualCamera : Component
{
    /// <summary>Among live virtual cameras the highest drives the main camera.</summary>
    public int Priority = 10;

    /// <summary>The target to follow; none keeps the camera at this object's position, a destroyed one where it was last seen.</summary>
    public Transform? Follow;

    /// <summary>Added to the target's position (z is ignored: the main camera keeps its depth).</summary>
    public Vector3 FollowOffset;

    /// <summary>
    /// Seconds the follow takes to close 99% of a gap, per axis (x, y); 0 is rigid. Frame-rate
    /// independent: the same time gives the same position at any frame length.
    /// </summary>
    public Vector2 Damping;

    private Vector2 _followPoint;
    private bool _hasFollowPoint;

    /// <summary>The state the last evaluation produced.</summary>
    public CameraState State { get; private set; }

    /// <summary>Makes the next evaluation jump to the target instead of gliding there.</summary>
    public void SnapToTarget() => _hasFollowPoint = false;

    protected internal override void OnEnabled() => _hasFollowPoint = false;

    /// <summary>Runs the pipeline for a frame of <paramref name="deltaTime"/> scaled seconds.</summary>
    internal CameraState Evaluate(float deltaTime)
    {
        var state = new CameraState { RawPosition = Transform.Position, RawRoll = Transform.Rotation };
        if (Follow != null && Follow.Object.IsAlive())
        {
            var target = Follow.Position + FollowOffset;
            var want = new Vector2(target.X, target.Y);
            if (!_hasFollowPoint)
            {
                _followPoint = want;
                _hasFollowPoint = true;
            }
            else
            {
                _followPoint.X = Damp(_followPoint.X, want.X, Damping.X, deltaTime);
                _followPoint.Y = Damp(_followPoint.Y, want.Y, Damping.Y, deltaTime);
            }
            state.RawPosition = new Vector3(_followPoint.X, _followPoint.Y, state.RawPosition.Z);
        }
        else if (Follow != null && _hasFollowPoint)
        {
            // The target is gone (a fallen fighter): hold where it was last seen.
            state.RawPosition = new Vector3(_followPoint.X, _followPoint.Y, state.RawPosition.Z);
        }
        CallExtensions(CameraStage.Body, ref state);

        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CameraNoise noise && noise.IsActiveAndEnabled) noise.Apply(deltaTime, ref state);
        CallExtensions(CameraStage.Noise, ref state);

        CallExtensions(CameraStage.Finalize, ref state);
        State = state;
        return state;
    }

    private void CallExtensions(CameraStage stage, ref CameraState state)
    {
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CameraExtension ext || !ext.IsActiveAndEnabled) continue;
            try
            {
                ext.PostPipelineStage(this, stage, ref state);
            }
            catch (Exception e)
            {
                Faults.Report(e, World.StepName(ext, "camera " + stage + " stage"));
            }
        }
    }

    // ln(0.01): what is left of a gap after one damping time.
    private const float LogResidual = -4.60517019f;

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/>, closing 99% of the gap in <paramref name="damping"/> seconds.</summary>
    public static float Damp(float current, float target, float damping, float deltaTime)
    {
        if (damping <= 0) return target;
        if (deltaTime <= 0) return current;
        float t = 1f - MathF.Exp(LogResidual * deltaTime / damping);
        return current + (target - current) * t;
    }
}
