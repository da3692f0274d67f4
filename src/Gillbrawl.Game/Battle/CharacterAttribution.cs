using System.Globalization;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A combatant's stats: attack damage, maximum health and maximum shield from the level-0 bases,
/// the level (+10 % per level) and the multiplier lists status effects edit, plus the fighting
/// fish's record bonuses for the player. Worked out again every frame into the health's maxima
/// and the body hitbox's damage; current health and shield are refilled only by the start-up
/// (and, for creeps that take their owner's level, by a change of level).
/// </summary>
public class CharacterAttribution : Component
{
    public int LV = 1;

    /// <summary>Attack damage at level 0.</summary>
    public float AtkDamage = 100f;

    /// <summary>Basic-attack cool-down in seconds of computer-controlled fighters.</summary>
    public float AtkCD = 2f;

    /// <summary>Maximum health at level 0.</summary>
    public float MaxHP = 5000f;

    /// <summary>Maximum shield at level 0.</summary>
    public float MaxShield = 5000f;

    /// <summary>Extra damage fractions (0.2 = +20 %), each of the level-scaled value.</summary>
    public List<float> DMGMultiplier = new();

    /// <summary>Extra health fractions, each of the level-scaled value.</summary>
    public List<float> HPMultiplier = new();

    /// <summary>The level of the last refill in owner-level mode.</summary>
    public int OldLV;

    public float BaseHP;
    public float BaseShield;
    public float BaseDMG;

    /// <summary>Take the level from the stats of the body hitbox's owner (creeps).</summary>
    public bool LevelOfOwner;

    /// <summary>Force the level to 0 every frame.</summary>
    public bool FlatZero;

    /// <summary>The scene's battle launcher, which holds the chosen team.</summary>
    public FightBaten? fb;

    public Health? hp;

    /// <summary>The body hitbox.</summary>
    public DamageCollision? dc;

    /// <summary>Present only on the player's fighter.</summary>
    public PlayerBehaviour? pb;

    /// <summary>The component does nothing at all.</summary>
    public bool NoChange;

    /// <summary>Seconds after a start-up at which the level of the last refill is moved on, so owner-level combatants refill once more.</summary>
    public const float ResyncDelay = 0.5f;

    protected override void OnStart() => Start();

    /// <summary>
    /// The start-up: full health and shield at the worked-out maxima and the hitbox's damage.
    /// Amulet combination runs it again after raising the bases.
    /// </summary>
    public void Start()
    {
        if (NoChange) return;
        fb ??= World.FindFirst<FightBaten>();
        dc ??= GetComponent<DamageCollision>();
        if (LevelOfOwner && OwnerStats() is { } owner) LV = owner.LV;
        hp ??= GetComponent<Health>();
        pb ??= GetComponent<PlayerBehaviour>();
        if (hp != null)
        {
            hp.MaxHP = CalculateHP();
            hp.CurrentHP = BaseHP;
            hp.MaxShield = CalculateShield();
            hp.CurrentShield = BaseShield;
        }
        if (dc != null) dc.Damage = CalculateDMG();
        StartRoutine(Resync());
    }

    private IEnumerator<Wait> Resync()
    {
        yield return Wait.Seconds(ResyncDelay);
        OldLV++;
    }

    protected override void OnFrame()
    {
        if (NoChange) return;
        if (FlatZero) LV = 0;
        BaseDMG = CalculateDMG();
        BaseHP = CalculateHP();
        BaseShield = CalculateShield();
        hp ??= GetComponent<Health>();
        dc ??= GetComponent<DamageCollision>();
        if (!LevelOfOwner) return;
        if (OwnerStats() is { } owner) LV = owner.LV;
        if (OldLV == LV) return;
        if (hp != null)
        {
            hp.MaxHP = BaseHP;
            hp.CurrentHP = BaseHP;
        }
        Log.Info("Changed" + BaseHP.ToString(CultureInfo.InvariantCulture));
        if (hp != null)
        {
            hp.MaxShield = BaseShield;
            hp.CurrentShield = BaseShield;
        }
        if (dc != null) dc.Damage = BaseDMG;
        OldLV = LV;
    }

    private CharacterAttribution? OwnerStats()
    {
        var owner = dc?.Owner;
        return owner.IsAlive() ? owner.GetComponent<CharacterAttribution>() : null;
    }

    /// <summary>Attack damage: +10 % per level, the multipliers of that, then the player's flat bonuses; written into the body hitbox.</summary>
    public float CalculateDMG()
    {
        float scaled = AtkDamage + AtkDamage * (LV * 0.1f);
        BaseDMG = scaled + scaled * Sum(DMGMultiplier);
        if (pb != null) BaseDMG += Bonus("AtkBNS") + Bonus("AzimatAtkBonus");
        if (dc != null) dc.Damage = BaseDMG;
        return BaseDMG;
    }

    /// <summary>Maximum health: +10 % per level, the multipliers of that, then the player's flat bonuses; written into the health.</summary>
    public float CalculateHP()
    {
        float scaled = MaxHP * (1f + LV * 0.1f);
        BaseHP = scaled + scaled * Sum(HPMultiplier);
        if (pb != null) BaseHP += Bonus("HPBNS") + Bonus("AzimatHPBonus");
        if (hp != null) hp.MaxHP = BaseHP;
        return BaseHP;
    }

    /// <summary>Maximum shield: +10 % per level (no multipliers), then the player's flat bonuses; written into the health.</summary>
    public float CalculateShield()
    {
        BaseShield = MaxShield * (1f + LV * 0.1f);
        if (pb != null) BaseShield += Bonus("ShieldBNS") + Bonus("AzimatShdBonus");
        if (hp != null) hp.MaxShield = BaseShield;
        return BaseShield;
    }

    /// <summary>The health's maximum shield becomes the shield base.</summary>
    [Gillbrawl.Engine.Events.Bindable]
    public void SetShield()
    {
        if (hp != null) MaxShield = hp.MaxShield;
    }

    private static float Sum(List<float>? list)
    {
        if (list == null) return 0f;
        float sum = 0f;
        for (int i = 0; i < list.Count; i++) sum += list[i];
        return sum;
    }

    // A bonus stored on the fighting fish's record; 0 when there is no record or no such value.
    private float Bonus(string name) => fb?.io?.CupangName?.SearchVariableFloat(name) ?? 0f;
}
