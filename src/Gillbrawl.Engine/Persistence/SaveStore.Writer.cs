using System.Diagnostics.CodeAnalysis;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Persistence;

// The writer behind the store: saves handed over as encoded bytes, written by one thread in the
// order they were made. The frame that saves pays for the encode; the temporary file, its sync,
// the copy, the rename and the folder's sync are the writer's.
public sealed partial class SaveStore
{
    private readonly object _writerGate = new();

    // Saves handed over and not yet taken by the writer, at most one a name, in the order of
    // each name's first save since the writer last took the queue.
    private readonly List<(string Name, byte[] Bytes, string? SavedLogText)> _queued = new();

    // What the writer has taken and is putting on disk now; empty when idle.
    private (string Name, byte[] Bytes, string? SavedLogText)[] _writingNow = [];
    private bool _writerRunning;

    // The writer thread, running or lingering; null once it has ended. While it lingers it waits
    // for _wake, and _writerIdle says a save must wake it.
    private Thread? _writer;
    private bool _writerIdle;
    private readonly SemaphoreSlim _wake = new(0);

    /// <summary>How long an idle writer waits for the next save before its thread ends (a test seam; a minute).</summary>
    internal TimeSpan WriterLinger { get; set; } = TimeSpan.FromSeconds(60);

    // Stores with a writer thread, so the end of the process can wait for all of them.
    private static readonly List<SaveStore> Running = new();

    /// <summary>
    /// When on, <see cref="Save{T}"/> encodes the graph at once and hands the bytes to the store's
    /// writer thread, which writes the file as a save does (atomic, the file replaced kept as its
    /// last good copy) and logs the save's line once the file is in place; the call returns as
    /// soon as the bytes are handed over. Files are written in the order they were saved. A later
    /// save of a file whose write has not begun takes its place in the queue, so nothing saved
    /// after it is written before it. Until a file is on disk a load reads the saved bytes and
    /// <see cref="Exists"/> is true for it. A write that fails is logged and reported in
    /// <see cref="Incidents"/>, as a save at once does. <see cref="WaitForWrites"/> waits for
    /// everything handed over (the game's quit does); the writer is a foreground thread, so the
    /// process does not end before its files are written either. Off: every save writes at once
    /// on the caller's thread (tests and tools that look at the files right after a save).
    /// </summary>
    public bool WritesBehind { get; set; }

    /// <summary>True while saves handed to the writer are not all on disk.</summary>
    public bool IsWritingBehind
    {
        get { lock (_writerGate) return _writerRunning; }
    }

    /// <summary>True while a save of <paramref name="name"/> is held by an open batch or not yet on disk: the file on disk is older than the last save.</summary>
    public bool HoldsUnwritten(string name)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Name == name) return true;
        return InFlight(name);
    }

    /// <summary>Waits until every save handed to the writer is on disk (or its failure logged and reported).</summary>
    public void WaitForWrites()
    {
        lock (_writerGate)
        {
            while (_writerRunning) Monitor.Wait(_writerGate);
        }
    }

    /// <summary>Waits for the writers of every store of the process (the game's last step before it closes its log).</summary>
    public static void WaitForEveryWrite()
    {
        SaveStore[] running;
        lock (Running) running = Running.ToArray();
        foreach (var store in running) store.WaitForWrites();
    }

    // Waits until no save of the name is queued or being written.
    private void WaitFor(string name)
    {
        lock (_writerGate)
        {
            while (InFlightLocked(name)) Monitor.Wait(_writerGate);
        }
    }

    private bool InFlight(string name)
    {
        lock (_writerGate) return InFlightLocked(name);
    }

    private bool InFlightLocked(string name)
    {
        for (int i = 0; i < _queued.Count; i++)
            if (_queued[i].Name == name) return true;
        foreach (var (n, _, _) in _writingNow)
            if (n == name) return true;
        return false;
    }

    // The newest bytes handed over for the name and not yet known to be on disk.
    private bool TryHeldByWriter(string name, [MaybeNullWhen(false)] out byte[] bytes)
    {
        lock (_writerGate)
        {
            // The queue is newer than what the writer has taken.
            for (int i = 0; i < _queued.Count; i++)
            {
                if (_queued[i].Name != name) continue;
                bytes = _queued[i].Bytes;
                return true;
            }
            foreach (var (n, b, _) in _writingNow)
            {
                if (n != name) continue;
                bytes = b;
                return true;
            }
        }
        bytes = null;
        return false;
    }

    private void HandOver(string name, byte[] bytes, string? savedLogText)
    {
        Thread? start;
        bool wake;
        lock (_writerGate)
        {
            Queue(name, bytes, savedLogText);
            start = WakeWriterLocked(out wake);
        }
        Go(start, wake);
    }

    private void HandOver((string Name, byte[] Bytes, string? SavedLogText)[] saves)
    {
        Thread? start;
        bool wake;
        lock (_writerGate)
        {
            foreach (var (name, bytes, text) in saves) Queue(name, bytes, text);
            start = WakeWriterLocked(out wake);
        }
        Go(start, wake);
    }

    // Outside the lock: a writer woken inside it would only run into the lock the saver holds.
    private void Go(Thread? start, bool wake)
    {
        if (wake) _wake.Release();
        start?.Start(this);
    }

    private void Queue(string name, byte[] bytes, string? savedLogText)
    {
        // A queued save of the name not yet begun is replaced where it stands: moving it to the
        // back would let a file saved after the first save land before it (a stage marked won
        // on disk without the rewards the inventory was saved with just before).
        for (int i = 0; i < _queued.Count; i++)
        {
            if (_queued[i].Name != name) continue;
            _queued[i] = (name, bytes, savedLogText ?? _queued[i].SavedLogText);
            return;
        }
        _queued.Add((name, bytes, savedLogText));
    }

    // The writer for work just queued: one lingering is to be woken, else a new thread for the
    // caller to start once the lock is left.
    private Thread? WakeWriterLocked(out bool wake)
    {
        wake = false;
        if (_writerRunning) return null;
        _writerRunning = true;
        if (_writer != null)
        {
            // Foreground again while it has work, so the process cannot end with files unwritten.
            _writer.IsBackground = false;
            wake = _writerIdle;
            _writerIdle = false;
            return null;
        }
        // Its own thread, not the pool's: the start's workers keep the pool busy, and a save must
        // not wait behind them.
        _writer = new Thread(static s => ((SaveStore)s!).WriterLoop())
        {
            IsBackground = false,
            Name = "Save writer",
        };
        lock (Running) Running.Add(this);
        return _writer;
    }

    private void WriterLoop()
    {
        while (true)
        {
            (string Name, byte[] Bytes, string? SavedLogText)[] group = [];
            bool idle = false;
            lock (_writerGate)
            {
                if (_queued.Count == 0)
                {
                    _writingNow = [];
                    _writerRunning = false;
                    Monitor.PulseAll(_writerGate);
                    // Idle, it stays a while for the next save (a thread's start costs the saving
                    // frame on a busy machine), in the background: nothing of its own to finish.
                    Thread.CurrentThread.IsBackground = true;
                    _writerIdle = idle = true;
                }
                else
                {
                    group = _queued.ToArray();
                    _queued.Clear();
                    _writingNow = group;
                    // A waiter for one of the files just written can go on now.
                    Monitor.PulseAll(_writerGate);
                }
            }
            if (idle)
            {
                bool woken = _wake.Wait(WriterLinger);
                lock (_writerGate)
                {
                    // Nothing came in the while (a save that did has cleared the idle mark): done.
                    if (!woken && _writerIdle && _queued.Count == 0)
                    {
                        _writerIdle = false;
                        _writer = null;
                        lock (Running) Running.Remove(this);
                        return;
                    }
                    _writerIdle = false;
                }
                continue;
            }
            try
            {
                WriteHeld(group);
            }
            catch (Exception e)
            {
                // Not a disk error (those are logged per file): still said, never lost in the thread.
                Log.Error("The save writer stopped: " + e.Message);
                foreach (var (name, _, _) in group) Report(SaveIncidentKind.WriteFailed, name, e.Message);
            }
        }
    }
}
