namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A hook attached to a controller state. Its public fields are designer data; every animator
/// playing the controller gets its own copy, so a behaviour may keep per-fighter state.
/// Callbacks run under the fault guard.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state was entered (also the default state when the animator starts).</summary>
    public virtual void OnStateEnter(Animator animator, int layer) { }

    /// <summary>Every evaluation while the state is current, after its time advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, int layer) { }

    /// <summary>A transition or a played state left it.</summary>
    public virtual void OnStateExit(Animator animator, int layer) { }
}
