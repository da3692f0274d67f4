namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// One frame's drawing as the window's device saw it: draw calls (sprites and nine-slices among
/// them), texture and shader changes (each ends a batch of quads) and the screen pixels the draws
/// cover (their boxes cut to the screen, overdraw counted).
/// </summary>
public struct DrawStats
{
    public int Draws;
    public int Sprites;
    public int TextureChanges;
    public int ShaderChanges;
    public long FillPixels;
}
