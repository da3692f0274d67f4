using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Each landed hit of the hitbox on its object allows the fighter's next basic attack at once.</summary>
public class ResetBasicAttackWhenHit : Component, Gillbrawl.Engine.Content.IContentSelfCheck
{
    protected override void OnStart()
    {
        var box = GetComponent<DamageCollision>();
        if (box != null) box.act += OnLanded;
    }

    private void OnLanded() => SkillMath.InParents<Movement>(Object)?.ResetBasicAttack();

    public string? Validate() => SkillChecks.NeedsOnObject<DamageCollision>(this, "its landed hits are what it answers");
}
