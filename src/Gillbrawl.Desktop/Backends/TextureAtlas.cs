using System.Numerics;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Big shared textures the small pictures and the font atlases are copied into as they load, so
/// a frame of fish, effects, buttons and texts draws from one or two textures instead of
/// switching for nearly every sprite (each switch ends a batch of quads). Shelves are filled left
/// to right; a page is made when the last one is full. Each picture gets a one-pixel border copied
/// from its opposite edges: a picture of its own repeats at its edges, so filtering at its rim
/// reads the same texels it read before.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 4096;

    /// <summary>Pictures up to this size on either side go in; the big layers keep textures of their own.</summary>
    public const int MaxPicture = 512;

    /// <summary>A font's atlas up to this size goes in too.</summary>
    public const int MaxFont = 2048;

    private readonly List<Texture2D> _pages = new();
    private int _x, _y, _shelf;

    public int PageCount => _pages.Count;

    public Texture2D Page(int i) => _pages[i];

    /// <summary>
    /// Copies an image (any format) in; false when it does not fit on a page. <paramref name="offset"/>
    /// is where the image's top-left pixel sits on <paramref name="page"/>.
    /// </summary>
    public bool TryAdd(Image image, out Texture2D page, out Vector2 offset)
    {
        page = default;
        offset = default;
        int w = image.Width, h = image.Height;
        if (w <= 0 || h <= 0 || w + 2 > PageSize || h + 2 > PageSize) return false;
        var rgba = Raylib.ImageCopy(image);
        try
        {
            if (rgba.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&rgba, PixelFormat.UncompressedR8G8B8A8);
            if (rgba.Data == null || rgba.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            if (!Place(w + 2, h + 2, out int index, out int px, out int py)) return false;
            page = _pages[index];
            var padded = Padded((uint*)rgba.Data, w, h);
            fixed (uint* p = padded) Raylib.UpdateTextureRec(page, new Rectangle(px, py, w + 2, h + 2), p);
            offset = new Vector2(px + 1, py + 1);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(rgba);
        }
    }

    /// <summary>A white block for shapes (rectangles, circles, lines) drawn from the first page, so they need no texture change either.</summary>
    public bool TryAddWhite(out Texture2D page, out Rectangle texel)
    {
        page = default;
        texel = default;
        if (!Place(3, 3, out int index, out int px, out int py)) return false;
        page = _pages[index];
        var white = new uint[9];
        Array.Fill(white, 0xFFFFFFFFu);
        fixed (uint* p = white) Raylib.UpdateTextureRec(page, new Rectangle(px, py, 3, 3), p);
        texel = new Rectangle(px + 1, py + 1, 1, 1);
        return true;
    }

    // The picture with a one-pixel rim taken from its opposite edges (as a texture that repeats).
    internal static uint[] Padded(uint* pixels, int w, int h)
    {
        int pw = w + 2;
        var padded = new uint[pw * (h + 2)];
        for (int y = -1; y <= h; y++)
        {
            int sy = (y + h) % h;
            uint* row = pixels + sy * w;
            int at = (y + 1) * pw;
            padded[at] = row[w - 1];
            new ReadOnlySpan<uint>(row, w).CopyTo(padded.AsSpan(at + 1, w));
            padded[at + w + 1] = row[0];
        }
        return padded;
    }

    private bool Place(int w, int h, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (_pages.Count == 0 && !NewPage()) return false;
        if (_x + w > PageSize)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (_y + h > PageSize)
        {
            if (!NewPage()) return false;
        }
        page = _pages.Count - 1;
        x = _x;
        y = _y;
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    private bool NewPage()
    {
        // Made without pixels: only the parts pictures are copied into are ever read.
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        var page = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        _pages.Add(page);
        _x = _y = _shelf = 0;
        return true;
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
    }
}
