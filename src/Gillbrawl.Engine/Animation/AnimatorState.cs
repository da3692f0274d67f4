namespace Gillbrawl.Engine.Animation;

/// <summary>A state of a controller layer: the clip it plays, how fast, its tag, transitions and behaviours.</summary>
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>A label game code tests (for example "Unmove", "Ranged"); "" for none.</summary>
    public string Tag = "";

    /// <summary>The clip played; a state without a clip lasts one second and animates nothing.</summary>
    public AnimationClip? Clip;

    public float Speed = 1f;

    /// <summary>Name of a Float parameter the speed is multiplied by; "" for none.</summary>
    public string SpeedParameter = "";

    public StateLoop Loop = StateLoop.FromClip;

    /// <summary>Checked in list order, after the layer's any-state transitions.</summary>
    public List<AnimatorTransition> Transitions = new();

    /// <summary>Hooks run on enter, every evaluation and exit; each animator works on its own copies.</summary>
    public List<StateBehaviour> Behaviours = new();
}
