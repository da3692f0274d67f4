namespace Gillbrawl.Engine.Backends;

/// <summary>
/// A picture loaded by the draw device; 0 is "none". <see cref="Opaque"/>: the picture has no
/// alpha at all (every pixel drawn at full cover), so what lies beneath it cannot show through.
/// </summary>
public readonly record struct TextureHandle(int Id, int Width, int Height, bool Opaque = false)
{
    public bool IsValid => Id != 0;
}
