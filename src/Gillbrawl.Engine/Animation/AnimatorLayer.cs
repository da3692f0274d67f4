namespace Gillbrawl.Engine.Animation;

/// <summary>
/// One state machine of a controller. Layers are evaluated in order; where two layers key the
/// same property, the later layer wins.
/// </summary>
public sealed class AnimatorLayer
{
    public string Name = "";

    /// <summary>The state entered first and after a controller swap; "" means the first state.</summary>
    public string DefaultState = "";

    public List<AnimatorState> States = new();

    /// <summary>Transitions checked from whatever state is current, before the state's own.</summary>
    public List<AnimatorTransition> AnyState = new();
}
