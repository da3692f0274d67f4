using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Health and shield of a combatant: every kind of damage and healing, the two bars with their
/// trailing bars (the damage just taken), and the damage events status effects and skills
/// listen to. Health at 0 only plays "Die"; the fighter base reports the defeat.
/// Runs before the fighter bases, so <see cref="ImmuneDeath"/> lifts health before their defeat test.
/// </summary>
[ExecutionOrder(-100)]
public class Health : Component
{
    /// <summary>Shield maximum (the stats overwrite it).</summary>
    public float MaxShield = 100f;

    /// <summary>Health maximum (the stats overwrite it).</summary>
    public float MaxHP = 100f;

    /// <summary>Effect shown at each heal, removed 4 seconds later.</summary>
    public SceneObject? HealVFX;

    public Image? ShieldBar;

    /// <summary>Trailing shield bar.</summary>
    public Image? ShieldBar1;

    public Image? HealthBar;

    /// <summary>Trailing health bar.</summary>
    public Image? HealthBar2;

    public float CurrentShield = 100f;
    public float CurrentHP = 100f;

    /// <summary>Multiplier on all incoming damage; status effects raise and reset it.</summary>
    public float OverheatDMGL = 1f;

    /// <summary>While the shield is above 0, <see cref="TakeDamage"/> takes nothing from health.</summary>
    public bool BlockIncomingPierceDamage;

    /// <summary>Game time of the last damage, in seconds.</summary>
    public float LashHitTime;

    /// <summary>Raised by <see cref="TakeDamage"/> with the attacker's collider, before any change.</summary>
    public GameEvent<Collider2D?> act1;

    /// <summary>Raised by a hitbox that touches this health while it is invincible.</summary>
    public GameEvent<Collider2D?> actInc;

    /// <summary>Raised by <see cref="TakeDamage"/> with the attacker and the incoming damage times the multiplier, before any change.</summary>
    public GameEvent<Collider2D?, float> Sutiruko;

    /// <summary>As <see cref="Sutiruko"/>, with this health.</summary>
    public GameEvent<Collider2D?, float, Health> STDel;

    /// <summary>Health damage computed by the last damage operation (before clamping).</summary>
    public float DMG;

    /// <summary>The frame step keeps health at 10 or more.</summary>
    public bool ImmuneDeath;

    /// <summary><see cref="TakeDamage"/> and <see cref="TakeDamageMejing"/> do nothing.</summary>
    public bool HasInvincible;

    /// <summary>Start keeps the current values instead of filling up to the maxima.</summary>
    public bool NoChange;

    /// <summary>The frame step skips its death handling.</summary>
    public bool HasDie;

    public Animator? anim;
    public PlayerBehaviour? pb;
    public EnemyBehaviour? eb;

    /// <summary>Seconds a heal effect stays.</summary>
    public const float HealVFXLifetime = 4f;

    protected override void OnStart()
    {
        act1 += NoHit;
        actInc += NoHit;
        Sutiruko += NoDamage;
        STDel += NoDamageOf;
        if (!NoChange)
        {
            CurrentShield = MaxShield;
            CurrentHP = MaxHP;
        }
        TakeDamage(0, GetComponent<Collider2D>());
        eb = GetComponent<EnemyBehaviour>();
        pb = GetComponent<PlayerBehaviour>();
    }

    private void NoHit(Collider2D? c) { }
    private void NoDamage(Collider2D? c, float d) { }
    private void NoDamageOf(Collider2D? c, float d, Health h) { }

    protected override void OnFrame()
    {
        if (HealthBar.IsAlive() && Time.Time - LashHitTime >= 1f)
        {
            float k = Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
            if (HealthBar2.IsAlive()) HealthBar2.FillAmount += (HealthBar.FillAmount - HealthBar2.FillAmount) * k;
            if (ShieldBar1.IsAlive() && ShieldBar.IsAlive()) ShieldBar1.FillAmount += (ShieldBar.FillAmount - ShieldBar1.FillAmount) * k;
            HealthBar.FillAmount = Ratio(CurrentHP, MaxHP);
        }
        if (HasDie) return;
        if (ImmuneDeath) CurrentHP = MathF.Max(CurrentHP, 10f);
        if (CurrentHP <= 0) Anim?.Play("Die");
    }

    private Animator? Anim => anim.IsAlive() ? anim : anim = GetComponent<Animator>();

    /// <summary>A bar's fill: the share in [0, 1]; a maximum of 0 reads 0 instead of dividing by zero.</summary>
    public static float Ratio(float value, float max)
    {
        float r = value / max;
        return float.IsNaN(r) ? 0f : Math.Clamp(r, 0f, 1f);
    }

    // ---- damage ----------------------------------------------------------------------------

    /// <summary>
    /// A hit: the events first (carrying the incoming damage times the multiplier, with the values
    /// as they were), then the shield absorbs and health takes what passes it. Nothing at all
    /// while invincible.
    /// </summary>
    public void TakeDamage(float Damage, Collider2D? LastHit)
    {
        if (HasInvincible) return;
        float m = OverheatDMGL;
        act1.Raise(LastHit);
        Sutiruko.Raise(LastHit, m * Damage);
        STDel.Raise(LastHit, m * Damage, this);
        HealthTrail();
        LashHitTime = Time.Time;
        DMG = m * MathF.Max(0f, Damage - CurrentShield);
        DebugTexts(Damage);
        if (!(BlockIncomingPierceDamage && CurrentShield > 0)) CurrentHP = MathF.Max(0f, CurrentHP - DMG);
        CurrentShield = MathF.Max(0f, CurrentShield - m * Damage);
        HealthBarNow();
        ShieldBarNow();
    }

    /// <summary>A hit that ignores <see cref="BlockIncomingPierceDamage"/> and raises no event; nothing while invincible.</summary>
    public void TakeDamageMejing(float Damage, Collider2D? LastHit)
    {
        if (HasInvincible) return;
        Pierce(Damage);
    }

    /// <summary>As <see cref="TakeDamageMejing"/>, also through invincibility.</summary>
    public void TakeDamageHeightPierce(float Damage, Collider2D? LastHit) => Pierce(Damage);

    private void Pierce(float Damage)
    {
        float m = OverheatDMGL;
        if (ShieldBar1.IsAlive()) ShieldBar1.FillAmount = Ratio(CurrentShield, MaxShield);
        HealthTrail();
        LashHitTime = Time.Time;
        DMG = m * MathF.Max(0f, Damage - CurrentShield);
        CurrentShield = MathF.Max(0f, CurrentShield - m * Damage);
        CurrentHP = MathF.Max(0f, CurrentHP - DMG);
        HealthBarNow();
        ShieldBarNow();
    }

    /// <summary>
    /// Takes <paramref name="Damage"/> percent of the maximum health whatever the shield (and
    /// whatever invincibility); the shield still loses the amount itself, in its own units. A
    /// negative amount raises both; health stays at most <see cref="MaxHP"/>, the shield is not capped.
    /// </summary>
    public void TakeDamageUltraPierce(float Damage)
    {
        float m = OverheatDMGL;
        HealthTrail();
        LashHitTime = Time.Time;
        DMG = m * MaxHP * Damage / 100f;
        DebugTexts(Damage);
        CurrentShield = MathF.Max(0f, CurrentShield - m * Damage);
        // A negative amount heals (a caught boomerang's regain), never past the maximum.
        CurrentHP = Math.Clamp(CurrentHP - DMG, 0f, MathF.Max(0f, MaxHP));
        HealthBarNow();
    }

    /// <summary><see cref="TakeDamage"/> of a fraction of the maximum health (0.5 = half).</summary>
    [Bindable]
    public void TakeDamagePercentage(float Damage) => TakeDamage(MaxHP * Damage, null);

    private void HealthTrail()
    {
        if (HealthBar2.IsAlive() && HealthBar.IsAlive()) HealthBar2.FillAmount = HealthBar.FillAmount;
    }

    private void HealthBarNow()
    {
        if (HealthBar.IsAlive()) HealthBar.FillAmount = Ratio(CurrentHP, MaxHP);
    }

    private void ShieldBarNow()
    {
        if (ShieldBar.IsAlive()) ShieldBar.FillAmount = Ratio(CurrentShield, MaxShield);
    }

    // The debug panels are named from the opponent's side: the enemy's numbers go to the
    // player-named texts, and the other way round.
    private void DebugTexts(float Damage)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.StatDebug) return;
        Text? hpText, shieldText;
        Transform? holder;
        if (eb.IsAlive())
        {
            hpText = gm.PlayerHPDebug;
            shieldText = gm.PlayerSHDDebug;
            holder = gm.PlayerDMGDebug;
        }
        else if (pb.IsAlive())
        {
            hpText = gm.EnemyHPDebug;
            shieldText = gm.EnemySHDDebug;
            holder = gm.EnemyDMGDebug;
        }
        else
        {
            return;
        }
        if (hpText.IsAlive()) hpText.Content = Text.Invariant(CurrentHP) + "/" + Text.Invariant(MaxHP);
        if (shieldText.IsAlive()) shieldText.Content = Text.Invariant(CurrentShield) + "/" + Text.Invariant(MaxShield);
        if (gm.DamageTakeSpawn != null && holder != null && holder.Object.IsAlive())
        {
            var number = Instantiate(gm.DamageTakeSpawn, holder);
            // The newest hit first: a list that runs out of room drops the oldest, not the latest.
            number.Transform.SetAsFirstSibling();
            var label = number.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Content = "-" + Text.Invariant(Damage);
        }
    }

    // ---- healing ---------------------------------------------------------------------------

    /// <summary>Adds health up to the maximum (a negative amount takes health, past any shield); shows the heal effect. No event.</summary>
    [Bindable]
    public void Heal(float HealAmount)
    {
        CurrentHP = Math.Clamp(CurrentHP + HealAmount, 0f, MathF.Max(0f, MaxHP));
        HealthBarNow();
        if (HealVFX != null)
        {
            var fx = Instantiate(HealVFX, Transform.Position, 0f);
            Destroy(fx, HealVFXLifetime);
        }
    }

    /// <summary>Adds shield up to the maximum.</summary>
    [Bindable]
    public void CoverShieldWhenHaveShield(float HealAmount)
    {
        CurrentShield = Math.Clamp(CurrentShield + HealAmount, 0f, MathF.Max(0f, MaxShield));
        ShieldBarNow();
    }

    /// <summary><see cref="Heal"/> from a short routine (heals at once, ends a frame later).</summary>
    [Bindable]
    public void Heals(float HealAmount) => StartRoutine(OneFrame(HealAmount, shield: false));

    /// <summary><see cref="CoverShieldWhenHaveShield"/> from a short routine.</summary>
    [Bindable]
    public void CoverShield(float HealAmount) => StartRoutine(OneFrame(HealAmount, shield: true));

    private IEnumerator<Wait> OneFrame(float amount, bool shield)
    {
        if (shield) CoverShieldWhenHaveShield(amount);
        else Heal(amount);
        yield return Wait.NextFrame;
    }

    public override string ToString() => base.ToString() + " " + CurrentHP + "/" + MaxHP + " shield " + CurrentShield + "/" + MaxShield;
}
