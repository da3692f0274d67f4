using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// Keyed animation of an object and its children: sprite frames, active flags, local
/// position / rotation / scale and sprite colour (the cutout animation of a fish's body, tail
/// and fins), events that call [Bindable] operations, and a root-motion velocity curve.
/// Paths name children of the animated object ("Body/Tail"); "" is the object itself.
/// </summary>
public sealed class AnimationClip : Asset, IContentValidation
{
    /// <summary>Seconds of one pass.</summary>
    public float Length = 1f;

    public bool Loop;

    public List<SpriteTrack> Sprites = new();
    public List<ActiveTrack> Active = new();
    public List<CurveTrack> Curves = new();
    public List<ClipEvent> Events = new();

    /// <summary>Velocity of the animated object in its own frame (x follows the sign of its x scale); empty for none.</summary>
    public List<VelocityKey> RootMotion = new();

    private ClipModel? _model;

    /// <summary>Adds a "file: field: what" line for each problem; returns true when there was none.</summary>
    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        if (!(Length > 0) || !float.IsFinite(Length)) Problems.Add(problems, this, "Length", "must be above 0 (got " + Length + ")");
        for (int i = 0; i < Sprites.Count; i++)
            CheckKeys(problems, "Sprites[" + i + "]", Sprites[i]?.Keys);
        for (int i = 0; i < Active.Count; i++)
            CheckKeys(problems, "Active[" + i + "]", Active[i]?.Keys);
        for (int i = 0; i < Curves.Count; i++)
        {
            CheckKeys(problems, "Curves[" + i + "]", Curves[i]?.Keys);
            var keys = Curves[i]?.Keys;
            if (keys == null) continue;
            for (int k = 0; k < keys.Count; k++)
                if (keys[k] != null && !float.IsFinite(keys[k].Value)) Problems.Add(problems, this, "Curves[" + i + "].Keys[" + k + "].Value", "is not a number");
        }
        CheckKeys(problems, "RootMotion", RootMotion, allowEmpty: true);
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            string field = "Events[" + i + "]";
            if (e == null)
            {
                Problems.Add(problems, this, field, "is empty");
                continue;
            }
            if (string.IsNullOrEmpty(e.Method)) Problems.Add(problems, this, field + ".Method", "names no operation");
            if (e.Arg == EventArgKind.Dynamic) Problems.Add(problems, this, field + ".Arg", "an animation event has no argument of its own; use None, Int, Float, Text, Flag or Reference");
            if (!(e.Time >= 0) || e.Time > Length) Problems.Add(problems, this, field + ".Time", "must lie in 0.." + Length + " (got " + e.Time + ")");
        }
        return problems.Count == before;
    }

    private void CheckKeys<T>(List<string> problems, string field, List<T>? keys, bool allowEmpty = false) where T : class, ITimedKey
    {
        if (keys == null || keys.Count == 0)
        {
            if (!allowEmpty) Problems.Add(problems, this, field + ".Keys", "has no keys");
            return;
        }
        string prefix = allowEmpty ? field : field + ".Keys";
        float last = float.NegativeInfinity;
        for (int k = 0; k < keys.Count; k++)
        {
            if (keys[k] == null)
            {
                Problems.Add(problems, this, prefix + "[" + k + "]", "is empty");
                continue;
            }
            float t = keys[k].Time;
            if (!(t >= 0) || t > Length) Problems.Add(problems, this, prefix + "[" + k + "].Time", "must lie in 0.." + Length + " (got " + t + ")");
            else if (t < last) Problems.Add(problems, this, prefix + "[" + k + "].Time", "keys must be in time order (" + t + " after " + last + ")");
            last = Math.Max(last, t);
        }
    }

    /// <summary>Drops what was worked out from the fields; call after editing a clip that has played.</summary>
    public void Refresh() => _model = null;

    /// <summary>The checked, prepared form; throws with every problem when the clip is broken.</summary>
    internal ClipModel Model
    {
        get
        {
            var m = _model;
            if (m != null) return m;
            var problems = new List<string>();
            if (!Check(problems)) throw Problems.Fail(problems);
            m = new ClipModel(this);
            _model = m;
            return m;
        }
    }
}
