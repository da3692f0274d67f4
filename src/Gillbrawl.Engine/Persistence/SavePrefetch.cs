namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Save files of one data folder read and decoded on a worker ahead of the loads that need
/// them, so the first scene's loads find their graphs ready instead of reading on the main
/// thread. Only the bytes and their decode are done ahead: every decision and every change to
/// the folder (a damaged file set aside and reported, its last good copy put back, a file that
/// cannot be read refused) stays with <see cref="SaveStore.TryLoad{T}(string, out T, out SaveLoadStatus, string?)"/>
/// on its own thread, exactly as for a file it reads itself.
/// </summary>
/// <remarks>
/// A store takes a file's entry at most once, and only when it is finished and still current:
/// the file's length and times are those it had before the worker read it (a file changed since
/// is read again), it was read as a regular file within the bound (anything else is read again,
/// so every odd case runs through the store's own read), and it was asked for as the type the
/// load wants. A save of the name through the store drops its entry. The entries are named
/// before the worker starts; the worker never touches the folder beyond reading.
/// </remarks>
public sealed class SavePrefetch
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly object _gate = new();
    private Task _work = Task.CompletedTask;
    private int _taken;

    /// <param name="folder">The data folder, as the store that takes the entries names it.</param>
    public SavePrefetch(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>How many loads took their graph from here.</summary>
    public int Taken => Volatile.Read(ref _taken);

    /// <summary>The names asked for, in order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>
    /// Names a file to read as a <typeparamref name="T"/>; before <see cref="Start"/> only. A name
    /// asked for twice keeps its first type. Cheap: the type's schema is built by the worker.
    /// </summary>
    public SavePrefetch Add<T>(string name)
    {
        var path = SaveStore.PathIn(Folder, name);
        lock (_gate)
        {
            if (_entries.ContainsKey(name)) return this;
            _entries[name] = new Entry<T>(path);
            _names.Add(name);
        }
        return this;
    }

    /// <summary>
    /// Reads and decodes every named file on one worker, in the order they were named; after
    /// <paramref name="after"/> when given (work the reads should not compete with, such as the
    /// codec's own warm-up, which builds the schemas they use).
    /// </summary>
    public SavePrefetch Start(Task? after = null)
    {
        Entry[] entries;
        lock (_gate) entries = [.. _entries.Values];
        void ReadAll()
        {
            foreach (var entry in entries) entry.Run();
        }
        _work = after == null ? Task.Run(ReadAll) : after.ContinueWith(_ => ReadAll(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return this;
    }

    /// <summary>Waits for the worker (tests, and anything that wants the entries settled).</summary>
    public void Wait() => _work.GetAwaiter().GetResult();

    /// <summary>Drops the entry of <paramref name="name"/>: the store is about to write it.</summary>
    internal void Forget(string name)
    {
        lock (_gate) _entries.Remove(name);
    }

    /// <summary>
    /// The bytes and decode of <paramref name="name"/> when they are ready and still describe the
    /// file; the entry is gone afterwards either way. False: the store reads the file itself.
    /// </summary>
    internal bool TryTake<T>(string name, out byte[] data, out SaveDecodeResult<T> result)
    {
        data = [];
        result = default;
        Entry? entry;
        lock (_gate)
        {
            if (!_entries.Remove(name, out entry)) return false;
        }
        if (entry is not Entry<T> typed || !typed.Done || !typed.Usable) return false;
        // The file as it is now must be the file the worker read.
        if (!Stamp.Of(typed.Path).Equals(typed.Before)) return false;
        data = typed.Data;
        result = typed.Result;
        Interlocked.Increment(ref _taken);
        return true;
    }

    /// <summary>What tells a file from the one that stood at its path before: its length and its times.</summary>
    private readonly record struct Stamp(bool Exists, long Length, DateTime Written, DateTime Created)
    {
        public static Stamp Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                return info.Exists ? new Stamp(true, info.Length, info.LastWriteTimeUtc, info.CreationTimeUtc) : default;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return default;
            }
        }
    }

    private abstract class Entry(string path)
    {
        public string Path { get; } = path;
        public Stamp Before { get; private set; }
        public byte[] Data { get; private set; } = [];

        // Set last, after everything else the worker fills in.
        private volatile bool _done;
        public bool Done => _done;

        /// <summary>Read as a regular file within the bound, unchanged while it was read.</summary>
        public bool Usable { get; private set; }

        public void Run()
        {
            try
            {
                Before = Stamp.Of(Path);
                if (!Before.Exists) return;
                if (SaveFiles.Read(Path, SaveLimits.MaxFileBytes, out var data, out _) != FileReadOutcome.Read) return;
                if (!Stamp.Of(Path).Equals(Before)) return;
                Data = data;
                Decode(data);
                Usable = true;
            }
            catch (Exception e)
            {
                // The store reads it itself and meets whatever this was.
                Logging.Log.Warning("Save file " + System.IO.Path.GetFileName(Path) + " could not be read ahead (" + e.Message + "); it is read when it loads.");
            }
            finally
            {
                _done = true;
            }
        }

        protected abstract void Decode(byte[] data);
    }

    private sealed class Entry<T>(string path) : Entry(path)
    {
        public SaveDecodeResult<T> Result { get; private set; }

        protected override void Decode(byte[] data) => Result = SaveCodec.Decode<T>(data);
    }
}
