using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The basic-attack combo chain: a press starts the first strike, and presses made while a strike
/// plays are carried into the next one by the strike clips' transition events. The count falls
/// back to 0 when no press came for <see cref="_comboDelay"/> seconds of game time.
/// </summary>
public class Wumbo : Component, IContentSelfCheck
{
    /// <summary>The fighter's state machine; the one on this object when not set.</summary>
    public Animator? _anim;

    public float _comboDelay = 1.2f;

    /// <summary>The trigger names of strikes one, two and three.</summary>
    public List<string> TriggerName = new();

    /// <summary>Presses counted in the running chain, 0 to 3.</summary>
    public int numOfClick;

    /// <summary>Game time of the last press.</summary>
    public float _lastClickTime;

    private Animator? Anim => _anim.IsAlive() ? _anim : _anim = GetComponent<Animator>();

    /// <summary>A basic-attack press: counted, and the first of a chain starts the first strike.</summary>
    [Bindable]
    public void StrikeDen()
    {
        _lastClickTime = Time.Time;
        numOfClick++;
        if (numOfClick == 1) Fire(0);
        numOfClick = Math.Clamp(numOfClick, 0, 3);
    }

    protected override void OnFrame()
    {
        if (Time.Time - _lastClickTime > _comboDelay) numOfClick = 0;
    }

    /// <summary>Event of the first strike's clip: the second strike when a second press came.</summary>
    [Bindable]
    public void ComboAttack1Transition()
    {
        if (numOfClick > 1) Fire(1);
    }

    /// <summary>Event of the second strike's clip: the third strike when a third press came.</summary>
    [Bindable]
    public void ComboAttack2Transition()
    {
        if (numOfClick > 2) Fire(2);
    }

    [Bindable]
    public void ResetClick() => numOfClick = 0;

    private void Fire(int strike)
    {
        if (strike < TriggerName.Count) Anim?.SetTrigger(TriggerName[strike]);
    }

    string? IContentSelfCheck.Validate()
    {
        if (TriggerName == null || TriggerName.Count != 3)
            return "TriggerName: the combo needs three trigger names (strikes one to three), it has " + (TriggerName?.Count ?? 0);
        for (int i = 0; i < 3; i++)
            if (string.IsNullOrEmpty(TriggerName[i])) return "TriggerName[" + i + "]: a strike needs a trigger name";
        return null;
    }
}
