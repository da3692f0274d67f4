using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A timed sequence played by a <see cref="TimelinePlayer"/> on game time: objects shown or
/// hidden over time ranges, animator states played at given times, and markers calling
/// [Bindable] operations. Paths are looked up under the player's object unless the player
/// binds them to other objects.
/// </summary>
public sealed class Timeline : Asset, IContentValidation
{
    /// <summary>Seconds; 0 ends at the last cue.</summary>
    public float Duration;

    public List<TimelineActivation> Activations = new();
    public List<TimelineAnimation> Animations = new();
    public List<TimelineMarker> Markers = new();

    private TimelineModel? _model;

    /// <summary>Adds a "file: field: what" line for each problem; returns true when there was none.</summary>
    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        if (!(Duration >= 0)) Problems.Add(problems, this, "Duration", "must be 0 or more (got " + Duration + ")");
        for (int i = 0; i < Activations.Count; i++)
        {
            var a = Activations[i];
            string f = "Activations[" + i + "]";
            if (a == null)
            {
                Problems.Add(problems, this, f, "is empty");
                continue;
            }
            if (!(a.Start >= 0)) Problems.Add(problems, this, f + ".Start", "must be 0 or more (got " + a.Start + ")");
            if (!a.Hold && !(a.End > a.Start)) Problems.Add(problems, this, f + ".End", "must come after Start (" + a.Start + "), or set Hold");
        }
        for (int i = 0; i < Animations.Count; i++)
        {
            var a = Animations[i];
            string f = "Animations[" + i + "]";
            if (a == null)
            {
                Problems.Add(problems, this, f, "is empty");
                continue;
            }
            if (!(a.Time >= 0)) Problems.Add(problems, this, f + ".Time", "must be 0 or more (got " + a.Time + ")");
            if (string.IsNullOrEmpty(a.State)) Problems.Add(problems, this, f + ".State", "names no state");
        }
        for (int i = 0; i < Markers.Count; i++)
        {
            var m = Markers[i];
            string f = "Markers[" + i + "]";
            if (m == null)
            {
                Problems.Add(problems, this, f, "is empty");
                continue;
            }
            if (!(m.Time >= 0)) Problems.Add(problems, this, f + ".Time", "must be 0 or more (got " + m.Time + ")");
            if (string.IsNullOrEmpty(m.Method)) Problems.Add(problems, this, f + ".Method", "names no operation");
            if (m.Arg == Events.EventArgKind.Dynamic) Problems.Add(problems, this, f + ".Arg", "a marker has no argument of its own; use None, Int, Float, Text, Flag or Reference");
        }
        return problems.Count == before;
    }

    /// <summary>Drops what was worked out from the fields; call after editing a timeline that has played.</summary>
    public void Refresh() => _model = null;

    internal TimelineModel Model
    {
        get
        {
            var m = _model;
            if (m != null) return m;
            var problems = new List<string>();
            if (!Check(problems)) throw Problems.Fail(problems);
            m = new TimelineModel(this);
            _model = m;
            return m;
        }
    }
}
