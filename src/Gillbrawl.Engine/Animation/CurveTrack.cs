namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A keyed value of the object at <see cref="Path"/> ("" for the animated object): linear
/// between keys, held before the first and after the last. Only keyed properties are written,
/// so code may move what no curve keys.
/// </summary>
public sealed class CurveTrack
{
    public string Path = "";
    public CurveProperty Property;

    /// <summary>In time order.</summary>
    public List<CurveKey> Keys = new();
}
