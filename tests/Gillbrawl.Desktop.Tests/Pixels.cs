/*
 * Holds a picture as a managed colour array, so tests can ask for single pixels, the number of
 * colours or the share of a rectangle. FromFile loads an image and hands it to FromImage, which
 * copies its colours. Each frees only what it loaded, so a caller of FromImage still owns its
 * image.
 */
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests;

/// <summary>The pixels of a picture, read on the CPU (no window needed), for asserting what was drawn.</summary>
public sealed unsafe class Pixels
{
    private readonly Color[] _pixels;

    private Pixels(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Rows lie one after another: at width 4, pixel (1, 2) is index 9.
    /// </summary>
    public Color this[int x, int y] => _pixels[y * Width + x];

    public static Pixels FromFile(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, "could not read " + path);
        try
        {
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Pixels FromImage(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colors[i];
            return new Pixels(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        // Alpha is left out, so colours differing only in alpha count once.
        foreach (var c in _pixels) set.Add(c.R << 16 | c.G << 8 | c.B);
        return set.Count;
    }

    /// <summary>Share of the pixels inside a rectangle that satisfy <paramref name="test"/>.</summary>
    public double Share(int x, int y, int w, int h, Func<Color, bool> test)
    {
        int hits = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                if (test(this[i, j])) hits++;
        return hits / (double)(w * h);
    }

    /// <summary>
    /// Compares each channel by itself and ignores alpha; at tolerance 12, 100 accepts 88 to 112.
    /// </summary>
    public static bool Near(Color c, int r, int g, int b, int tolerance = 12)
        => Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
