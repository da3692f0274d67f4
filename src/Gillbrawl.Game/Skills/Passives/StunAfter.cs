using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The first hit after each cool-down puts <see cref="AddEffects"/> on the struck fighter; while
/// it waits, <see cref="RemoveEffect"/> marks the owner and <see cref="RediObject"/> shows it is ready.
/// </summary>
public class StunAfter : Component
{
    public StatusEffectBase? RemoveEffect;
    public StatusEffectBase? AddEffects;
    public SceneObject? RediObject;
    public float Coldown;

    /// <summary>The owner's waiting record.</summary>
    public StatusEffectRecive? SER;

    public float CLD;

    protected override void OnStart()
    {
        var box = SkillMath.InParents<DamageCollision>(Object);
        if (box != null) box.actDet += OnStrike;
        SER = SkillMath.InParents<CharaBaseBehaviour>(Object)?.AddEffect(RemoveEffect);
        CLD = Coldown;
    }

    protected override void OnFrame()
    {
        CLD -= Time.DeltaTime;
        if (RediObject != null)
        {
            bool ready = CLD <= 0;
            if (RediObject.ActiveSelf != ready) RediObject.SetActive(ready);
        }
    }

    private void OnStrike(Collider2D struck, float damage, Health h)
    {
        if (CLD > 0) return;
        h.GetComponentInParent<CharaBaseBehaviour>()?.AddEffects(AddEffects);
        if (SER != null) SER.UpdateDuration = 0;
        SER = SkillMath.InParents<CharaBaseBehaviour>(Object)?.AddEffectNoStacks(RemoveEffect);
        CLD = Coldown;
    }
}
