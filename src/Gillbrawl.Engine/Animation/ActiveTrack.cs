namespace Gillbrawl.Engine.Animation;

/// <summary>Keyed active flag of the child at <see cref="Path"/>.</summary>
public sealed class ActiveTrack
{
    public string Path = "";

    /// <summary>In time order; each key holds until the next.</summary>
    public List<ActiveKey> Keys = new();
}
