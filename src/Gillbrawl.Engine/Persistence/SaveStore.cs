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
public sealed class SaveStore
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

    // The batch a worker is writing (see BeginBatch's writeBehind): its files, and the write.
    private (string Name, byte[] Bytes, string? SavedLogText)[] _behind = [];
    private Task? _writing;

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
    /// false; the caller keeps its data and may retry. A name whose file could not be read this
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
        // A write of this name still under way behind goes first: the last save wins.
        if (InFlight(name)) WaitForWrites();
        if (!Write(name, path, bytes, syncFolder: true)) return false;
        if (savedLogText != null) Log.Info(savedLogText);
        return true;
    }

    /// <summary>
    /// Holds back the saves made until the returned scope is disposed, then writes each file
    /// once with its last saved bytes, each as a save does (atomic, the file replaced kept as its
    /// last good copy) and the folder synced once for all. A load or <see cref="Exists"/> of a
    /// held-back name writes it first. Inside a batch a save reports only encoding problems; a
    /// write that fails at the end is logged and reported as any failed save. Batches nest: the
    /// outermost one writes. For a run of steps that save the same files several times over.
    /// </summary>
    /// <param name="writeBehind">
    /// When the outermost batch says so, its end hands the writes to a worker and returns at once
    /// (a scene change's destroy steps save several files in the frame that switches). Until that
    /// write is done, a load of one of its names reads the held bytes (no wait) and
    /// <see cref="Exists"/> is true for it; a save, a batch's end or a set-aside of one of its names
    /// waits for it first, so the last save of a name is the one on disk. A later write-behind
    /// waits for the one before it. <see cref="WaitForWrites"/> waits for it (before the game
    /// ends). A kill during the write leaves each file whole, old or new, as any save does.
    /// </param>
    public Batch BeginBatch(bool writeBehind = false)
    {
        if (_batchDepth++ == 0) _batchWritesBehind = writeBehind;
        return new Batch(this);
    }

    /// <summary>True while a batch's writes are under way on a worker.</summary>
    public bool IsWritingBehind => _writing is { IsCompleted: false };

    /// <summary>Waits until the writes of a batch written behind are on disk (their failures logged and reported).</summary>
    public void WaitForWrites()
    {
        var writing = _writing;
        if (writing == null) return;
        // Through a continuation: waiting on the task itself could run it on this thread, beside nothing.
        writing.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
        _writing = null;
        _behind = [];
        if (writing.Exception is { } e) Log.Error("The save writer stopped: " + e.GetBaseException().Message);
    }

    // The bytes of a name held by an open batch that writes behind, or being written behind now.
    private bool HeldBehind(string name, [MaybeNullWhen(false)] out byte[] bytes)
    {
        bytes = null;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Name != name) continue;
            // Held by an open batch, newer than any write under way: a batch that writes at once
            // writes it before it is read (WritePending), one that writes behind reads the bytes.
            if (!_batchWritesBehind) return false;
            bytes = _pending[i].Bytes;
            return true;
        }
        if (_writing != null)
        {
            if (_writing.IsCompleted) WaitForWrites();
            foreach (var (n, b, _) in _behind)
            {
                if (n != name) continue;
                bytes = b;
                return true;
            }
        }
        return false;
    }

    private bool InFlight(string name)
    {
        if (_writing == null) return false;
        foreach (var (n, _, _) in _behind)
            if (n == name) return true;
        return false;
    }

    // Whatever is still held or under way for the name goes to disk now.
    private void Settle(string name)
    {
        if (InFlight(name)) WaitForWrites();
        WritePending(name);
    }

    /// <summary>The scope of <see cref="BeginBatch"/>.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly SaveStore _store;

        internal Batch(SaveStore store) => _store = store;

        public void Dispose() => _store?.EndBatch();
    }

    private void EndBatch()
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0) return;
        bool behind = _batchWritesBehind;
        _batchWritesBehind = false;
        int n = _pending.Count;
        if (n == 0) return;
        var pending = _pending.ToArray();
        _pending.Clear();
        // One batch on the worker at a time, so the writes of a name land in the order saved.
        WaitForWrites();
        if (!behind)
        {
            WriteHeld(pending);
            return;
        }
        // The sweep of leftover temporary files runs here, never beside the worker's own.
        SweepOnce();
        _behind = pending;
        _writing = Task.Run(() => WriteHeld(pending));
    }

    // Writes the files of a batch: on the caller's thread, or on a worker for a write behind.
    private void WriteHeld((string Name, byte[] Bytes, string? SavedLogText)[] pending)
    {
        int n = pending.Length;
        var paths = new string[n];
        var temps = new string?[n];
        var failures = new Exception?[n];
        var unchanged = new bool[n];
        var saved = new bool[n];
        try
        {
            Directory.CreateDirectory(Folder);
            SweepOnce();
        }
        catch (Exception e)
        {
            for (int i = 0; i < n; i++) Failed(pending[i].Name, e);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            paths[i] = PathOf(pending[i].Name);
            unchanged[i] = HoldsAlready(paths[i], pending[i].Bytes) && HoldsAlready(paths[i] + BackupSuffix, pending[i].Bytes);
            TraceLine("Saving", pending[i].Name, pending[i].Bytes);
        }
        // Each file's bytes are synced to disk before it replaces anything, as in a single save;
        // the syncs of different files do not wait on each other, so they run side by side.
        System.Threading.Tasks.Parallel.For(0, n, i =>
        {
            if (unchanged[i]) return;
            try { temps[i] = WriteTemp(paths[i], pending[i].Bytes); }
            catch (Exception e) { failures[i] = e; }
        });
        bool wrote = false;
        var logs = new List<string>();
        for (int i = 0; i < n; i++)
        {
            var (name, _, text) = pending[i];
            if (failures[i] != null)
            {
                Failed(name, failures[i]!);
                continue;
            }
            if (!unchanged[i])
            {
                try
                {
                    KeepCopy(paths[i]);
                    File.Move(temps[i]!, paths[i], overwrite: true);
                    temps[i] = null;
                    wrote = true;
                }
                catch (Exception e)
                {
                    Failed(name, e);
                    continue;
                }
                finally
                {
                    if (temps[i] != null) TryDelete(temps[i]!);
                }
            }
            if (text != null) logs.Add(text);
            saved[i] = true;
        }
        // One folder sync makes every rename above last.
        if (wrote) SyncFolderOnce();
        for (int i = 0; i < n; i++)
            if (saved[i]) TraceLine("Saved", pending[i].Name, pending[i].Bytes);
        foreach (var text in logs) Log.Info(text);
    }

    private void Failed(string name, Exception e)
    {
        Log.Error($"Could not save {name}: {e.Message}");
        Report(SaveIncidentKind.WriteFailed, name, e.Message);
    }

    // A held-back save of this name goes to disk now (its folder synced), before it is read.
    private void WritePending(string name)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Name != name) continue;
            var (_, bytes, text) = _pending[i];
            _pending.RemoveAt(i);
            // An older save of the name still being written behind lands first.
            if (InFlight(name)) WaitForWrites();
            if (Write(name, PathOf(name), bytes, syncFolder: true) && text != null) Log.Info(text);
            return;
        }
    }

    private void SyncFolderOnce()
    {
        try
        {
            SaveFiles.SyncFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not sync the save folder: {e.Message}");
        }
    }

    private bool Write(string name, string path, byte[] bytes, bool syncFolder)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            SweepOnce();
            TraceLine("Saving", name, bytes);
            // When the file and its last good copy both hold these bytes already, the write would
            // leave both as they are: skip its syncs. Otherwise write, so the copy is never older
            // than the file before this save.
            if (!HoldsAlready(path, bytes) || !HoldsAlready(path + BackupSuffix, bytes)) WriteReplacing(path, bytes, keepCopy: true, syncFolder);
            TraceLine("Saved", name, bytes);
        }
        catch (Exception e)
        {
            Log.Error($"Could not save {name}: {e.Message}");
            Report(SaveIncidentKind.WriteFailed, name, e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Moves aside a file that decoded but holds values its owner cannot use, and reports it as
    /// a damaged file is; its last good copy is left where it is (the owner has already chosen
    /// its defaults), and the caller goes on as for a missing file. Nothing when it is missing; a
    /// file that cannot be moved is left as it is and not written this run.
    /// </summary>
    public void SetAsideBadValues(string name, string reason)
    {
        var path = PathOf(name);
        Settle(name);
        if (!File.Exists(path)) return;
        var aside = SetAside(path, out var failure);
        if (aside == null)
        {
            _refused.Add(name);
            Log.Error($"Save file {name} damaged: {reason}; could not move it aside ({failure}), so it is left as it is and not written this run.");
            Report(SaveIncidentKind.Unreadable, name, "damaged: " + reason);
            return;
        }
        Log.Error($"Save file {name} damaged: {reason}; moved it aside as {Path.GetFileName(aside)}.");
        Report(SaveIncidentKind.SetAside, name, "damaged: " + reason);
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> so that the path always holds a
    /// whole file: a temporary file is written and synced, the old file becomes the copy, the
    /// temporary file is renamed over the path, and the folder is synced so the renames last.
    /// </summary>
    private void WriteReplacing(string path, byte[] bytes, bool keepCopy, bool syncFolder = true)
    {
        string? temp = WriteTemp(path, bytes);
        try
        {
            if (keepCopy) KeepCopy(path);
            File.Move(temp, path, overwrite: true);
            temp = null;
            if (syncFolder) SaveFiles.SyncFolder(Folder);
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    // A temporary file beside the path holding the bytes, synced to disk; removed again when that fails.
    private string WriteTemp(string path, byte[] bytes)
    {
        var temp = TempName(path);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using var stream = WrapWriteStream?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static bool HoldsAlready(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != bytes.Length || info.LinkTarget != null) return false;
            return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // the write will say what is wrong
        }
    }

    // The old file gets a second name and that name replaces the copy in one rename: the file
    // itself is never missing, and the copy is always a whole file.
    private static void KeepCopy(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null) return;
        var link = TempName(path);
        try
        {
            SaveFiles.Link(path, link);
            File.Move(link, path + BackupSuffix, overwrite: true);
            link = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing copy costs only the fallback; the save itself goes on.
            Log.Error($"Could not keep the last good copy of {Path.GetFileName(path)}: {e.Message}");
        }
        finally
        {
            if (link != null) TryDelete(link);
        }
    }

    private static string TempName(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    /// <summary>Removes the temporary files a killed save left, once per run, at the store's first touch of its folder.</summary>
    private void SweepOnce()
    {
        if (_swept) return;
        _swept = true;
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.EnumerateFiles(Folder, "*.tmp"))
            {
                if (IsOwnTemp(Path.GetFileName(file.AsSpan()))) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover temporary files in {Folder}: {e.Message}");
        }
    }

    /// <summary>"&lt;name&gt;.&lt;32 hex digits&gt;.tmp", as <see cref="TempName"/> makes them.</summary>
    internal static bool IsOwnTemp(ReadOnlySpan<char> fileName)
    {
        const int tail = 1 + 32 + 4;
        if (fileName.Length <= tail || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var hex = fileName.Slice(fileName.Length - tail, tail);
        if (hex[0] != '.') return false;
        foreach (var c in hex.Slice(1, 32))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }

    /// <summary>Moves a damaged file aside; its new path, or null with the reason when it could not be moved.</summary>
    private string? SetAside(string path, out string? failure)
    {
        failure = null;
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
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
