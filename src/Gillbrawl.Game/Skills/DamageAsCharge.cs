/*
 * Copies the charge from the owner's animator into the hitbox's factor once, at start, so a charge
 * that changes afterwards is not picked up here.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>When it starts, its hitbox's factor becomes the owner's charge (an animation real).</summary>
public class DamageAsCharge : Component
{
    public DamageCollision? dc;
    public string ChargeVariableName = "Charge";

    protected override void OnStart()
    {
        // The owner has to be assigned before this runs; otherwise the factor keeps its value and
        // nothing is logged.
        if (!dc.IsAlive() || !dc.Owner.IsAlive()) return;
        var anim = dc.Owner.GetComponent<Animator>();
        if (anim == null || !anim.HasParameter(ChargeVariableName))
        {
            Log.Error("DamageAsCharge on '" + Name + "': the owner has no animation real '" + ChargeVariableName + "'; the factor stays.");
            return;
        }
        dc.PercentOfOvverideDMG = anim.GetFloat(ChargeVariableName);
    }
}
