/*
 * Advances an animator by one time step: each layer's clock moves, passed events and state
 * behaviours run, at most one state switch follows, then poses and root motion are written.
 * Evaluate drives EvaluateLayer for every layer before it touches a pose, so a state entered in
 * this step is already the one shown. Events and behaviours can run arbitrary code, including code
 * that rebinds or restarts this animator. Each method that calls out therefore gets the generation
 * number read at the start and stops as soon as Stale reports a change, because the layer,
 * parameter and behaviour arrays may have been replaced.
 */
using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

// One evaluation: time, events, behaviours, one switch per layer, pose, root motion.
public sealed partial class Animator
{
    // A looping clip far shorter than a frame would otherwise fire its events without end.
    private const int MaxPassesPerEvaluation = 64;

    /// <summary>
    /// Advances the animator by <paramref name="deltaSeconds"/> (the animation system calls
    /// this once per frame; tools and tests may call it directly).
    /// </summary>
    public void Evaluate(float deltaSeconds)
    {
        if (!Sync())
        {
            Velocity = Vector2.Zero;
            return;
        }
        if (_bindings == null) BuildBindings();
        // Read after Sync, since binding a new controller raises the number itself.
        int generation = _generation;
        // A negative or NaN delta becomes 0; layers are still entered and transitions still
        // tested.
        double dt = deltaSeconds > 0 ? deltaSeconds : 0;
        var local = Vector2.Zero;
        for (int li = 0; li < _layers.Length; li++)
        {
            EvaluateLayer(li, dt, ref local);
            // A callback swapped the controller: the new one starts at the next evaluation.
            if (Stale(generation)) return;
        }
        var bindings = _bindings!;
        // Runs after all layers have settled, so where two layers animate the same property the
        // later one overwrites the earlier.
        for (int li = 0; li < _layers.Length; li++)
        {
            var b = bindings[li][_layers[li].State];
            if (b == null) continue;
            var st = _model!.Layers[li].States[_layers[li].State];
            b.Apply((float)st.ClipModel!.ClipTime(_layers[li].Time, st.Loop));
        }
        var delta = ToWorld(local);
        // A step of zero length reports no velocity instead of dividing by zero.
        Velocity = dt > 0 ? delta / (float)dt : Vector2.Zero;
        if (ApplyRootMotion && delta != Vector2.Zero) MoveBy(delta);
    }

    private void EvaluateLayer(int li, double dt, ref Vector2 rootMotion)
    {
        var layer = _model!.Layers[li];
        int generation = _generation;
        // This reference points into the current array, so it is used only before callbacks run;
        // later code indexes _layers again.
        ref var run = ref _layers[li];
        if (!run.Entered)
        {
            // A Play issued before the first evaluation replaces the default state, which is then
            // never entered. Time stays at 0 for this step, so the first pose is the clip's start.
            if (run.Pending >= 0) run.State = run.Pending;
            run.Pending = -1;
            run.Time = 0;
            run.Entered = true;
            Enter(li, run.State, generation);
            return;
        }

        var st = layer.States[run.State];
        // The factors multiply: state speed 1, animator speed 2 and a parameter of 0.5 give rate
        // 1. A negative or NaN product stops the clock below, as playback never runs backwards.
        double rate = st.Speed * (double)Speed * (st.SpeedParameter >= 0 ? _floats[st.SpeedParameter] : 1f);
        if (!(rate > 0)) rate = 0;
        double from = run.Time, to = from + dt * rate;
        // Stored before any callback so that state queries made there see the new time. It is not
        // wrapped for loops: 2.5 lengths means halfway through the third pass.
        run.Time = to;
        var clip = st.ClipModel;
        if (clip != null && to > from)
        {
            // Only layer 0 contributes, and its movement counts even if the layer switches state
            // later in this step.
            if (li == 0) rootMotion += clip.Displacement(from, to, st.Loop);
            if (FireEvents && clip.EventOrder.Length > 0)
            {
                FireBetween(clip, st.Loop, from, to, generation);
                if (Stale(generation)) return;
            }
        }
        var behaviours = _behaviours[li][_layers[li].State];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                behaviours[i].OnStateUpdate(this, li);
            }
            catch (Exception e)
            {
                Faults.Report(e, behaviours[i].GetType().Name + ".OnStateUpdate on '" + ObjectName + "'");
            }
            if (Stale(generation)) return;
        }

        // Callbacks may have played a state or set parameters: read the run afresh.
        int current = _layers[li].State;
        int pending = _layers[li].Pending;
        // Cleared even when the request names the current state; that request is dropped and
        // transitions are tested as usual.
        _layers[li].Pending = -1;
        if (pending >= 0 && pending != current)
        {
            Switch(li, pending, generation);
            return;
        }
        var t = FindTransition(layer, current, (float)(_layers[li].Time / layer.States[current].Length));
        if (t == null) return;
        var conditions = t.Conditions;
        // Only the triggers of the transition taken are consumed, and before Switch, so a trigger
        // set again by an exit or enter callback survives.
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Kind == AnimatorParameterKind.Trigger) _flags[conditions[i].Parameter] = false;
        Switch(li, t.To, generation);
    }

    private TransitionModel? FindTransition(LayerModel layer, int current, float normalizedTime)
    {
        var any = layer.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without this, an any-state transition whose conditions stay true would re-enter its
            // own target at every evaluation.
            if (t.To == current && !t.ToSelf) continue;
            if (Holds(t, normalizedTime)) return t;
        }
        var own = layer.States[current].Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], normalizedTime)) return own[i];
        return null;
    }

    private bool Holds(TransitionModel t, float normalizedTime)
    {
        // The time counts whole passes, so with exit time 0.9 a looping state at 1.2 still
        // qualifies. All conditions must hold as well; a transition with none depends on exit time
        // alone.
        if (t.HasExitTime && normalizedTime < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            bool ok = c.Kind switch
            {
                AnimatorParameterKind.Bool => _flags[c.Parameter] == (c.Mode == ConditionMode.If),
                AnimatorParameterKind.Trigger => _flags[c.Parameter],
                AnimatorParameterKind.Float => c.Mode == ConditionMode.Greater ? _floats[c.Parameter] > c.Threshold : _floats[c.Parameter] < c.Threshold,
                _ => c.Mode switch
                {
                    ConditionMode.Greater => _ints[c.Parameter] > c.Threshold,
                    ConditionMode.Less => _ints[c.Parameter] < c.Threshold,
                    ConditionMode.Equals => _ints[c.Parameter] == c.Threshold,
                    _ => _ints[c.Parameter] != c.Threshold,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Switch(int li, int to, int generation)
    {
        // Exit callbacks run while the old state is still current. A Play made from them, or from
        // the enter callbacks, waits for the next evaluation because the pending request was
        // already taken.
        var behaviours = _behaviours[li][_layers[li].State];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                behaviours[i].OnStateExit(this, li);
            }
            catch (Exception e)
            {
                Faults.Report(e, behaviours[i].GetType().Name + ".OnStateExit on '" + ObjectName + "'");
            }
            if (Stale(generation)) return;
        }
        _layers[li].State = to;
        _layers[li].Time = 0;
        Enter(li, to, generation);
    }

    /// <summary>Events at time 0, then the state's behaviours' enter.</summary>
    private void Enter(int li, int state, int generation)
    {
        var st = _model!.Layers[li].States[state];
        var clip = st.ClipModel;
        if (FireEvents && clip != null)
        {
            var events = clip.Clip.Events;
            var order = clip.EventOrder;
            for (int i = 0; i < order.Length; i++)
            {
                var e = events[order[i]];
                // Stopping here relies on EventOrder listing events by ascending time.
                if (e.Time > 0) break;
                Fire(e, clip.Clip);
                if (Stale(generation)) return;
            }
        }
        var behaviours = _behaviours[li][state];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                behaviours[i].OnStateEnter(this, li);
            }
            catch (Exception e)
            {
                Faults.Report(e, behaviours[i].GetType().Name + ".OnStateEnter on '" + ObjectName + "'");
            }
            if (Stale(generation)) return;
        }
    }

    /// <summary>Fires the events whose (looped) time lies in (from, to]: each once per pass.</summary>
    private void FireBetween(ClipModel clip, bool loop, double from, double to, int generation)
    {
        var events = clip.Clip.Events;
        var order = clip.EventOrder;
        double length = clip.Length;
        if (!loop)
        {
            // Time keeps growing past the end of a clip that does not loop; once from has reached
            // the length, nothing more fires.
            double end = to < length ? to : length;
            for (int i = 0; i < order.Length; i++)
            {
                var e = events[order[i]];
                double t = e.Time;
                if (t <= from) continue;
                if (t > end) break;
                Fire(e, clip.Clip);
                if (Stale(generation)) return;
            }
            return;
        }
        double firstPass = Math.Floor(from / length), lastPass = Math.Floor(to / length);
        // Keeps the latest passes and skips older events: a step from pass 0 to pass 100 starts at
        // pass 36.
        if (lastPass - firstPass > MaxPassesPerEvaluation) firstPass = lastPass - MaxPassesPerEvaluation;
        // With length 1, a step from 0.9 to 2.1 fires an event at time 0 twice, at 1 and 2; its
        // first firing belongs to Enter.
        for (double pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * length;
            for (int i = 0; i < order.Length; i++)
            {
                var e = events[order[i]];
                double t = start + e.Time;
                if (t <= from) continue;
                if (t > to) break;
                Fire(e, clip.Clip);
                if (Stale(generation)) return;
            }
        }
    }

    private void Fire(ClipEvent e, AnimationClip clip)
    {
        if (OperationCalls.CallOn(Object, e, clip, e.Time) > 0 || e.Optional) return;
        // Compared by reference, so each event object warns once until a controller is bound
        // again.
        _warnedEvents ??= new HashSet<OperationCall>(ReferenceEqualityComparer.Instance);
        if (_warnedEvents.Add(e))
            Log.Warning(Problems.Where(clip) + ": event '" + e.Method + "' (" + e.Arg + ") at " + e.Time + " s: no component on '" + ObjectName + "' has that bindable operation.");
    }

    // ---- root motion -----------------------------------------------------------------------

    /// <summary>The object's frame: x follows the sign of its x scale, then its rotation.</summary>
    private Vector2 ToWorld(Vector2 local)
    {
        if (local == Vector2.Zero) return local;
        var t = Transform;
        // Mirroring comes before rotation, and only the sign of the scale matters: local (2, 0)
        // with negative x scale and 90 degrees becomes about (0, -2).
        float x = t.LossyScale.X < 0 ? -local.X : local.X;
        float r = t.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(x * c - local.Y * s, x * s + local.Y * c);
    }

    private void MoveBy(Vector2 delta)
    {
        // A receiver takes over the move entirely and gets a displacement, not a velocity;
        // otherwise the position is shifted directly with z kept.
        var receiver = Object.GetComponent<IRootMotionReceiver>();
        if (receiver != null)
        {
            receiver.MoveBy(delta);
            return;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }
}
