using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>A picture file (PNG) as a designer asset: its file, pixels per world unit, pivot, and nine-slice borders.</summary>
public sealed class Picture : Asset
{
    /// <summary>Full path of the picture file (content writes "@pictures/x.png").</summary>
    [Content.ContentFile]
    public string File = "";

    /// <summary>Pixels of the picture per world unit.</summary>
    public float PixelsPerUnit = 100f;

    /// <summary>Pivot inside the picture, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border;

    /// <summary>The part of the file this picture uses, in pixels from the top-left; empty for the whole file.</summary>
    public RectF Region;
}
