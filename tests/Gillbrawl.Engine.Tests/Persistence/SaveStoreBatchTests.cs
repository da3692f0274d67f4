/*
 * Checks what SaveStore does with saves made inside a batch, both for batches written when they
 * are disposed and for those written behind by another thread. The WrapWriteStream hook sees the
 * stream of a write, and the tests use it to note file names, to hold writes back or to make them
 * fail. Load and Exists show the store's view, while OnDisk and Copy read the file and its backup
 * past the store. Tests of held writes call HoldWrites, end a batch, open _held directly or
 * through ReleaseWritesSoon, and call WaitForWrites before their final look at the disk.
 */
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>Saves held back by a batch and written once each at its end.</summary>
public sealed class SaveStoreBatchTests : IDisposable
{
    private readonly TestFolder _folder = new();
    private readonly SaveStore _store;
    /// <summary>
    /// Names of the files written so far, without extensions. Writing threads add to it, so
    /// additions take the lock.
    /// </summary>
    private readonly List<string> _writes = new();

    public SaveStoreBatchTests()
    {
        _store = new SaveStore(_folder.Path);
        _store.WrapWriteStream = s =>
        {
            // The stream belongs to a temporary file whose name begins with that of the save, so
            // the part before the first dot is "A" for /A.qev.
            lock (_writes) _writes.Add(Path.GetFileName(((FileStream)s).Name).Split('.')[0]);
            return s;
        };
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads the backup straight from the disk, so it does not make the store write anything it
    /// holds; a missing backup throws.
    /// </summary>
    private List<int>? Copy(string name) => SaveCodec.Decode<List<int>>(File.ReadAllBytes(_store.PathOf(name) + SaveStore.BackupSuffix)).Value;

    [Fact]
    public void Each_file_is_written_once_at_the_end_with_its_last_save_and_the_file_before_the_batch_as_its_copy()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        // Drops the entry of the save above, so that only the batch's own writes are counted.
        _writes.Clear();
        using var cap = Log.Capture();
        var list = new List<int> { 2 };
        using (_store.BeginBatch())
        {
            Assert.True(_store.Save("/A.qev", list, "A saved"));
            list.Add(99); // what was saved is what gets written
            Assert.True(_store.Save("/B.qev", new List<int> { 7 }, null));
            Assert.True(_store.Save("/A.qev", new List<int> { 3 }, "A saved"));
            using (_store.BeginBatch()) _store.Save("/B.qev", new List<int> { 8 }, "B saved");
            // The inner batch's end writes nothing: the outer one does.
            Assert.Empty(_writes);
            Assert.Empty(cap.Infos);
        }

        // The temporary files are written side by side, in no set order.
        Assert.Equal(new[] { "A", "B" }, _writes.Order());
        Assert.Equal([3], _store.Load<List<int>>("/A.qev"));
        // The copy is what stood on disk before the batch, [1], and not the [2] that was replaced
        // before it was written.
        Assert.Equal([1], Copy("/A.qev"));
        Assert.Equal([8], _store.Load<List<int>>("/B.qev"));
        // Each file logs one line, the text of its last save: A's two saves give one line, and B's
        // first save, which had no text, does not silence the second.
        Assert.Equal(new[] { "A saved", "B saved" }, cap.Infos);
        Assert.Empty(cap.Errors);
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void A_load_or_a_look_inside_the_batch_writes_that_file_first()
    {
        using (_store.BeginBatch())
        {
            _store.Save("/A.qev", new List<int> { 4, 5 });
            _store.Save("/B.qev", new List<int> { 6 });
            Assert.Equal([4, 5], _store.Load<List<int>>("/A.qev"));
            Assert.True(_store.Exists("/B.qev"));
            // Compared without sorting, since the load wrote A and then the look wrote B, one
            // after the other.
            Assert.Equal(new[] { "A", "B" }, _writes);
        }
        // Both went already: the end has nothing left to write.
        Assert.Equal(2, _writes.Count);
        Assert.Equal([6], _store.Load<List<int>>("/B.qev"));
    }

    [Fact]
    public void A_write_failing_at_the_end_is_reported_and_leaves_that_file_as_it_was_while_the_others_are_written()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        _store.Save("/B.qev", new List<int> { 1 });
        // Replaces the recording hook once both files exist, so only the batch's write of A fails.
        // The temporary file's name starts with A too, which is how it is picked out.
        _store.WrapWriteStream = s => Path.GetFileName(((FileStream)s).Name).StartsWith("A") ? new FailingStream(s, 3) : s;
        using var cap = Log.Capture();
        using (_store.BeginBatch())
        {
            // True here means that the save was taken into the batch; the failed write comes later
            // and shows only in the log and the incidents.
            Assert.True(_store.Save("/A.qev", new List<int> { 2, 2, 2 }, "A saved"));
            Assert.True(_store.Save("/B.qev", new List<int> { 2 }, "B saved"));
        }

        Assert.Equal([1], _store.Load<List<int>>("/A.qev"));
        Assert.Equal([2], _store.Load<List<int>>("/B.qev"));
        Assert.Equal(new[] { "B saved" }, cap.Infos);
        Assert.Contains("/A.qev", Assert.Single(cap.Errors));
        Assert.Equal((SaveIncidentKind.WriteFailed, "/A.qev"), (_store.Incidents[^1].Kind, _store.Incidents[^1].Name));
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void An_unchanged_file_is_not_written_again_at_the_end()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        _store.Save("/A.qev", new List<int> { 1 });
        _writes.Clear();
        using (_store.BeginBatch())
        {
            // This save is replaced before the batch ends, and the last one equals what is already
            // on disk, so nothing is left to write.
            _store.Save("/A.qev", new List<int> { 5 });
            _store.Save("/A.qev", new List<int> { 1 });
        }
        Assert.Empty(_writes);
        Assert.Equal([1], _store.Load<List<int>>("/A.qev"));
    }

    // ---- written behind ------------------------------------------------------------------

    // Holds the worker's writes until opened; a store that waited for them where it must not
    // stalls here for seconds and then fails the test's checks made while it was held.
    private readonly ManualResetEventSlim _held = new(true);

    /// <summary>
    /// Closes the gate and puts a waiting hook in place. Writes on the test thread pass freely,
    /// because that thread is the one that goes on to open the gate and would only hold itself up.
    /// Call it after the first plain save, so that the file has a known content.
    /// </summary>
    private void HoldWrites()
    {
        _held.Reset();
        _store.WrapWriteStream = s =>
        {
            if (Environment.CurrentManagedThreadId != _testThread) _held.Wait(TimeSpan.FromSeconds(5));
            lock (_writes) _writes.Add(Path.GetFileName(((FileStream)s).Name).Split('.')[0]);
            return s;
        };
    }

    // Lets the held writes go a moment from now, while the test thread is (or should not be) waiting for them.
    private Thread ReleaseWritesSoon()
    {
        // The pause gives the test thread time to reach the call that has to wait; with the gate
        // opened at once, a store that did not wait could pass by luck.
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            _held.Set();
        });
        release.Start();
        return release;
    }

    /// <summary>
    /// Lets the hook tell the test's own writes from the worker's. It relies on the test method
    /// running on the thread that builds the instance.
    /// </summary>
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// The content of the file itself, which may be older than what Load gives while a write is
    /// held.
    /// </summary>
    private List<int>? OnDisk(string name) => SaveCodec.Decode<List<int>>(File.ReadAllBytes(_store.PathOf(name))).Value;

    [Fact]
    public void A_batch_written_behind_ends_at_once_and_its_files_are_read_from_the_saved_bytes_meanwhile()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        HoldWrites();
        using var cap = Log.Capture();
        using (_store.BeginBatch(writeBehind: true))
        {
            _store.Save("/A.qev", new List<int> { 2 }, "A saved");
            _store.Save("/B.qev", new List<int> { 3 }, "B saved");
            // Inside the batch too: the held bytes are what a load gives, and nothing is written.
            Assert.Equal([2], _store.Load<List<int>>("/A.qev"));
        }

        // From here until the gate opens the disk and the store disagree on purpose: A is still
        // [1] on disk and B does not exist, yet the store answers with [2] and [3].
        Assert.True(_store.IsWritingBehind);
        Assert.Equal([1], OnDisk("/A.qev"));
        Assert.False(File.Exists(_store.PathOf("/B.qev")));
        Assert.Equal([2], _store.Load<List<int>>("/A.qev"));
        Assert.True(_store.Exists("/B.qev"));
        Assert.Equal([3], _store.Load<List<int>>("/B.qev"));
        // Asked again after the loads and the look, to show that none of them waited for the
        // worker or finished its writes.
        Assert.True(_store.IsWritingBehind);
        // The log lines must wait until the files are really written.
        Assert.Empty(cap.Infos);

        _held.Set();
        _store.WaitForWrites();
        Assert.False(_store.IsWritingBehind);
        Assert.Equal([2], OnDisk("/A.qev"));
        Assert.Equal([1], Copy("/A.qev"));
        Assert.Equal([3], OnDisk("/B.qev"));
        Assert.Equal(new[] { "A saved", "B saved" }, cap.Infos);
        Assert.Empty(cap.Errors);
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));
    }

    /// <summary>
    /// The arrays are the content expected in /A.qev and in its copy. The file starts as [1] and
    /// the write behind makes it [2] with copy [1]; a later save of [3] then gives [3] with copy
    /// [2]. Saving only /B.qev leaves A at [2] and [1].
    /// </summary>
    public static TheoryData<string, Action<SaveStore>, int[], int[]> AfterAWriteBehind() => new()
    {
        // What the store does with a name whose write is still under way: each waits for it, so
        // the file ends with the last save and its copy with the one before.
        { "a save", s => s.Save("/A.qev", new List<int> { 3 }), [3], [2] },
        { "a batch", s => { using (s.BeginBatch()) s.Save("/A.qev", new List<int> { 3 }); }, [3], [2] },
        { "a second write behind", s => { using (s.BeginBatch(writeBehind: true)) s.Save("/A.qev", new List<int> { 3 }); s.WaitForWrites(); }, [3], [2] },
        { "a save of another file", s => s.Save("/B.qev", new List<int> { 3 }), [2], [1] },
    };

    [Theory]
    [MemberData(nameof(AfterAWriteBehind))]
    public void What_follows_a_write_behind_lands_after_it(string what, Action<SaveStore> then, int[] file, int[] copy)
    {
        _store.Save("/A.qev", new List<int> { 1 });
        HoldWrites();
        using (_store.BeginBatch(writeBehind: true)) _store.Save("/A.qev", new List<int> { 2 });
        // Let the worker go a moment after the follower has started waiting for it.
        var release = ReleaseWritesSoon();

        then(_store);
        release.Join();
        // A follower that had no need to wait, such as the save of another file, may return with
        // A's write unfinished, so wait before reading the disk.
        _store.WaitForWrites();

        Assert.Equal(file, OnDisk("/A.qev"));
        Assert.Equal(copy, Copy("/A.qev"));
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));
        if (what == "a save of another file") Assert.Equal([3], OnDisk("/B.qev"));
    }

    /// <summary>
    /// Three versions of one file exist at once: [1] on disk, [2] held by the worker and [3] in the
    /// open batch. The newest must win, and the writes must still land in the order they were
    /// saved.
    /// </summary>
    [Fact]
    public void A_load_inside_a_batch_gets_the_batchs_save_over_an_older_one_still_written_behind()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        HoldWrites();
        using (_store.BeginBatch(writeBehind: true)) _store.Save("/A.qev", new List<int> { 2 });
        var release = ReleaseWritesSoon();
        // A plain batch, so the load has to write the save first; inside a batch with writeBehind
        // it would be answered from the held bytes.
        using (_store.BeginBatch())
        {
            _store.Save("/A.qev", new List<int> { 3 });
            // The batch writes its save before the read, after the one under way.
            Assert.Equal([3], _store.Load<List<int>>("/A.qev"));
            Assert.Equal([3], OnDisk("/A.qev"));
            // The copy shows the order: it can be [2] only if the worker's write landed before the
            // batch's.
            Assert.Equal([2], Copy("/A.qev"));
        }
        release.Join();
        _store.WaitForWrites();
        // Looks once more when all threads are done, to show that the older write did not come
        // late and replace [3].
        Assert.Equal([3], OnDisk("/A.qev"));
    }

    [Fact]
    public void A_write_behind_that_fails_is_reported_and_leaves_the_file_as_it_was()
    {
        _store.Save("/A.qev", new List<int> { 1 });
        // Set after the first save, so [1] reaches the disk and only the write behind fails.
        _store.WrapWriteStream = s => new FailingStream(s, 3);
        using var cap = Log.Capture();
        using (_store.BeginBatch(writeBehind: true)) _store.Save("/A.qev", new List<int> { 2, 2, 2 }, "A saved");
        // The write happens on another thread, so its failure cannot be thrown at the end of the
        // batch; the error and the incident can be relied on only after this wait.
        _store.WaitForWrites();

        Assert.Equal([1], OnDisk("/A.qev"));
        Assert.Empty(cap.Infos);
        Assert.Contains("/A.qev", Assert.Single(cap.Errors));
        Assert.Equal((SaveIncidentKind.WriteFailed, "/A.qev"), (_store.Incidents[^1].Kind, _store.Incidents[^1].Name));
        Assert.DoesNotContain(_folder.FileNames(), f => f.EndsWith(".tmp"));
    }
}
