using Gillbrawl.Engine.Animation;

namespace Gillbrawl.Game.Skills;

/// <summary>A state's hook: entering the state sets the trigger <see cref="ID"/> again while the ammunition <see cref="AmmoID"/> is above <see cref="AmmoReq"/>.</summary>
public class Reshot : StateBehaviour
{
    /// <summary>The trigger that fires the state again.</summary>
    public string ID = "";

    /// <summary>The real parameter holding the ammunition.</summary>
    public string AmmoID = "";

    public float AmmoReq;

    public override void OnStateEnter(Animator animator, int layer)
    {
        if (animator.GetFloat(AmmoID) > AmmoReq) animator.SetTrigger(ID);
    }
}
