namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A move to another state, taken at once when every condition holds (and, with an exit time,
/// once the current state has played that share of its clip). Triggers in its conditions are
/// cleared when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state it goes to, in the same layer.</summary>
    public string To = "";

    public List<AnimatorCondition> Conditions = new();

    public bool HasExitTime;

    /// <summary>Normalised time of the current state (1 = one full play) from which it may fire.</summary>
    public float ExitTime = 1f;

    /// <summary>For transitions from any state: may also restart the state it goes to when that one is current.</summary>
    public bool ToSelf;
}
