using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>A font file (TTF) as a designer asset.</summary>
public sealed class FontAsset : Asset
{
    /// <summary>Full path of the font file (content writes "@fonts/x.ttf").</summary>
    [Content.ContentFile]
    public string File = "";

    /// <summary>Size the glyphs are rasterised at; drawing scales from it.</summary>
    public int BaseSize = 64;
}
