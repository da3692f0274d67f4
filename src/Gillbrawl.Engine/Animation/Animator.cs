using System.Numerics;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, the current state of
/// each layer, clip poses, clip events, state behaviours and root motion. The animation system
/// evaluates it once per frame in the animation phase, on scaled time.
///
/// One evaluation, per layer in order: the current state's time advances (speed × the state's
/// speed × its speed parameter), the events the play-head passed fire, behaviours update; then
/// at most one switch: a state asked for with <see cref="Play(string)"/>, else the first
/// transition that holds (any-state transitions first, then the state's own, in list order),
/// whose triggers are cleared. Entering a state fires its events at time 0. Then every layer's
/// pose is written (later layers win) and root motion (layer 0) moves the object.
///
/// Replacing <see cref="Controller"/> (at any time, even from an event) resets the parameters to
/// the new controller's defaults and makes its default states current; they are entered at the
/// next evaluation. A disabled animator keeps nothing unless <see cref="KeepStateOnDisable"/>:
/// enabling it again starts over like a swap.
/// </summary>
[RunsInDisplayOnly]
public sealed partial class Animator : Component
{
    /// <summary>The state machine played; replaceable at run time.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed of every layer (below 0 reads as 0).</summary>
    public float Speed = 1f;

    /// <summary>Root motion moves the object (through its <see cref="IRootMotionReceiver"/> when it has one).</summary>
    public bool ApplyRootMotion;

    /// <summary>Off: clip events do not fire (display models in menus).</summary>
    public bool FireEvents = true;

    /// <summary>Advance on unscaled frame time (menus that animate while game time stands).</summary>
    public bool UnscaledTime;

    /// <summary>Keep parameters and states when disabled and enabled again.</summary>
    public bool KeepStateOnDisable;

    private AnimatorController? _bound;
    private ControllerModel? _model;
    private int _generation;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _flags = Array.Empty<bool>();
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private StateBehaviour[][][] _behaviours = Array.Empty<StateBehaviour[][]>();
    private ClipBinding?[][]? _bindings;
    private HashSet<string>? _warnedNames;
    private HashSet<string>? _warnedStates;
    private HashSet<OperationCall>? _warnedEvents;
    private bool _warnedLayer;
    private bool _wasDisabled;

    private struct LayerRun
    {
        public int State;
        public double Time;
        public int Pending;
        public bool Entered;
    }

    /// <summary>World velocity of root motion over the last evaluation, units per second (also when it is not applied).</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>Number of layers of the playing controller (0 without one).</summary>
    public int LayerCount
    {
        get
        {
            Sync();
            return _layers.Length;
        }
    }

    // ---- controller ------------------------------------------------------------------------

    /// <summary>True when a playable controller is bound; binds a newly assigned one first.</summary>
    private bool Sync()
    {
        if (!ReferenceEquals(Controller, _bound)) Bind(Controller);
        return _model != null;
    }

    private bool Stale(int generation) => generation != _generation || !ReferenceEquals(Controller, _bound);

    private void Bind(AnimatorController? controller)
    {
        _bound = controller;
        _model = null;
        _generation++;
        _bindings = null;
        _warnedNames?.Clear();
        _warnedStates?.Clear();
        _warnedEvents?.Clear();
        _warnedLayer = false;
        Velocity = Vector2.Zero;
        _floats = Array.Empty<float>();
        _ints = Array.Empty<int>();
        _flags = Array.Empty<bool>();
        _layers = Array.Empty<LayerRun>();
        _behaviours = Array.Empty<StateBehaviour[][]>();
        if (controller == null) return;
        try
        {
            _model = controller.Model;
        }
        catch (InvalidDataException e)
        {
            Log.Error("Animator on '" + ObjectName + "' cannot play '" + controller.Name + "':" + Environment.NewLine + e.Message);
            return;
        }
        int n = _model.Kinds.Length;
        _floats = new float[n];
        _ints = new int[n];
        _flags = new bool[n];
        _layers = new LayerRun[_model.Layers.Length];
        _behaviours = new StateBehaviour[_model.Layers.Length][][];
        for (int li = 0; li < _model.Layers.Length; li++)
        {
            var states = _model.Layers[li].States;
            _behaviours[li] = new StateBehaviour[states.Length][];
            for (int si = 0; si < states.Length; si++)
            {
                var source = states[si].Source.Behaviours;
                var copies = source.Count == 0 ? Array.Empty<StateBehaviour>() : new StateBehaviour[source.Count];
                for (int b = 0; b < copies.Length; b++) copies[b] = ObjectCloner.CopyRecord(source[b]);
                _behaviours[li][si] = copies;
            }
        }
        Restart();
    }

    /// <summary>Parameters to their defaults, every layer back to its default state (entered at the next evaluation).</summary>
    private void Restart()
    {
        var m = _model;
        if (m == null) return;
        // An evaluation under way (a callback disabled and enabled us) must not go on with the old states.
        _generation++;
        var ps = m.Source.Parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].DefaultInt;
            _flags[i] = ps[i].Kind == AnimatorParameterKind.Bool && ps[i].DefaultBool;
        }
        for (int li = 0; li < _layers.Length; li++)
            _layers[li] = new LayerRun { State = m.Layers[li].DefaultState, Time = 0, Pending = -1, Entered = false };
        Velocity = Vector2.Zero;
    }

    /// <summary>Finds the children the clips animate again (after children were added or replaced).</summary>
    public void Rebind() => _bindings = null;

    private void BuildBindings()
    {
        var m = _model!;
        var byClip = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        var bindings = new ClipBinding?[m.Layers.Length][];
        for (int li = 0; li < m.Layers.Length; li++)
        {
            var states = m.Layers[li].States;
            bindings[li] = new ClipBinding?[states.Length];
            for (int si = 0; si < states.Length; si++)
            {
                var clip = states[si].Clip;
                if (clip == null) continue;
                if (!byClip.TryGetValue(clip, out var b))
                {
                    b = ClipBinding.Build(Object, clip);
                    byClip[clip] = b;
                    for (int e = 0; e < clip.Events.Count; e++) OperationCalls.Prepare(Object, clip.Events[e]);
                }
                bindings[li][si] = b;
            }
        }
        _bindings = bindings;
    }

    /// <summary>This animator's copy of a behaviour of its controller, or null.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        Sync();
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                    if (b is T t) return t;
        return null;
    }

    protected internal override void OnDisabled() => _wasDisabled = true;

    protected internal override void OnEnabled()
    {
        if (_wasDisabled && !KeepStateOnDisable && Sync()) Restart();
        _wasDisabled = false;
    }

    private string ObjectName => Object?.Name ?? "?";
}
