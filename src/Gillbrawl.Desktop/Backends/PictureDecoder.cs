using System.Text.RegularExpressions;
using Gillbrawl.Engine.Logging;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Decodes the pictures a scene names on worker threads while the main thread does other work
/// (opening the window, the loading screen), so the scene's first frame only uploads them.
/// A picture no scene asked for is decoded on first use as before. Decoding needs no window;
/// taking and dropping happen on the main thread.
/// </summary>
public sealed partial class PictureDecoder : IDisposable
{
    /// <summary>More than a scene's big pictures would only hold memory no frame draws soon.</summary>
    public const int MaxPending = 32;

    private readonly Dictionary<string, Task<Image>> _pending = new(StringComparer.Ordinal);
    // Fonts may be asked for from a worker (the start prepares them as early as it can).
    private readonly object _fontGate = new();
    private readonly Dictionary<(string Path, int Size, string Glyphs), Task<FontLoader.Prepared?>> _fonts = new();
    // Two at a time: the main thread keeps a core, and decoders don't fight over memory bandwidth.
    private readonly SemaphoreSlim _workers = new(2);
    private bool _disposed;

    // Pictures already decoded and taken: they are on the card for good, so a later scene that
    // names them again (or its launcher's wait, then its load) does not decode them a second time.
    private readonly HashSet<string> _handedOver = new(StringComparer.Ordinal);

    /// <summary>How many decodes are waiting to be taken.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// Starts decoding <paramref name="paths"/> (full paths to PNG files) that were not decoded and
    /// taken before. Decoded pictures not in the new list are dropped (unless
    /// <paramref name="dropOthers"/> is false): a new scene is coming and they were never drawn.
    /// </summary>
    public void Prefetch(IReadOnlyList<string> paths, bool dropOthers = true)
    {
        if (_disposed) return;
        List<string>? stale = null;
        if (dropOthers)
        {
            var keep = new HashSet<string>(paths, StringComparer.Ordinal);
            foreach (var path in _pending.Keys)
                if (!keep.Contains(path)) (stale ??= new List<string>()).Add(path);
        }
        if (stale != null)
            foreach (var path in stale) Drop(path);
        foreach (var path in paths)
        {
            if (_pending.Count >= MaxPending) break;
            if (_pending.ContainsKey(path) || _handedOver.Contains(path) || !File.Exists(path)) continue;
            _pending[path] = Task.Run(() => Decode(path));
        }
    }

    /// <summary>The decoded picture of <paramref name="path"/> when it was asked for, waiting for it if need be; the caller owns it.</summary>
    public bool TryTake(string path, out Image image)
    {
        image = default;
        if (!_pending.Remove(path, out var task)) return false;
        try
        {
            image = task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning("Picture '" + path + "' could not be decoded ahead (" + e.Message + "); it is read again.");
            return false;
        }
        if (Raylib.IsImageValid(image))
        {
            _handedOver.Add(path);
            return true;
        }
        Raylib.UnloadImage(image);
        image = default;
        return false;
    }

    /// <summary>
    /// A picture whose decode has finished, taken without waiting (the caller owns it); false when
    /// none is ready yet. Lets the main thread upload pictures in time it would otherwise wait.
    /// </summary>
    public bool TryTakeReady(out string path, out Image image)
    {
        while (true)
        {
            string? ready = null;
            foreach (var (pending, task) in _pending)
            {
                if (!task.IsCompleted) continue;
                ready = pending;
                break;
            }
            path = ready ?? "";
            image = default;
            if (ready == null) return false;
            // One that failed is dropped (its first draw reads the file again): look for the next.
            if (TryTake(ready, out image)) return true;
        }
    }

    /// <summary>A font whose atlas is laid out, with what it was asked for, taken without waiting; false when none is ready yet.</summary>
    internal bool TryTakeReadyFont(out string path, out int baseSize, out string glyphs, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FontLoader.Prepared? prepared)
    {
        while (true)
        {
            (string Path, int Size, string Glyphs) key = ("", 0, "");
            bool found = false;
            lock (_fontGate)
            {
                foreach (var (k, task) in _fonts)
                {
                    if (!task.IsCompleted) continue;
                    key = k;
                    found = true;
                    break;
                }
            }
            (path, baseSize, glyphs) = key;
            prepared = null;
            if (!found) return false;
            if (TryTakeFont(key.Path, key.Size, key.Glyphs, out prepared)) return true;
        }
    }

    /// <summary>Starts reading a font's glyphs and laying out its atlas; any thread.</summary>
    public void PrefetchFont(string path, int baseSize, string glyphs)
    {
        var key = (path, Math.Max(8, baseSize), glyphs);
        lock (_fontGate)
        {
            if (_disposed || _fonts.ContainsKey(key) || !File.Exists(path)) return;
            _fonts[key] = Task.Run(() =>
            {
                _workers.Wait();
                try
                {
                    return FontLoader.Prepare(key.path, key.Item2, FontGlyphs.Codepoints(key.glyphs));
                }
                finally
                {
                    _workers.Release();
                }
            });
        }
    }

    /// <summary>The prepared font when it was asked for with the same size and letters, waiting for it if need be; the caller owns it.</summary>
    internal bool TryTakeFont(string path, int baseSize, string glyphs, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FontLoader.Prepared? prepared)
    {
        prepared = null;
        Task<FontLoader.Prepared?>? task;
        lock (_fontGate)
        {
            if (!_fonts.Remove((path, Math.Max(8, baseSize), glyphs), out task)) return false;
        }
        try
        {
            prepared = task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning("Font '" + path + "' could not be prepared ahead (" + e.Message + "); it is read again.");
            return false;
        }
        return prepared != null;
    }

    private Image Decode(string path)
    {
        _workers.Wait();
        try
        {
            return ReadImage(path);
        }
        finally
        {
            _workers.Release();
        }
    }

    /// <summary>
    /// Reads and decodes one picture file as content files are read (a regular file within the
    /// picture bound: the scenes name their pictures before the content check has looked at
    /// them); an invalid image, with a warning naming the file, when it cannot be read.
    /// </summary>
    public static Image ReadImage(string path)
    {
        var problem = Engine.Persistence.RegularFiles.TryRead(path, Engine.Content.ContentFiles.MaxPictureBytes, out var bytes);
        if (problem != null)
        {
            Log.Warning("Picture '" + path + "' could not be read: " + problem);
            return default;
        }
        return Raylib.LoadImageFromMemory(Path.GetExtension(path), bytes);
    }

    private void Drop(string path)
    {
        if (!_pending.Remove(path, out var task)) return;
        // Freed when it is done; never blocks the frame.
        task.ContinueWith(static t =>
        {
            if (t.Status == TaskStatus.RanToCompletion) Raylib.UnloadImage(t.Result);
        }, TaskScheduler.Default);
    }

    /// <summary>What a scene file names directly, from one read of it: its pictures ("@pictures/....png") as full paths and its fonts ("@fonts/....ttf") as content keys, each inside the content folder.</summary>
    public static (List<string> Pictures, List<string> Fonts) NamedIn(string contentFolder, string sceneFile)
    {
        // Read as the scene's load will read it; what cannot be read names nothing here (the load says why).
        if (Engine.Persistence.RegularFiles.TryRead(sceneFile, Engine.Content.ContentFiles.MaxJsonBytes, out var bytes) != null) return ([], []);
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        var root = Path.GetFullPath(contentFolder) + Path.DirectorySeparatorChar;
        return (Matches(text, root, PictureReference(), full: true), Matches(text, root, FontReference(), full: false));
    }

    private static List<string> Matches(string text, string root, Regex pattern, bool full)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in pattern.Matches(text))
        {
            var relative = m.Groups[1].Value;
            // Only plain paths inside the content folder; the library refuses the rest when it loads the scene.
            if (relative.Contains("..", StringComparison.Ordinal) || relative.Contains('\\') || relative.Contains("//", StringComparison.Ordinal)) continue;
            var path = Path.GetFullPath(Path.Combine(root, relative));
            if (!path.StartsWith(root, StringComparison.Ordinal)) continue;
            if (seen.Add(path)) found.Add(full ? path : relative);
        }
        return found;
    }

    [GeneratedRegex("\"@(pictures/[^\"]{1,200}\\.png)\"")]
    private static partial Regex PictureReference();

    [GeneratedRegex("\"@(fonts/[^\"]{1,200}\\.(?:ttf|otf))\"")]
    private static partial Regex FontReference();

    public void Dispose()
    {
        List<Task<FontLoader.Prepared?>> fonts;
        lock (_fontGate)
        {
            if (_disposed) return;
            _disposed = true;
            fonts = new List<Task<FontLoader.Prepared?>>(_fonts.Values);
            _fonts.Clear();
        }
        foreach (var path in new List<string>(_pending.Keys)) Drop(path);
        foreach (var font in fonts)
            font.ContinueWith(static t =>
            {
                if (t.Status == TaskStatus.RanToCompletion) t.Result?.Dispose();
            }, TaskScheduler.Default);
    }
}
