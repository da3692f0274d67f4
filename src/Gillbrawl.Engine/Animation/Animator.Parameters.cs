using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Animation;

// Parameters, Play and the current-state queries. A name the controller lacks (or of another
// kind) is ignored, reads as 0 / false, and is logged once per name.
public sealed partial class Animator
{
    /// <summary>The controller's parameters with their kinds (empty without a controller).</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => Sync() ? _model!.Source.Parameters : Array.Empty<AnimatorParameter>();

    public bool HasParameter(string name) => Sync() && _model!.ParameterIndex.ContainsKey(name);

    /// <summary>Sets a Bool (or sets / clears a Trigger).</summary>
    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterKind.Bool, AnimatorParameterKind.Trigger);
        if (i >= 0) _flags[i] = value;
    }

    /// <summary>A Bool's value, or whether a Trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterKind.Bool, AnimatorParameterKind.Trigger);
        return i >= 0 && _flags[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterKind.Float, AnimatorParameterKind.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterKind.Float, AnimatorParameterKind.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterKind.Int, AnimatorParameterKind.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterKind.Int, AnimatorParameterKind.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    [Bindable]
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterKind.Trigger, AnimatorParameterKind.Trigger);
        if (i >= 0) _flags[i] = true;
    }

    [Bindable]
    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterKind.Trigger, AnimatorParameterKind.Trigger);
        if (i >= 0) _flags[i] = false;
    }

    private int Find(string name, AnimatorParameterKind kind, AnimatorParameterKind alsoKind)
    {
        if (!Sync())
        {
            WarnName(name, "has no playable controller");
            return -1;
        }
        if (!_model!.ParameterIndex.TryGetValue(name, out int i))
        {
            WarnName(name, "has no parameter '" + name + "'");
            return -1;
        }
        var k = _model.Kinds[i];
        if (k != kind && k != alsoKind)
        {
            WarnName(name, "'" + name + "' is " + Problems.Kind(k) + " parameter, not " + Problems.Kind(kind));
            return -1;
        }
        return i;
    }

    private void WarnName(string name, string what)
    {
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNames.Add(name)) Log.Warning(Describe() + " " + what + "; ignored.");
    }

    private string Describe() => "Animator on '" + ObjectName + "'" + (_bound != null ? " ('" + _bound.Name + "')" : "");

    // ---- states ----------------------------------------------------------------------------

    /// <summary>Switches to the state at the next evaluation (the first layer that has it); the current state is not restarted.</summary>
    [Bindable]
    public void Play(string state) => Play(state, -1);

    /// <summary>Switches layer <paramref name="layer"/> (-1: the first layer that has it) to the state at the next evaluation.</summary>
    public void Play(string state, int layer)
    {
        if (Sync())
        {
            var layers = _model!.Layers;
            for (int li = layer < 0 ? 0 : layer; li < layers.Length; li++)
            {
                if (layers[li].StateIndex.TryGetValue(state, out int si))
                {
                    _layers[li].Pending = si;
                    return;
                }
                if (layer >= 0) break;
            }
        }
        _warnedStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedStates.Add(state))
            Log.Warning(Describe() + " has no state '" + state + "'" + (layer >= 0 ? " in layer " + layer : "") + "; not played.");
    }

    /// <summary>The current state of a layer; an empty one without a controller or for a layer it lacks.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (!Sync() || (uint)layer >= (uint)_layers.Length)
        {
            if (!_warnedLayer && _model != null)
            {
                _warnedLayer = true;
                Log.Warning(Describe() + " has no layer " + layer + ".");
            }
            return new AnimatorStateInfo("", "", 0, 0, false);
        }
        var run = _layers[layer];
        var st = _model!.Layers[layer].States[run.State];
        return new AnimatorStateInfo(st.Name, st.Tag, (float)(run.Time / st.Length), (float)st.Length, st.Loop);
    }

    /// <summary>Name of the current state of layer 0.</summary>
    public string CurrentStateName => GetCurrentState().Name;

    /// <summary>Tag of the current state of layer 0.</summary>
    public string CurrentStateTag => GetCurrentState().Tag;

    /// <summary>Normalised time of the current state of layer 0.</summary>
    public float NormalizedTime => GetCurrentState().NormalizedTime;

    public bool IsName(string name, int layer = 0) => GetCurrentState(layer).IsName(name);

    public bool IsTag(string tag, int layer = 0) => GetCurrentState(layer).IsTag(tag);
}
