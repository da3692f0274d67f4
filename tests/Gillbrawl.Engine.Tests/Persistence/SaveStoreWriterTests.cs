using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>Every save handed to the store's writer thread: order, reads of files not yet written, failures, the waits.</summary>
public sealed class SaveStoreWriterTests : IDisposable
{
    private readonly TestFolder _folder = new();
    private readonly SaveStore _store;
    private readonly List<string> _replaced = new();
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    // Holds the writer inside its first file write until opened. A store that waited for the
    // writer where it must not stalls here for seconds, and the checks made meanwhile fail.
    private readonly ManualResetEventSlim _held = new(true);
    private readonly ManualResetEventSlim _writerInside = new(false);

    public SaveStoreWriterTests()
    {
        _store = new SaveStore(_folder.Path);
        _store.Replacing = name =>
        {
            lock (_replaced) _replaced.Add(name);
        };
    }

    public void Dispose()
    {
        _held.Set();
        WaitBounded();
        _folder.Dispose();
    }

    // A save handed to a writer that has gone would be waited for for ever: fail instead.
    private bool WaitBounded()
    {
        var wait = new Thread(_store.WaitForWrites) { IsBackground = true };
        wait.Start();
        return wait.Join(TimeSpan.FromSeconds(10));
    }

    private void HoldWriter(SaveStore? store = null)
    {
        _held.Reset();
        (store ?? _store).WrapWriteStream = s =>
        {
            if (Environment.CurrentManagedThreadId != _testThread)
            {
                _writerInside.Set();
                _held.Wait(TimeSpan.FromSeconds(5));
            }
            return s;
        };
    }

    // The writer has taken what was handed over so far and is stuck in its write.
    private void WaitUntilWriterIsInside() => Assert.True(_writerInside.Wait(TimeSpan.FromSeconds(5)), "the writer never began its write");

    // Opens the hold a moment from now, while the test thread is (or should not be) waiting.
    private Thread ReleaseSoon()
    {
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            _held.Set();
        });
        release.Start();
        return release;
    }

    private List<int>? OnDisk(string name, string suffix = "") =>
        File.Exists(_store.PathOf(name) + suffix) ? SaveCodec.Decode<List<int>>(File.ReadAllBytes(_store.PathOf(name) + suffix)).Value : null;

    private List<string> Replaced()
    {
        lock (_replaced) return new List<string>(_replaced);
    }

    [Fact]
    public void Files_land_in_the_order_saved_and_a_later_save_of_a_waiting_file_takes_its_place()
    {
        foreach (var n in new[] { "/A.qev", "/B.qev", "/C.qev" }) _store.Save(n, new List<int> { 0 });
        _replaced.Clear();
        _store.WritesBehind = true;
        HoldWriter();
        using var cap = Log.Capture();

        Assert.True(_store.Save("/X.qev", new List<int> { 1 }, "X saved"));
        WaitUntilWriterIsInside();
        // Queued behind X while the writer is busy with it.
        var a = new List<int> { 1 };
        Assert.True(_store.Save("/A.qev", a, "A saved"));
        a.Add(5); // what was saved is what gets written, whatever the owner does next
        Assert.True(_store.Save("/B.qev", new List<int> { 1 }, "B saved"));
        Assert.True(_store.Save("/A.qev", new List<int> { 2 }, null));
        Assert.True(_store.Save("/C.qev", new List<int> { 1 }, "C saved"));
        Assert.True(_store.IsWritingBehind);
        Assert.Equal([0], OnDisk("/A.qev"));
        Assert.Empty(cap.Infos);

        _held.Set();
        _store.WaitForWrites();

        // A's second save went where its first stood, ahead of B: nothing saved after A's first
        // save reached the disk before A did.
        Assert.Equal(["/X.qev", "/A.qev", "/B.qev", "/C.qev"], Replaced());
        Assert.Equal([2], OnDisk("/A.qev"));
        Assert.Equal([0], OnDisk("/A.qev", SaveStore.BackupSuffix));
        Assert.Equal([1], OnDisk("/B.qev"));
        Assert.Equal(["X saved", "A saved", "B saved", "C saved"], cap.Infos);
        Assert.False(_store.IsWritingBehind);
        Assert.Empty(cap.Errors);
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void A_save_of_the_file_being_written_lands_after_that_write_as_its_own()
    {
        _store.Save("/A.qev", new List<int> { 0 });
        _replaced.Clear();
        _store.WritesBehind = true;
        HoldWriter();

        _store.Save("/A.qev", new List<int> { 1 });
        WaitUntilWriterIsInside();
        _store.Save("/A.qev", new List<int> { 2 });
        // The newest save, not the one on its way to the disk.
        Assert.Equal([2], _store.Load<List<int>>("/A.qev"));
        _held.Set();
        _store.WaitForWrites();

        Assert.Equal(["/A.qev", "/A.qev"], Replaced());
        Assert.Equal([2], OnDisk("/A.qev"));
        Assert.Equal([1], OnDisk("/A.qev", SaveStore.BackupSuffix));
    }

    public static TheoryData<string, Action<SaveStore>, int[]?> ReadsBeforeTheWrite() => new()
    {
        // What a reader sees while the writer is held: the last save in every case, never the disk.
        { "a file never written", s => s.Save("/N.qev", new List<int> { 7 }), [7] },
        { "a file with an older copy on disk", s => s.Save("/A.qev", new List<int> { 8 }), [8] },
        { "a file saved twice while queued", s => { s.Save("/A.qev", new List<int> { 8 }); s.Save("/A.qev", new List<int> { 9 }); }, [9] },
        { "a file saved in a batch", s => { using (s.BeginBatch()) s.Save("/A.qev", new List<int> { 6 }); }, [6] },
        { "a file saved inside an open batch", s => { using var b = s.BeginBatch(); s.Save("/A.qev", new List<int> { 5 }); Assert.Equal([5], s.Load<List<int>>("/A.qev")); }, [5] },
    };

    [Theory]
    [MemberData(nameof(ReadsBeforeTheWrite))]
    public void A_read_of_a_file_not_yet_written_sees_its_last_save(string what, Action<SaveStore> save, int[]? expected)
    {
        _store.Save("/A.qev", new List<int> { 0 });
        _store.WritesBehind = true;
        HoldWriter();
        // Something the writer is stuck on, so whatever follows waits in the queue.
        _store.Save("/Z.qev", new List<int> { 0 });
        WaitUntilWriterIsInside();
        using var cap = Log.Capture();

        save(_store);
        string name = what == "a file never written" ? "/N.qev" : "/A.qev";

        List<int>? before = name == "/N.qev" ? null : [0];
        Assert.Equal(before, OnDisk(name));
        Assert.True(_store.Exists(name));
        Assert.True(_store.HoldsUnwritten(name));
        Assert.True(_store.TryLoad<List<int>>(name, out var read, out var status));
        Assert.Equal(expected, read);
        Assert.Equal(SaveLoadStatus.Loaded, status);
        // Read from memory: nothing was waited for, the writer is still held.
        Assert.True(_store.IsWritingBehind);

        _held.Set();
        _store.WaitForWrites();
        Assert.Equal(expected, OnDisk(name));
        Assert.False(_store.HoldsUnwritten(name));
        Assert.Equal(expected, _store.Load<List<int>>(name));
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void A_write_that_fails_on_the_writer_is_logged_and_reported_and_the_next_save_puts_the_data_there()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        _store.Save("/B.qev", new List<int> { 1 });
        _store.WritesBehind = true;
        _store.WrapWriteStream = s => Path.GetFileName(((FileStream)s).Name).StartsWith('A') ? new FailingStream(s, 3) : s;
        using var cap = Log.Capture();

        // Handed over, so the save itself cannot know yet.
        Assert.True(_store.Save("/A.qev", new List<int> { 2, 2, 2 }, "A saved"));
        Assert.True(_store.Save("/B.qev", new List<int> { 2 }, "B saved"));
        _store.WaitForWrites();

        Assert.Contains("/A.qev", Assert.Single(cap.Errors));
        Assert.Equal((SaveIncidentKind.WriteFailed, "/A.qev"), (_store.Incidents[^1].Kind, _store.Incidents[^1].Name));
        Assert.Equal(["B saved"], cap.Infos);
        Assert.Equal([1], OnDisk("/A.qev"));
        Assert.Equal([2], OnDisk("/B.qev"));
        Assert.False(_store.HoldsUnwritten("/A.qev"));
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));

        // The owner still has its data; once the disk takes it again the next save writes it.
        _store.WrapWriteStream = null;
        _store.Save("/A.qev", new List<int> { 2, 2, 2 }, "A saved");
        _store.WaitForWrites();
        Assert.Equal([2, 2, 2], OnDisk("/A.qev"));
        Assert.Equal(["B saved", "A saved"], cap.Infos);
        Assert.Single(cap.Errors);
    }

    public static TheoryData<string> Waits() => new() { "this store", "every store" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_wait_for_the_writers_returns_only_once_every_file_handed_over_is_on_disk(string which)
    {
        using var otherFolder = new TestFolder();
        var other = new SaveStore(otherFolder.Path) { WritesBehind = true };
        _store.WritesBehind = true;
        HoldWriter();
        HoldWriter(other);
        _store.Save("/A.qev", new List<int> { 1 });
        other.Save("/A.qev", new List<int> { 2 });
        WaitUntilWriterIsInside();
        Assert.False(File.Exists(other.PathOf("/A.qev")));
        var release = ReleaseSoon();

        if (which == "this store") _store.WaitForWrites();
        else SaveStore.WaitForEveryWrite();
        release.Join();

        Assert.Equal([1], OnDisk("/A.qev"));
        Assert.False(_store.IsWritingBehind);
        if (which == "every store")
        {
            Assert.True(File.Exists(other.PathOf("/A.qev")));
            Assert.False(other.IsWritingBehind);
        }
        other.WaitForWrites();
    }

    [Fact]
    public void A_save_that_comes_as_the_idle_writer_ends_is_written_all_the_same()
    {
        // The writer ends a moment after it goes idle; saves land before, at and after that moment.
        _store.WritesBehind = true;
        _store.WriterLinger = TimeSpan.FromMilliseconds(1);
        var random = new Gillbrawl.Engine.Core.GameRandom(46);
        using var cap = Log.Capture();
        for (int i = 0; i < 40; i++)
        {
            _store.Save("/A.qev", new List<int> { i }, null);
            Assert.True(WaitBounded(), "save " + i + " was never written");
            Assert.Equal([i], OnDisk("/A.qev"));
            Thread.Sleep(TimeSpan.FromMicroseconds(random.Range(0, 3000)));
        }
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void A_save_written_at_once_waits_for_a_queued_save_of_its_file_and_lands_after_it()
    {
        _store.Save("/A.qev", new List<int> { 0 });
        _store.WritesBehind = true;
        HoldWriter();
        _store.Save("/A.qev", new List<int> { 1 });
        WaitUntilWriterIsInside();
        _store.WritesBehind = false;
        var release = ReleaseSoon();

        _store.Save("/A.qev", new List<int> { 2 });
        release.Join();

        Assert.Equal([2], OnDisk("/A.qev"));
        Assert.Equal([1], OnDisk("/A.qev", SaveStore.BackupSuffix));
    }
}
