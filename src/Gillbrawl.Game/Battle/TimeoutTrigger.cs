using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Clears pending animation triggers after a delay, so a press the state machine could not take
/// (a cast asked for mid-strike) does not fire long after. Bound in designer lists and clip events.
/// </summary>
public class TimeoutTrigger : Component
{
    /// <summary>Trigger names and their delays in seconds.</summary>
    public List<StrFlot> def = new();

    /// <summary>The state machine; the one on this object when not set.</summary>
    public Animator? animator;

    /// <summary>Starts the delayed clear of entry <paramref name="duck"/> of <see cref="def"/>.</summary>
    [Bindable]
    public void AddTimeOuts(int duck)
    {
        if (duck < 0 || duck >= def.Count || def[duck] == null)
        {
            Log.Error("Fighter '" + Object.Name + "': AddTimeOuts(" + duck + ") names no time-out (it has " + def.Count + ").");
            return;
        }
        StartRoutine(ClearLater(def[duck]));
    }

    private IEnumerator<Wait> ClearLater(StrFlot entry)
    {
        yield return Wait.Seconds(entry.Flot);
        var anim = animator.IsAlive() ? animator : animator = GetComponent<Animator>();
        if (anim == null) yield break;
        // Only triggers: a bool of the same name is left as it is.
        var parameters = anim.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Kind == AnimatorParameterKind.Trigger && parameters[i].Name == entry.Str) anim.ResetTrigger(entry.Str);
    }
}
