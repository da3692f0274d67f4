using System.Globalization;

namespace Gillbrawl.Soak;

/// <summary>
/// The battles of one process: a range of one mode's battles played one after another in one
/// world. It measures the managed heap after a full collection at its early mark and after its
/// last battle, and checks that the objects of earlier battles are collected.
/// </summary>
public static class SoakRun
{
    /// <summary>Every this many battles the earlier battle's objects are looked for after a full collection.</summary>
    public const int ReachableCheckEvery = 50;

    /// <summary>Battles whose heap readings make one figure, at the early mark and at the end.</summary>
    public const int HeapWindow = 5;

    /// <summary>The early heap mark of a process of <paramref name="battles"/> battles: a tenth of them, at least the first.</summary>
    public static int EarlyMark(int battles) => Math.Max(1, battles / 10);

    /// <summary>A process's name in its figures line: its mode, or the modes it takes in turn joined by '+'.</summary>
    public static string ProcessName(IReadOnlyList<SoakMode> modes)
    {
        var names = new string[modes.Count];
        for (int i = 0; i < modes.Count; i++) names[i] = modes[i].Name;
        return string.Join('+', names);
    }

    public static long FullCollectHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Plays battles <paramref name="from"/>..<paramref name="to"/> of <paramref name="mode"/>, writing one line a battle and the process's figures.</summary>
    public static void Play(string contentFolder, SoakMode mode, IReadOnlyList<string> fish, int from, int to, int earlyMark, TextWriter output) =>
        Play(contentFolder, new[] { mode }, fish, from, to, earlyMark, output);

    /// <summary>
    /// Plays battles <paramref name="from"/>..<paramref name="to"/> of a run taking the modes in
    /// turn in one world (battle k is battle k div M of mode k mod M), as a player moves from mode
    /// to mode: one process whose heap is measured over the whole run.
    /// </summary>
    public static void Play(string contentFolder, IReadOnlyList<SoakMode> modes, IReadOnlyList<string> fish, int from, int to, int earlyMark, TextWriter output)
    {
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var tally = new SoakTally();
        try
        {
            using var world = new SoakWorld(contentFolder, data);
            var older = new List<WeakReference>();
            long markHeap = -1, endHeap = -1;
            int count = to - from + 1;
            int reachable = 0;
            // The menu holds a different number of objects after each mode (a team pick, a ladder
            // panel), so the growth is judged mode by mode: each mode's first return from the
            // early mark on against its later ones. The figures line gives the mode that grew most.
            var liveFirstOf = new int[modes.Count];
            var liveMostOf = new int[modes.Count];
            Array.Fill(liveFirstOf, -1);
            for (int k = from; k <= to; k++)
            {
                int index = k - from + 1;
                var battle = SoakPlan.Battle(modes[k % modes.Count], fish, k / modes.Count);
                var r = world.Play(battle, fish);
                output.WriteLine(SoakLines.Battle(battle, r));
                tally.AddProblems(r);
                // Judged from the early mark on, like the heap: the first battles still make what stays.
                int m = k % modes.Count;
                if (index >= earlyMark)
                {
                    if (liveFirstOf[m] < 0) liveFirstOf[m] = r.LiveAfter;
                    liveMostOf[m] = Math.Max(liveMostOf[m], r.LiveAfter);
                }
                // The heap is read after a full collection over a window of battles from the early mark
                // and before the end, each figure the window's smallest: the shared array pool keeps or
                // trims the buffers of the menu's file by the clock, which moves one reading by ~2 MB.
                bool inMark = index >= earlyMark && index < earlyMark + HeapWindow;
                bool inEnd = index > count - HeapWindow;
                if (inMark || inEnd || index % ReachableCheckEvery == 0)
                {
                    long heap = FullCollectHeap();
                    if (inMark) markHeap = markHeap < 0 ? heap : Math.Min(markHeap, heap);
                    if (inEnd) endHeap = endHeap < 0 ? heap : Math.Min(endHeap, heap);
                    for (int i = 0; i < older.Count; i++)
                    {
                        var kept = older[i].Target;
                        if (kept == null) continue;
                        // The first object found alive is traced to what holds it, once a process.
                        if (reachable++ == 0) output.WriteLine("reachable " + kept + " through " + (SoakRetention.PathTo(world, kept) ?? "(no path found)"));
                    }
                }
                older.Clear();
                older.AddRange(world.LastBattleObjects);
            }
            int grown = -1;
            for (int m = 0; m < modes.Count; m++)
                if (liveFirstOf[m] >= 0 && (grown < 0 || liveMostOf[m] - liveFirstOf[m] > liveMostOf[grown] - liveFirstOf[grown])) grown = m;
            int liveFirst = grown < 0 ? -1 : liveFirstOf[grown], liveMost = grown < 0 ? 0 : liveMostOf[grown];
            output.WriteLine(SoakLines.Process(ProcessName(modes), from, to, earlyMark, markHeap, count, endHeap, reachable, liveFirst, liveMost));
        }
        finally
        {
            foreach (var line in tally.ProblemLines()) output.WriteLine(line);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The lines a process writes and the parent reads back.</summary>
public static class SoakLines
{
    private static string N(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    // battle <mode> <fish> <opponent> <seed> <outcome> <seconds> <exceptions> <errors> <warnings> <left over> <live after> | <failure>
    public static string Battle(SoakBattle b, SoakResult r) =>
        string.Join(' ', "battle", b.Mode.Name, b.Fish, Path.GetFileName(b.Opponent), N(b.Seed), r.Outcome.ToString(), N(r.Seconds), N(r.Exceptions),
            N(r.Errors.Count), N(r.Warnings.Count), N(r.LeftOver), N(r.LiveAfter)) + " | " + OneLine(r.Failure);

    // process <mode> <from> <to> <mark> <heap at mark> <battles> <heap at end> <reachable> <live after the first battle> <most live after any>
    public static string Process(string mode, int from, int to, int mark, long markHeap, int battles, long endHeap, int reachable, int liveFirst, int liveMost) =>
        string.Join(' ', "process", mode, N(from), N(to), N(mark), N(markHeap), N(battles), N(endHeap), N(reachable), N(liveFirst), N(liveMost));

    /// <summary>The first line of a logged message, with the numbers that differ between battles kept.</summary>
    public static string OneLine(string message)
    {
        int end = message.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? message : message[..end];
    }
}

/// <summary>Distinct first lines of the errors and warnings, with how often each came.</summary>
public sealed class SoakTally
{
    private readonly Dictionary<string, int> _errors = new(), _warnings = new();

    public void AddProblems(SoakResult r)
    {
        foreach (var e in r.Errors) Count(_errors, SoakLines.OneLine(e));
        foreach (var w in r.Warnings) Count(_warnings, SoakLines.OneLine(w));
    }

    public void Add(bool error, string line, int times)
    {
        var d = error ? _errors : _warnings;
        d[line] = d.GetValueOrDefault(line) + times;
    }

    private static void Count(Dictionary<string, int> d, string line) => d[line] = d.GetValueOrDefault(line) + 1;

    public IReadOnlyDictionary<string, int> Errors => _errors;
    public IReadOnlyDictionary<string, int> Warnings => _warnings;

    // error|warning <times> <first line>
    public IEnumerable<string> ProblemLines()
    {
        foreach (var (line, n) in _errors) yield return "error " + n.ToString(CultureInfo.InvariantCulture) + " " + line;
        foreach (var (line, n) in _warnings) yield return "warning " + n.ToString(CultureInfo.InvariantCulture) + " " + line;
    }
}
