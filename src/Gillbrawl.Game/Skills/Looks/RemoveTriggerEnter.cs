using Gillbrawl.Engine.Animation;

namespace Gillbrawl.Game.Skills;

/// <summary>On a state: entering it resets the trigger <see cref="Trigger"/>, so a press made before it does not fire it again.</summary>
public class RemoveTriggerEnter : StateBehaviour
{
    public string Trigger = "";

    public override void OnStateEnter(Animator animator, int layer) => animator.ResetTrigger(Trigger);
}
