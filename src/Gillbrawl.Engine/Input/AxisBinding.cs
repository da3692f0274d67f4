namespace Gillbrawl.Engine.Input;

/// <summary>
/// A named axis of the bindings table, read raw as -1, 0 or +1: a positive key gives +1, a
/// negative key -1, both 0; a stick axis beyond <see cref="StickThreshold"/> gives its sign.
/// </summary>
public sealed class AxisBinding
{
    public string Name = "";
    public List<Key> PositiveKeys = new();
    public List<Key> NegativeKeys = new();

    /// <summary>The stick axis that also feeds this axis (None for keys only).</summary>
    public StickAxis Stick = StickAxis.None;

    /// <summary>The stick counts once its magnitude is above this.</summary>
    public float StickThreshold = 0.5f;

    /// <summary>Flips the stick's sign.</summary>
    public bool InvertStick;
}
