using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Refills a fighter's shield each time a hitbox touches it while it is invincible: hitboxes
/// raise the health's <see cref="Health.actInc"/> instead of striking, and this listens to it
/// between <see cref="AddPowerOfShieldHited"/> and <see cref="RemovePowerOfShieldHited"/> (a cast's
/// clip events may call both).
/// </summary>
public class CoverShieldWhenHited : Component
{
    /// <summary>Kept with the template; nothing reads it.</summary>
    public StatusEffectBase? SEB;

    /// <summary>Raised with the touching collider after each refill.</summary>
    public GameEvent<Collider2D?> HitedEvent;

    /// <summary>The fighter's health.</summary>
    public Health? DC;

    /// <summary>Percent of the maximum shield per touch.</summary>
    public float ShieldPercent;

    protected override void OnStart()
    {
        HitedEvent += DullBlank;
    }

    [Bindable]
    public void AddPowerOfShieldHited()
    {
        if (DC != null) DC.actInc += AddEffectsssssssss;
    }

    [Bindable]
    public void RemovePowerOfShieldHited()
    {
        if (DC != null) DC.actInc -= AddEffectsssssssss;
    }

    /// <summary>The handler on the health's touch-while-invincible event.</summary>
    public void AddEffectsssssssss(Collider2D? cd)
    {
        if (DC == null) return;
        DC.CoverShieldWhenHaveShield(ShieldPercent / 100f * DC.MaxShield);
        HitedEvent.Raise(cd);
    }

    public void DullBlank(Collider2D? cd)
    {
    }
}
