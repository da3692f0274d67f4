using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The save files in one data folder. A file's path is the folder followed directly by its
/// name, which begins with "/" (for example "/GameFileBase.qev").
/// </summary>
/// <remarks>
/// Writes never leave a half-written file: the bytes go to a temporary file in the same folder,
/// are flushed to disk, and then replace the target in one rename. A file that cannot be read is
/// moved aside as "&lt;name&gt;.damaged-&lt;UTC time&gt;" and reads as no data, so the next save does
/// not overwrite what the player had.
/// </remarks>
public sealed class SaveStore
{
    /// <summary>The error some loaders log when their file does not exist.</summary>
    public const string NoSaveDataText = "There is no save data!";

    /// <summary>The line most savers log once the file is in place.</summary>
    public const string GameDataSavedText = "Game data saved!";

    private readonly Func<DateTime> _utcNow;

    /// <param name="folder">The data folder; created at the first save.</param>
    /// <param name="utcNow">The clock that stamps damaged files; the system's UTC clock by default.</param>
    public SaveStore(string folder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }

    private readonly List<SaveIncident> _incidents = new();

    /// <summary>
    /// Every incident of this run in the order it happened (files set aside, restored, unreadable,
    /// writes that failed). Readers remember how many they have shown; the list only grows.
    /// </summary>
    public IReadOnlyList<SaveIncident> Incidents => _incidents;

    /// <summary>Records an incident for the player's notice; the log line is the caller's.</summary>
    internal void Report(SaveIncidentKind kind, string name, string detail) => _incidents.Add(new SaveIncident(kind, name, detail));

    /// <summary>Test seam: wraps the stream a save writes to its temporary file.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/Gillbrawl, else ~/.local/share/Gillbrawl; elsewhere the local application-data folder.</summary>
    public static string DefaultFolder() => DefaultFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DefaultFolder(Func<string, string?> environment, string home, string localAppData, bool freedesktop)
    {
        if (!freedesktop) return Path.Combine(localAppData, "Gillbrawl");
        // The base directory rules ignore an unset, empty or relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Gillbrawl");
        return Path.Combine(home, ".local", "share", "Gillbrawl");
    }

    /// <summary>The full path of a save name; refuses a name that could leave the folder.</summary>
    public string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var rest = name.Length > 1 && name[0] == '/' ? name.AsSpan(1) : throw BadName(name);
        if (rest.Contains("..", StringComparison.Ordinal) || rest.IndexOfAny('/', '\\', '\0') >= 0 || rest.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw BadName(name);
        return Folder + name;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// Reads the file <paramref name="name"/> as a <typeparamref name="T"/>. False when it is
    /// missing (logging <paramref name="missingLogText"/> as an error when given) or damaged (it is
    /// moved aside and one error names it and the reason). Never throws for the file's content.
    /// </summary>
    public bool TryLoad<T>(string name, [MaybeNullWhen(false)] out T value, string? missingLogText = null)
    {
        SaveSchema.Check<T>();
        value = default;
        var path = PathOf(name);
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                if (missingLogText != null) Log.Error(missingLogText);
                return false;
            }
            var length = new FileInfo(path).Length;
            if (length > SaveLimits.MaxFileBytes)
            {
                // Not pulled into memory: the size alone says it is no save of ours.
                SetAside(name, path, $"the file is {length} bytes, over the bound of {SaveLimits.MaxFileBytes}");
                return false;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read save file {name}: {e.Message}");
            return false;
        }

        var result = SaveCodec.Decode<T>(data);
        if (result.IsDamaged)
        {
            SetAside(name, path, result.DamageReason!);
            return false;
        }
        value = result.Value!;
        return true;
    }

    /// <summary>The graph in <paramref name="name"/>, or null when it is missing or damaged (see <see cref="TryLoad{T}"/>).</summary>
    public T? Load<T>(string name, string? missingLogText = null) where T : class =>
        TryLoad<T>(name, out var value, missingLogText) ? value : null;

    /// <summary>
    /// Replaces the file <paramref name="name"/> with <paramref name="graph"/> atomically and then
    /// logs <paramref name="savedLogText"/> (nothing when null). On failure logs an error, leaves
    /// any old file as it was and returns false; the caller keeps its data and may retry. A type
    /// the schema refuses throws, as it does for <see cref="TryLoad{T}"/>: that is our bug, not the disk's.
    /// </summary>
    public bool Save<T>(string name, T graph, string? savedLogText = GameDataSavedText)
    {
        SaveSchema.Check<T>();
        var path = PathOf(name);
        string? temp = null;
        try
        {
            var bytes = SaveCodec.Encode(graph);
            Directory.CreateDirectory(Folder);
            temp = $"{path}.{Guid.NewGuid():N}.tmp";
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using var stream = WrapWriteStream?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save {name}: {e.Message}");
            Report(SaveIncidentKind.WriteFailed, name, e.Message);
            return false;
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
        if (savedLogText != null) Log.Info(savedLogText);
        return true;
    }

    /// <summary>
    /// Moves aside a file that decoded but holds values its owner cannot use, and reports it as
    /// a damaged file is; the caller then goes on as for a missing file. Nothing when it is missing.
    /// </summary>
    public void SetAsideBadValues(string name, string reason)
    {
        var path = PathOf(name);
        if (File.Exists(path)) SetAside(name, path, reason);
    }

    private void SetAside(string name, string path, string reason)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Error($"Save file {name} is damaged ({reason}); moved it aside as {Path.GetFileName(aside)}.");
            Report(SaveIncidentKind.SetAside, name, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {name} is damaged ({reason}); could not move it aside: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save makes a new one.
        }
    }

    private static ArgumentException BadName(string name) =>
        new($"Save name '{name}' must be \"/\" followed by a plain file name.", nameof(name));
}
