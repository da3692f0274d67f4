namespace Gillbrawl.Engine.Animation;

/// <summary>Sprite frames of the renderer on the object at <see cref="Path"/> ("" for the animated object itself).</summary>
public sealed class SpriteTrack
{
    public string Path = "";

    /// <summary>In time order; each frame holds until the next key.</summary>
    public List<SpriteKey> Keys = new();
}
