using Gillbrawl.Engine.Persistence;
using Microsoft.Win32.SafeHandles;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// How a content file is read: as the saves are (a regular file only, a link to one followed; a
/// FIFO, a device or a folder is refused at once, never waited on or streamed) and never past
/// the bound of its kind. Every refusal is a <see cref="ContentException"/> naming the file.
/// </summary>
/// <remarks>
/// The bounds stand far above the largest file of each kind we ship (a JSON scene of 0.9 MB,
/// a PNG of 0.8 MB, a WAV of 0.6 MB, a font of 0.7 MB), so only a file that is not what its
/// name says reaches one: a designer's real file would have to grow thirty times over first.
/// </remarks>
public static class ContentFiles
{
    /// <summary>Scenes, templates, assets and sidecars.</summary>
    public const int MaxJsonBytes = 32 * 1024 * 1024;

    /// <summary>A 4096 x 4096 picture, stored without any compression, still fits.</summary>
    public const int MaxPictureBytes = 80 * 1024 * 1024;

    /// <summary>Ten minutes of 48 kHz stereo 16-bit WAV still fit (Ogg is far smaller).</summary>
    public const int MaxSoundBytes = 128 * 1024 * 1024;

    /// <summary>Fonts with every script's glyphs are about 20 MB.</summary>
    public const int MaxFontBytes = 32 * 1024 * 1024;

    /// <summary>The bound of a file of another registered kind.</summary>
    public const int MaxOtherBytes = 32 * 1024 * 1024;

    /// <summary>The bound of the file's kind, by its extension.</summary>
    public static int BoundOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => MaxJsonBytes,
        ".png" => MaxPictureBytes,
        ".wav" or ".ogg" => MaxSoundBytes,
        ".ttf" or ".otf" => MaxFontBytes,
        _ => MaxOtherBytes,
    };

    /// <summary>The whole file at <paramref name="fullPath"/>; <paramref name="file"/> (relative to the content folder) is named when it cannot be read.</summary>
    public static byte[] Read(string fullPath, string file)
    {
        var problem = RegularFiles.TryRead(fullPath, BoundOf(file), out var data);
        return problem == null ? data : throw Refused(file, problem);
    }

    /// <summary>Throws unless the file is a regular file within its bound (the loaders of pictures, sounds and fonts then read it themselves).</summary>
    public static void Check(string fullPath, string file)
    {
        var problem = RegularFiles.Check(fullPath, BoundOf(file));
        if (problem != null) throw Refused(file, problem);
    }

    /// <summary>Opens the file to be read in parts; its length is within its bound.</summary>
    public static SafeFileHandle Open(string fullPath, string file, out long length)
    {
        var problem = RegularFiles.TryOpen(fullPath, BoundOf(file), out var handle, out length);
        return problem == null ? handle! : throw Refused(file, problem);
    }

    private static ContentException Refused(string file, string problem) =>
        new(file, "$", "the file could not be read: " + problem);
}
