using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The save files in one data folder. A file's path is the folder followed directly by its
/// name, which begins with "/" (for example "/GameFileBase.qev").
/// </summary>
/// <remarks>
/// Writes never leave a half-written file: the bytes go to a temporary file in the same folder,
/// are flushed to disk, and then replace the target in one rename; the file replaced stays as
/// "&lt;name&gt;.bak". A damaged file is moved aside as "&lt;name&gt;.damaged-&lt;UTC time&gt;" and its
/// last good copy put back; a file that cannot be read at all is left alone and not written over
/// this run. Only regular files are read, and never past <see cref="SaveLimits.MaxFileBytes"/>.
/// </remarks>
public sealed partial class SaveStore
{
    /// <summary>The error some loaders log when their file does not exist.</summary>
    public const string NoSaveDataText = "There is no save data!";

    /// <summary>The line most savers log once the file is in place.</summary>
    public const string GameDataSavedText = "Game data saved!";

    /// <summary>What the last good copy of a file is called: its name and this.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The environment variable that turns <see cref="Trace"/> on for every store of the process ("1").</summary>
    public const string TraceVariable = "GILLBRAWL_SAVE_TRACE";

    private static readonly bool TraceFromEnvironment = Environment.GetEnvironmentVariable(TraceVariable) == "1";

    private readonly Func<DateTime> _utcNow;
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusalLogged = new(StringComparer.Ordinal);
    private bool _swept;

    // Saves held back by an open batch: the encoded bytes and the log line per name, in the order
    // of each name's first save (a later save of the name replaces its bytes in place).
    private readonly List<(string Name, byte[] Bytes, string? SavedLogText)> _pending = new();
    private int _batchDepth;
    private bool _batchWritesBehind;

    /// <param name="folder">The data folder; created at the first save.</param>
    /// <param name="utcNow">The clock that stamps damaged files; the system's UTC clock by default.</param>
    public SaveStore(string folder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }

    /// <summary>
    /// When on, every save logs "Saving &lt;name&gt; (&lt;n&gt; bytes, &lt;fingerprint&gt;)" before it
    /// touches the folder and "Saved ..." once the file is in place, and every load that yields
    /// data logs "Loaded ..." (or "Loaded ... from the last good copy"), each with the
    /// <see cref="Fingerprint"/> of the bytes. A run killed at any moment can then be checked
    /// against what it said it had written. Off unless <see cref="TraceVariable"/> is "1".
    /// </summary>
    public bool Trace { get; set; } = TraceFromEnvironment;

    /// <summary>The short fingerprint the trace lines give a file's bytes: 16 hex digits of their SHA-256.</summary>
    public static string Fingerprint(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash[..8]);
    }

    private void TraceLine(string verb, string name, ReadOnlySpan<byte> bytes, string? how = null)
    {
        if (Trace) Log.Info($"{verb} {name}{how} ({bytes.Length} bytes, {Fingerprint(bytes)})");
    }

    // Replaced whole under the lock, so a reader never sees a list being added to (a write
    // behind reports its failures from its worker).
    private SaveIncident[] _incidents = [];
    private readonly object _incidentGate = new();

    /// <summary>
    /// Every incident of this run in the order it happened (files set aside, restored, unreadable,
    /// writes that failed). Readers remember how many they have shown; the list only grows.
    /// </summary>
    public IReadOnlyList<SaveIncident> Incidents => Volatile.Read(ref _incidents);

    /// <summary>Records an incident for the player's notice; the log line is the caller's.</summary>
    internal void Report(SaveIncidentKind kind, string name, string detail)
    {
        lock (_incidentGate)
        {
            var grown = new SaveIncident[_incidents.Length + 1];
            _incidents.CopyTo(grown, 0);
            grown[^1] = new SaveIncident(kind, name, detail);
            Volatile.Write(ref _incidents, grown);
        }
    }

    /// <summary>Test seam: wraps the stream a save writes to its temporary file.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    /// <summary>Test seam: told each file's name as a batch or the writer is about to rename its new bytes over it.</summary>
    internal Action<string>? Replacing { get; set; }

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
    public string PathOf(string name) => PathIn(Folder, name);

    internal static string PathIn(string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var rest = name.Length > 1 && name[0] == '/' ? name.AsSpan(1) : throw BadName(name);
        if (rest.Contains("..", StringComparison.Ordinal) || rest.IndexOfAny('/', '\\', '\0') >= 0 || rest.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw BadName(name);
        return folder + name;
    }

    /// <summary>
    /// Files of this folder read and decoded ahead on a worker; a load takes its file's graph from
    /// there when it is ready and current, and reads the file itself otherwise. Ignored when it is
    /// for another folder.
    /// </summary>
    public SavePrefetch? Prefetched { get; set; }

    public bool Exists(string name)
    {
        var path = PathOf(name);
        if (HeldBehind(name, out _)) return true;
        WritePending(name);
        return File.Exists(path);
    }

    /// <summary>True while saves to <paramref name="name"/> are refused: its file could not be read this run.</summary>
    public bool IsRefused(string name) => _refused.Contains(name);

    /// <summary>
    /// Reads the file <paramref name="name"/> as a <typeparamref name="T"/>. False when it is
    /// missing (logging <paramref name="missingLogText"/> as an error when given), damaged (it is
    /// moved aside and one error names it and the reason) or unreadable, each with no good copy
    /// to fall back on. Never throws for the file's content.
    /// </summary>
    public bool TryLoad<T>(string name, [MaybeNullWhen(false)] out T value, string? missingLogText = null) =>
        TryLoad(name, out value, out _, missingLogText);

    /// <summary>
    /// As <see cref="TryLoad{T}(string, out T, string?)"/>, and says what was found. A damaged
    /// file is moved aside and its last good copy ("&lt;name&gt;.bak") put back in its place when
    /// that decodes. A file that cannot be read is never touched: the good copy is read instead
    /// when there is one, and every save to the name is refused for the rest of the run.
    /// </summary>
    public bool TryLoad<T>(string name, [MaybeNullWhen(false)] out T value, out SaveLoadStatus status, string? missingLogText = null)
    {
        SaveSchema.Check<T>();
        value = default;
        var path = PathOf(name);
        if (HeldBehind(name, out var held))
        {
            // Its bytes are not on disk yet, but they are what will be there: read them here. No
            // "Loaded" line: no file was read, and the trace speaks of what the files hold.
            var fromMemory = SaveCodec.Decode<T>(held);
            if (!fromMemory.IsDamaged)
            {
                value = fromMemory.Value!;
                status = SaveLoadStatus.Loaded;
                return true;
            }
            // Saved as another shape: let the file say what it holds, as it would have.
            Settle(name);
        }
        WritePending(name);
        SweepOnce();
        // A file read ahead comes as its bytes and their decode; every step from here is the same.
        bool readAhead = TakeAhead(name, out var data, out SaveDecodeResult<T> ahead);
        string detail = "";
        switch (readAhead ? FileReadOutcome.Read : SaveFiles.Read(path, SaveLimits.MaxFileBytes, out data, out detail))
        {
            case FileReadOutcome.Missing:
                if (missingLogText != null) Log.Error(missingLogText);
                status = SaveLoadStatus.Missing;
                return false;
            case FileReadOutcome.Read:
                var result = readAhead ? ahead : SaveCodec.Decode<T>(data);
                if (!result.IsDamaged)
                {
                    value = result.Value!;
                    status = SaveLoadStatus.Loaded;
                    TraceLine("Loaded", name, data);
                    return true;
                }
                detail = result.DamageReason!;
                break;
            case FileReadOutcome.OverBound:
                break;
            default:
                return Unreadable(name, path, detail, out value, out status);
        }

        // Damaged: move it aside so nothing writes over it, then fall back on the last good copy.
        var aside = SetAside(path, out var failure);
        if (aside == null)
        {
            _refused.Add(name);
            Log.Error($"Save file {name} damaged: {detail}; could not move it aside ({failure}), so it is left as it is and not written this run.");
            Report(SaveIncidentKind.Unreadable, name, "damaged: " + detail);
            if (TryCopy(name, path, out value, restore: false))
            {
                status = SaveLoadStatus.ReadFromCopy;
                return true;
            }
            status = SaveLoadStatus.Unreadable;
            return false;
        }
        Log.Error($"Save file {name} damaged: {detail}; moved it aside as {Path.GetFileName(aside)}.");
        if (TryCopy(name, path, out value, restore: true))
        {
            Report(SaveIncidentKind.Restored, name, "damaged: " + detail);
            status = SaveLoadStatus.Restored;
            return true;
        }
        Report(SaveIncidentKind.SetAside, name, "damaged: " + detail);
        status = SaveLoadStatus.Damaged;
        return false;
    }

    private bool TakeAhead<T>(string name, out byte[] data, out SaveDecodeResult<T> result)
    {
        data = [];
        result = default;
        return Prefetched is { } prefetched && prefetched.Folder == Folder && prefetched.TryTake(name, out data, out result);
    }

    private bool Unreadable<T>(string name, string path, string detail, [MaybeNullWhen(false)] out T value, out SaveLoadStatus status)
    {
        _refused.Add(name);
        Log.Error($"Save file {name} could not be read ({detail}); it is left as it is and not written this run.");
        Report(SaveIncidentKind.Unreadable, name, detail);
        if (TryCopy(name, path, out value, restore: false))
        {
            status = SaveLoadStatus.ReadFromCopy;
            return true;
        }
        status = SaveLoadStatus.Unreadable;
        return false;
    }

    /// <summary>Reads "&lt;name&gt;.bak"; when <paramref name="restore"/>, puts it back as the file. A damaged copy is moved aside too.</summary>
    private bool TryCopy<T>(string name, string path, [MaybeNullWhen(false)] out T value, bool restore)
    {
        value = default;
        var copy = path + BackupSuffix;
        var outcome = SaveFiles.Read(copy, SaveLimits.MaxFileBytes, out var data, out var reason);
        if (outcome == FileReadOutcome.Missing) return false;
        if (outcome is FileReadOutcome.NotRegular or FileReadOutcome.Failed)
        {
            Log.Error($"The last good copy of {name} could not be read either ({reason}).");
            return false;
        }
        if (outcome == FileReadOutcome.Read)
        {
            var result = SaveCodec.Decode<T>(data);
            if (!result.IsDamaged)
            {
                value = result.Value!;
                UseCopy(name, path, copy, data, restore);
                TraceLine("Loaded", name, data, " from the last good copy");
                return true;
            }
            reason = result.DamageReason!;
        }
        var aside = SetAside(copy, out var failure);
        Log.Error(aside == null
            ? $"The last good copy of {name} is damaged too: {reason}; could not move it aside: {failure}"
            : $"The last good copy of {name} is damaged too: {reason}; moved it aside as {Path.GetFileName(aside)}.");
        return false;
    }

    private void UseCopy(string name, string path, string copy, byte[] data, bool restore)
    {
        if (!restore)
        {
            // The file itself is still there and may be newer: read the copy, write nothing.
            Log.Warning($"read {name} from the last good copy {Path.GetFileName(copy)}");
            return;
        }
        try
        {
            WriteReplacing(path, data, keepCopy: false);
            Log.Warning($"restored {name} from the last good copy");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data is good either way; the next save writes the file.
            Log.Error($"Could not put the last good copy of {name} back: {e.Message}; its data is used.");
        }
    }

    /// <summary>The graph in <paramref name="name"/>, or null when it is missing or damaged (see <see cref="TryLoad{T}(string, out T, string?)"/>).</summary>
    public T? Load<T>(string name, string? missingLogText = null) where T : class =>
        TryLoad<T>(name, out var value, missingLogText) ? value : null;

    /// <summary>
    /// Replaces the file <paramref name="name"/> with <paramref name="graph"/> atomically, keeping
    /// the file it replaces as "&lt;name&gt;.bak", and then logs <paramref name="savedLogText"/>
    /// (nothing when null). On failure logs an error, leaves any old file as it was and returns
    /// false; the caller keeps its data and may retry. With <see cref="WritesBehind"/> on it returns
    /// once the bytes are handed to the writer, and a write that fails later is logged and
    /// reported the same way from there. A name whose file could not be read this
    /// run is refused (one error the first time). A type the schema refuses throws, as it does
    /// for <see cref="TryLoad{T}(string, out T, string?)"/>: that is our bug, not the disk's.
    /// </summary>
    public bool Save<T>(string name, T graph, string? savedLogText = GameDataSavedText)
    {
        SaveSchema.Check<T>();
        var path = PathOf(name);
        Prefetched?.Forget(name);
        if (_refused.Contains(name))
        {
            if (_refusalLogged.Add(name)) Log.Error($"Not saving {name}: its file could not be read at the start, so it is kept as it is for this run.");
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = SaveCodec.Encode(graph);
        }
        catch (Exception e)
        {
            Log.Error($"Could not save {name}: {e.Message}");
            Report(SaveIncidentKind.WriteFailed, name, e.Message);
            return false;
        }
        if (_batchDepth > 0)
        {
            // The graph is encoded now, so what is written is what the caller saved even if it
            // changes before the batch ends.
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Name != name) continue;
                _pending[i] = (name, bytes, savedLogText ?? _pending[i].SavedLogText);
                return true;
            }
            _pending.Add((name, bytes, savedLogText));
            return true;
        }
        if (WritesBehind)
        {
            // Leftovers of a killed run go before the writer makes temporary files of its own.
            SweepOnce();
            HandOver(name, bytes, savedLogText);
            return true;
        }
        // A write of this name still under way behind goes first: the last save wins.
        if (InFlight(name)) WaitFor(name);
        if (!Write(name, path, bytes, syncFolder: true)) return false;
        if (savedLogText != null) Log.Info(savedLogText);
        return true;
    }

    private static ArgumentException BadName(string name) =>
        new($"Save name '{name}' must be \"/\" followed by a plain file name.", nameof(name));
}
