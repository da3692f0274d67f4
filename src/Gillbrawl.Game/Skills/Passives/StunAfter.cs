using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The first hit after each cool-down puts <see cref="AddEffects"/> on the struck fighter; while
/// it waits, <see cref="RemoveEffect"/> marks the owner and <see cref="RediObject"/> shows it is ready.
/// The cool-down runs on the game clock, so it counts on while the hitbox it sits on is switched off
/// between strikes (a fighter's dash hitbox is live only while it dashes).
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

    private float _readyAt;

    protected override void OnStart()
    {
        var box = SkillMath.InParents<DamageCollision>(Object);
        if (box != null) box.actDet += OnStrike;
        SER = SkillMath.InParents<CharaBaseBehaviour>(Object)?.AddEffect(RemoveEffect);
        _readyAt = Time.Time + Coldown;
        CLD = Coldown;
    }

    protected override void OnFrame()
    {
        CLD = _readyAt - Time.Time;
        if (RediObject != null)
        {
            bool ready = CLD <= 0;
            if (RediObject.ActiveSelf != ready) RediObject.SetActive(ready);
        }
    }

    private void OnStrike(Collider2D struck, float damage, Health h)
    {
        CLD = _readyAt - Time.Time;
        if (CLD > 0) return;
        h.GetComponentInParent<CharaBaseBehaviour>()?.AddEffects(AddEffects);
        if (SER != null) SER.UpdateDuration = 0;
        SER = SkillMath.InParents<CharaBaseBehaviour>(Object)?.AddEffectNoStacks(RemoveEffect);
        _readyAt = Time.Time + Coldown;
        CLD = Coldown;
    }
}
