using System.Numerics;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A component that moves its object on behalf of root motion, so a body keeps authority over
/// where its object is. When an animator with <see cref="Animator.ApplyRootMotion"/> finds one
/// on its object, the frame's world displacement goes to it instead of to the transform.
/// A rigid body implements it by adding the displacement to the position it moves to at the
/// next physics step (it is called in the animation phase, after this frame's steps).
/// </summary>
public interface IRootMotionReceiver
{
    /// <summary>Moves by <paramref name="worldDelta"/> world units.</summary>
    void MoveBy(Vector2 worldDelta);
}
