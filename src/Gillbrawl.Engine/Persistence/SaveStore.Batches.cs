using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Persistence;

// Batches of saves: held back and written once at the end, on the caller's thread or behind it
// on a worker.
public sealed partial class SaveStore
{
    /// <summary>
    /// Holds back the saves made until the returned scope is disposed, then writes each file
    /// once with its last saved bytes, each as a save does (atomic, the file replaced kept as its
    /// last good copy) and the folder synced once for all. A load or <see cref="Exists"/> of a
    /// held-back name writes it first. Inside a batch a save reports only encoding problems; a
    /// write that fails at the end is logged and reported as any failed save. Batches nest: the
    /// outermost one writes. For a run of steps that save the same files several times over.
    /// </summary>
    /// <param name="writeBehind">
    /// When the outermost batch says so, its end hands the writes to the store's writer and
    /// returns at once (a scene change's destroy steps save several files in the frame that
    /// switches), as every batch does with <see cref="WritesBehind"/> on. Until those writes are
    /// done, a load of one of its names reads the held bytes (no wait) and <see cref="Exists"/> is
    /// true for it; a save written at once, a batch written at once or a set-aside of one of its
    /// names waits for it first, so the last save of a name is the one on disk. A later batch
    /// written behind is queued after it. <see cref="WaitForWrites"/> waits for it (before the
    /// game ends). A kill during the write leaves each file whole, old or new, as any save does.
    /// </param>
    public Batch BeginBatch(bool writeBehind = false)
    {
        if (_batchDepth++ == 0) _batchWritesBehind = writeBehind;
        return new Batch(this);
    }

    // The bytes of a name held by an open batch that writes behind, or handed to the writer and
    // not yet on disk.
    private bool HeldBehind(string name, [MaybeNullWhen(false)] out byte[] bytes)
    {
        bytes = null;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Name != name) continue;
            // Held by an open batch, newer than any write under way: a batch that writes at once
            // writes it before it is read (WritePending), one that writes behind reads the bytes.
            if (!_batchWritesBehind && !WritesBehind) return false;
            bytes = _pending[i].Bytes;
            return true;
        }
        return TryHeldByWriter(name, out bytes);
    }

    // Whatever is still held or under way for the name goes to disk now.
    private void Settle(string name)
    {
        WaitFor(name);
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
        bool behind = _batchWritesBehind || WritesBehind;
        _batchWritesBehind = false;
        int n = _pending.Count;
        if (n == 0) return;
        var pending = _pending.ToArray();
        _pending.Clear();
        if (!behind)
        {
            // What the writer holds goes first, so the writes of a name land in the order saved.
            WaitForWrites();
            WriteHeld(pending);
            return;
        }
        // The sweep of leftover temporary files runs here, never beside the writer's own.
        SweepOnce();
        HandOver(pending);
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
                    Replacing?.Invoke(name);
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
            WaitFor(name);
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
}
