namespace Gillbrawl.Engine.Animation;

/// <summary>A timeline as one list of cues in time order, and the distinct paths they touch.</summary>
internal sealed class TimelineModel
{
    public enum CueKind : byte
    {
        SetActive,
        Play,
        Call,
    }

    public readonly record struct Cue(double Time, CueKind Kind, int Path, bool Active, TimelineAnimation? Animation, TimelineMarker? Marker);

    public readonly Cue[] Cues;
    public readonly string[] Paths;
    public readonly double Duration;

    public TimelineModel(Timeline timeline)
    {
        var paths = new List<string>();
        int PathIndex(string? p)
        {
            p ??= "";
            int i = paths.IndexOf(p);
            if (i >= 0) return i;
            paths.Add(p);
            return paths.Count - 1;
        }

        // At one time: ranges ending, then ranges starting (so back-to-back ranges hand over),
        // then states played, then markers called; list order among equals.
        var cues = new List<(Cue Cue, int Rank)>();
        foreach (var a in timeline.Activations)
        {
            int p = PathIndex(a.Path);
            cues.Add((new Cue(a.Start, CueKind.SetActive, p, a.Active, null, null), 1));
            if (!a.Hold) cues.Add((new Cue(a.End, CueKind.SetActive, p, !a.Active, null, null), 0));
        }
        foreach (var a in timeline.Animations) cues.Add((new Cue(a.Time, CueKind.Play, PathIndex(a.Path), false, a, null), 2));
        foreach (var m in timeline.Markers) cues.Add((new Cue(m.Time, CueKind.Call, PathIndex(m.Path), false, null, m), 3));
        var sorted = cues.Select((c, i) => (c.Cue, c.Rank, i)).OrderBy(x => x.Cue.Time).ThenBy(x => x.Rank).ThenBy(x => x.i).Select(x => x.Cue).ToArray();
        Cues = sorted;
        Paths = paths.ToArray();
        double last = sorted.Length > 0 ? sorted[^1].Time : 0;
        Duration = timeline.Duration > 0 ? timeline.Duration : last;
    }
}
