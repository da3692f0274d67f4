namespace Gillbrawl.Engine.Backends;

/// <summary>A picture loaded by the draw device; 0 is "none".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
