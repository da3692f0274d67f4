using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// Plays a <see cref="Timeline"/> on game time, advanced in the animation phase before the
/// animators. A cue at time T runs in the first animation phase at which T seconds of game time
/// have passed since the first phase after <see cref="Play()"/> (cues at 0 run in that first
/// phase); a long frame runs every cue it passed, in time order. Paths resolve through
/// <see cref="Bindings"/> first, then under this object ("" is this object).
/// </summary>
public sealed class TimelinePlayer : Component
{
    public Timeline? Timeline;
    public List<TimelineBinding> Bindings = new();

    /// <summary>Starts playing when the component starts.</summary>
    public bool PlayOnStart;

    private TimelineModel? _model;
    private Timeline? _modelFor;
    private SceneObject?[] _targets = Array.Empty<SceneObject?>();
    private double _time;
    private int _next;
    private bool _fresh;

    /// <summary>Seconds played.</summary>
    public float CurrentTime => (float)_time;

    public bool IsPlaying { get; private set; }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Plays the timeline from its start (a playing one starts over).</summary>
    [Bindable]
    public void Play()
    {
        IsPlaying = false;
        var timeline = Timeline;
        if (timeline == null)
        {
            Log.Warning("TimelinePlayer on '" + Name + "' has no timeline to play.");
            return;
        }
        if (!ReferenceEquals(_modelFor, timeline) || _model == null)
        {
            try
            {
                _model = timeline.Model;
            }
            catch (InvalidDataException e)
            {
                Log.Error("TimelinePlayer on '" + Name + "' cannot play '" + timeline.Name + "':" + Environment.NewLine + e.Message);
                _model = null;
                _modelFor = null;
                return;
            }
            _modelFor = timeline;
            _targets = new SceneObject?[_model.Paths.Length];
        }
        for (int i = 0; i < _targets.Length; i++) _targets[i] = Resolve(_model.Paths[i], timeline);
        var cues = _model.Cues;
        for (int i = 0; i < cues.Length; i++)
        {
            var target = _targets[cues[i].Path];
            if (cues[i].Marker != null && target != null) OperationCalls.Prepare(target, cues[i].Marker!);
        }
        _time = 0;
        _next = 0;
        _fresh = true;
        IsPlaying = true;
    }

    /// <summary>Plays another timeline from its start.</summary>
    public void Play(Timeline timeline)
    {
        Timeline = timeline;
        Play();
    }

    /// <summary>Stops where it is; what the timeline changed stays.</summary>
    [Bindable]
    public void Stop() => IsPlaying = false;

    private SceneObject? Resolve(string path, Timeline timeline)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (b != null && string.Equals(b.Path, path, StringComparison.Ordinal))
            {
                if (b.Target.IsAlive()) return b.Target;
                Log.Warning("TimelinePlayer on '" + Name + "': the binding of '" + path + "' points at nothing; its cues are skipped.");
                return null;
            }
        }
        if (path.Length == 0) return Object;
        var t = Transform.Find(path);
        if (t == null) Log.Warning(Problems.Where(timeline) + ": '" + Name + "' has no child '" + path + "' and no binding for it; its cues are skipped.");
        return t?.Object;
    }

    /// <summary>Moves the play-head by <paramref name="seconds"/> and runs the cues it passed.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || _model == null) return;
        var model = _model;
        if (_fresh) _fresh = false;
        else if (seconds > 0) _time += seconds;
        double end = _time < model.Duration ? _time : model.Duration;
        var cues = model.Cues;
        while (_next < cues.Length && cues[_next].Time <= end)
        {
            var cue = cues[_next++];
            Run(cue, model);
            // A marker may have stopped or restarted the player.
            if (!IsPlaying || !ReferenceEquals(model, _model) || _fresh) return;
        }
        if (_time >= model.Duration)
        {
            _time = model.Duration;
            IsPlaying = false;
        }
    }

    private void Run(in TimelineModel.Cue cue, TimelineModel model)
    {
        var target = _targets[cue.Path];
        if (!target.IsAlive()) return;
        switch (cue.Kind)
        {
            case TimelineModel.CueKind.SetActive:
                target.SetActive(cue.Active);
                break;
            case TimelineModel.CueKind.Play:
                var animator = target.GetComponent<Animator>();
                if (animator != null) animator.Play(cue.Animation!.State, cue.Animation.Layer);
                else Log.Warning(Problems.Where(_modelFor!) + ": '" + target.Name + "' has no animator to play '" + cue.Animation!.State + "'.");
                break;
            default:
                var m = cue.Marker!;
                if (OperationCalls.CallOn(target, m, _modelFor!, m.Time) == 0)
                    Log.Warning(Problems.Where(_modelFor!) + ": marker '" + m.Method + "' at " + m.Time + " s: no component on '" + target.Name + "' has that bindable operation.");
                break;
        }
    }
}
