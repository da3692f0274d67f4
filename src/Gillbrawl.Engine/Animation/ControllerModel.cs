/*
 * Validates a controller's designer data and converts it to arrays that refer to each other by
 * index instead of by name. Build reads the parameters first, then takes each layer in two passes:
 * the state names, then the states' contents, whose transitions go through Transitions, as does
 * the any-state list. Problems are collected rather than thrown, so one run can report many, and a
 * model is returned only if the run added none. Clip models are attached last, after the checks.
 * The indices follow the order of the source lists.
 */
namespace Gillbrawl.Engine.Animation;

/// <summary>A controller with every name resolved to an index, checked once.</summary>
internal sealed class ControllerModel
{
    public readonly AnimatorController Source;
    public readonly Dictionary<string, int> ParameterIndex;
    public readonly AnimatorParameterKind[] Kinds;
    public readonly LayerModel[] Layers;

    private ControllerModel(AnimatorController source, Dictionary<string, int> parameters, AnimatorParameterKind[] kinds, LayerModel[] layers)
    {
        Source = source;
        ParameterIndex = parameters;
        Kinds = kinds;
        Layers = layers;
    }

    /// <summary>The model, or null with the problems added.</summary>
    public static ControllerModel? Build(AnimatorController c, List<string> problems)
    {
        // The caller's list may already hold entries, so success is judged by growth: a list that
        // comes in with 2 problems and leaves with 2 still yields a model.
        int before = problems.Count;
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var kinds = new AnimatorParameterKind[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            string field = "Parameters[" + i + "]";
            if (p == null || string.IsNullOrEmpty(p.Name))
            {
                Problems.Add(problems, c, field + ".Name", "a parameter needs a name");
                continue;
            }
            if (!Enum.IsDefined(p.Kind)) Problems.Add(problems, c, field + ".Kind", "unknown kind " + (int)p.Kind);
            if (!index.TryAdd(p.Name, i)) Problems.Add(problems, c, field + ".Name", "'" + p.Name + "' is already a parameter");
            kinds[i] = p.Kind;
        }

        if (c.Layers.Count == 0) Problems.Add(problems, c, "Layers", "a controller needs at least one layer");
        var layers = new LayerModel[c.Layers.Count];
        // Compared by reference, so a clip used by several states is checked, and its problems
        // listed, once per build.
        var clipsChecked = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        for (int li = 0; li < c.Layers.Count; li++)
        {
            var layer = c.Layers[li];
            string lf = "Layers[" + li + "]";
            if (layer == null)
            {
                Problems.Add(problems, c, lf, "is empty");
                continue;
            }
            var states = new StateModel[layer.States.Count];
            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            // Names are collected for the whole layer before any transition is resolved, so a
            // state may lead to one listed after it. A single pass would report such targets as
            // missing.
            for (int si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                string sf = lf + ".States[" + si + "]";
                if (s == null || string.IsNullOrEmpty(s.Name))
                {
                    Problems.Add(problems, c, sf + ".Name", "a state needs a name");
                    continue;
                }
                if (!stateIndex.TryAdd(s.Name, si)) Problems.Add(problems, c, sf + ".Name", "'" + s.Name + "' is already a state of this layer");
            }
            if (layer.States.Count == 0) Problems.Add(problems, c, lf + ".States", "a layer needs at least one state");
            int defaultState = 0;
            if (!string.IsNullOrEmpty(layer.DefaultState) && !stateIndex.TryGetValue(layer.DefaultState, out defaultState))
                Problems.Add(problems, c, lf + ".DefaultState", "no state '" + layer.DefaultState + "' in this layer");

            for (int si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                if (s == null) continue;
                string sf = lf + ".States[" + si + "]";
                // -1 marks a state whose speed depends on no parameter. A failed lookup overwrites
                // it with 0, but the problem added then makes Build return null.
                int speedParam = -1;
                if (!string.IsNullOrEmpty(s.SpeedParameter))
                {
                    if (!index.TryGetValue(s.SpeedParameter, out speedParam))
                        Problems.Add(problems, c, sf + ".SpeedParameter", "no parameter '" + s.SpeedParameter + "'");
                    else if (kinds[speedParam] != AnimatorParameterKind.Float)
                        Problems.Add(problems, c, sf + ".SpeedParameter", "'" + s.SpeedParameter + "' is " + Problems.Kind(kinds[speedParam]) + ", not a Float");
                }
                // Rejects NaN and both infinities; zero and negative speeds pass.
                if (!float.IsFinite(s.Speed)) Problems.Add(problems, c, sf + ".Speed", "is not a number");
                if (s.Clip != null && clipsChecked.Add(s.Clip)) s.Clip.Check(problems);
                var transitions = Transitions(c, s.Transitions, sf + ".Transitions", index, kinds, stateIndex, problems);
                if (s.Behaviours.Contains(null!)) Problems.Add(problems, c, sf + ".Behaviours", "holds an empty entry");
                states[si] = new StateModel(s, speedParam, transitions);
            }
            var any = Transitions(c, layer.AnyState, lf + ".AnyState", index, kinds, stateIndex, problems);
            layers[li] = new LayerModel(layer.Name, defaultState, states, any, stateIndex);
        }

        // Skipped entries leave null slots in the arrays, and each skip adds a problem, so
        // returning here keeps those slots out of a finished model.
        if (problems.Count != before) return null;
        // Clip models are fetched only now, when no clip has added a problem.
        foreach (var layer in layers)
            foreach (var s in layer.States)
                if (s.Clip != null) s.ClipModel = s.Clip.Model;
        return new ControllerModel(c, index, kinds, layers);
    }

    /// <summary>
    /// Resolves one list of transitions, a state's own or a layer's any-state list, and keeps its
    /// order. The states argument holds only the names of one layer, so a transition cannot cross
    /// layers.
    /// </summary>
    private static TransitionModel[] Transitions(AnimatorController c, List<AnimatorTransition> list, string field,
        Dictionary<string, int> parameters, AnimatorParameterKind[] kinds, Dictionary<string, int> states, List<string> problems)
    {
        var result = new TransitionModel[list.Count];
        for (int ti = 0; ti < list.Count; ti++)
        {
            var t = list[ti];
            string tf = field + "[" + ti + "]";
            if (t == null)
            {
                Problems.Add(problems, c, tf, "is empty");
                continue;
            }
            if (!states.TryGetValue(t.To ?? "", out int to)) Problems.Add(problems, c, tf + ".To", "no state '" + t.To + "' in this layer");
            // With neither, nothing would hold the transition back and it would fire at once.
            if (t.Conditions.Count == 0 && !t.HasExitTime) Problems.Add(problems, c, tf, "a transition needs a condition or an exit time");
            // Written as a negated comparison so that NaN, for which >= is false, is reported too.
            // ExitTime is not checked when HasExitTime is off.
            if (t.HasExitTime && !(t.ExitTime >= 0)) Problems.Add(problems, c, tf + ".ExitTime", "must be 0 or more (got " + t.ExitTime + ")");
            var conditions = new ConditionModel[t.Conditions.Count];
            for (int ci = 0; ci < t.Conditions.Count; ci++)
            {
                var cond = t.Conditions[ci];
                string cf = tf + ".Conditions[" + ci + "]";
                if (cond == null)
                {
                    Problems.Add(problems, c, cf, "is empty");
                    continue;
                }
                if (!parameters.TryGetValue(cond.Parameter ?? "", out int p))
                {
                    Problems.Add(problems, c, cf + ".Parameter", "no parameter '" + cond.Parameter + "'");
                    // Skips the mode test: the failed lookup left p at 0, so the kind of an
                    // unrelated parameter would be tested.
                    continue;
                }
                var kind = kinds[p];
                // A Trigger can only be tested as set, and a Float only against a limit: Equals on
                // a Float is reported, on an Int it is accepted. The last arm serves Int, and also
                // an undefined kind, which has been reported already.
                bool fits = kind switch
                {
                    AnimatorParameterKind.Bool => cond.Mode is ConditionMode.If or ConditionMode.IfNot,
                    AnimatorParameterKind.Trigger => cond.Mode == ConditionMode.If,
                    AnimatorParameterKind.Float => cond.Mode is ConditionMode.Greater or ConditionMode.Less,
                    _ => cond.Mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEquals,
                };
                if (!fits) Problems.Add(problems, c, cf + ".Mode", cond.Mode + " does not apply to the " + kind + " parameter '" + cond.Parameter + "'");
                conditions[ci] = new ConditionModel(p, kind, cond.Mode, cond.Threshold);
            }
            result[ti] = new TransitionModel(to, conditions, t.HasExitTime, t.ExitTime, t.ToSelf);
        }
        return result;
    }
}

internal sealed class LayerModel(string name, int defaultState, StateModel[] states, TransitionModel[] anyState, Dictionary<string, int> stateIndex)
{
    public readonly string Name = name;
    public readonly int DefaultState = defaultState;
    public readonly StateModel[] States = states;
    public readonly TransitionModel[] AnyState = anyState;
    public readonly Dictionary<string, int> StateIndex = stateIndex;
}

/// <summary>
/// Name, Tag, Speed, Loop and Length are taken when the model is built, so later edits to the
/// source state do not reach them until a new model is built.
/// </summary>
internal sealed class StateModel(AnimatorState source, int speedParameter, TransitionModel[] transitions)
{
    public readonly AnimatorState Source = source;
    public readonly string Name = source.Name;
    public readonly string Tag = source.Tag ?? "";
    public readonly AnimationClip? Clip = source.Clip;
    public readonly float Speed = source.Speed;
    public readonly int SpeedParameter = speedParameter;
    /// <summary>
    /// An explicit Loop wins over the clip; FromClip takes the clip's flag and gives false without
    /// a clip; any other setting means no looping.
    /// </summary>
    public readonly bool Loop = source.Loop == StateLoop.Loop || (source.Loop == StateLoop.FromClip && source.Clip?.Loop == true);

    /// <summary>Seconds of one pass (a state without a clip counts one second).</summary>
    public readonly double Length = source.Clip?.Length ?? 1.0;

    public readonly TransitionModel[] Transitions = transitions;
    /// <summary>
    /// Assigned by Build after construction; null in a finished model means the state has no clip.
    /// </summary>
    public ClipModel? ClipModel;
}

internal sealed class TransitionModel(int to, ConditionModel[] conditions, bool hasExitTime, float exitTime, bool toSelf)
{
    public readonly int To = to;
    public readonly ConditionModel[] Conditions = conditions;
    public readonly bool HasExitTime = hasExitTime;
    public readonly float ExitTime = exitTime;
    public readonly bool ToSelf = toSelf;
}

/// <summary>
/// Parameter is a position in the controller's Parameters list, and Kind repeats the kind found
/// there.
/// </summary>
internal readonly record struct ConditionModel(int Parameter, AnimatorParameterKind Kind, ConditionMode Mode, float Threshold);
