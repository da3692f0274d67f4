using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A charge gathered over time: every <see cref="Cooldown"/> seconds one more charge (F1, up to
/// <see cref="MaxCharge"/>) speeds the fighter and its animation up; applying the effect again
/// is a release (the trigger <see cref="ReleaseTrigger"/>, speeds back to normal) once enough
/// charges are in, and a hit with too few charges breaks it. F0 is the charge timer, F2 the
/// release cool-down of <see cref="AA"/>. The end leaves speeds, parameters and the damage entry.
/// </summary>
public class ChargeTimer : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Movement speed per charge: percent at a charge step, flat with <see cref="EE"/>.</summary>
    public float MovemultiplierPerCharge = 5f;

    /// <summary>Animation speed per charge, percent.</summary>
    public float MotionMultiplierPerCharge = 10f;

    /// <summary>Damage per charge, percent; 0: no damage entry.</summary>
    public float AttackBonusPerCharge;

    public int MaxCharge = 10;

    /// <summary>Seconds per charge, and the release cool-down.</summary>
    public float Cooldown = 5f;

    /// <summary>Charges needed for a release, and to survive a hit.</summary>
    public float MinimalCharge = 2f;

    /// <summary>Charges do not grow by time; a hit does not stop the timer.</summary>
    public bool Uptime;

    public string ReleaseTrigger = "Release";

    /// <summary>Use the release cool-down F2: the charges drop one cool-down after a release.</summary>
    public bool AA;

    /// <summary>Write the charge's speeds every frame (the flat form).</summary>
    public bool EE;

    /// <summary>Flying enemies gain a flat speed per charge.</summary>
    public bool FlatMovementSpeed;

    /// <summary>The world bar, taken at the first update (per record).</summary>
    public Slider? sll;

    /// <summary>Index of the own damage entry (per record).</summary>
    public int Last;

    /// <summary>The charge timer runs (per record).</summary>
    public bool StillUpdate = true;

    public const string MotionSpeed = "MotionSpeed";
    public const string CurrentCharge = "CurrentCharge";

    private float _written;
    private Health? _hp;
    private Action<Collider2D?, float, Health>? _disturb;
    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        _disturb = Distrurb;
        _hp = Instancer.GetComponent<Health>();
        if (_hp != null) _hp.STDel += _disturb;
        sll = null;
        _written = 0f;
        Last = -1;
        if (AttackBonusPerCharge != 0)
        {
            var ca = Instancer.GetComponent<CharacterAttribution>();
            if (ca != null)
            {
                ca.DMGMultiplier.Add(0f);
                Last = ca.DMGMultiplier.Count - 1;
            }
        }
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!Usable(b)) return;
        var f = b.Float;
        float dt = Instancer.World!.Time.DeltaTime;
        f[1] = Math.Clamp(f[1], 0f, MaxCharge);
        if (sll == null) sll = EffectRecords.WorldBar(b);
        if (AA)
        {
            if (f[1] >= 1 && f[2] < 0)
            {
                f[1] = 0;
                f[2] = Cooldown;
            }
            f[2] -= dt;
        }
        if (StillUpdate)
        {
            f[0] -= dt;
            EffectRecords.SetCounter(b, f[1]);
            EffectRecords.SetBar(b, Cooldown, AA ? Cooldown - f[2] : f[0]);
            var anim = Instancer.GetComponent<Animator>();
            var mv = Instancer.GetComponent<Movement>();
            if (EE)
            {
                anim?.SetFloat(MotionSpeed, 1 + f[1] * MotionMultiplierPerCharge / 100f);
                if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed + MovemultiplierPerCharge * f[1];
            }
            if (f[0] <= 0 && f[1] < MaxCharge)
            {
                anim?.SetFloat(MotionSpeed, 1 + f[1] * MotionMultiplierPerCharge / 100f);
                if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed * (1 + MovemultiplierPerCharge / 100f * f[1]);
                var flyer = Instancer.GetComponent<FliyingEnemyAI>();
                if (flyer != null)
                    flyer.CalculatedSpeed = flyer.Speed + f[1] * (FlatMovementSpeed ? MovemultiplierPerCharge : flyer.Speed * MovemultiplierPerCharge / 100f);
                if (Uptime) anim?.SetFloat(CurrentCharge, f[1]);
                else f[1] += 1;
                f[0] = Cooldown;
            }
        }
        f[1] = Math.Clamp(f[1], 0f, MaxCharge);
    }

    /// <summary>A release: the skill applies the effect again.</summary>
    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        var f = b.Float;
        if (AttackBonusPerCharge != 0 && f[1] < MaxCharge)
        {
            var ca = Instancer.GetComponent<CharacterAttribution>();
            if (ca != null && Last >= 0 && OwnedEntry.Write(ca.DMGMultiplier, ref Last, ref _written, (f[1] + 1) * AttackBonusPerCharge / 100f))
                ca.CalculateDMG();
        }
        f[1] += 1;
        if (AA)
        {
            f[2] = Cooldown;
            Log.Info("ChargeTimer '" + Name + "': release cool-down " + Text.Invariant(Cooldown));
        }
        if (f[1] > MinimalCharge)
        {
            var anim = Instancer.GetComponent<Animator>();
            if (anim != null)
            {
                anim.SetTrigger(ReleaseTrigger);
                anim.SetFloat(CurrentCharge, f[1]);
                anim.SetFloat(MotionSpeed, 1f);
            }
            var mv = Instancer.GetComponent<Movement>();
            if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed;
        }
        else
        {
            // Too few charges: the charge is lost at the next count-down.
            b.UpdateDuration = 0;
        }
    }

    /// <summary>The host is about to be hit: too few charges break the charge; without <see cref="Uptime"/> the timer stops for good.</summary>
    public void Distrurb(Collider2D? cd, float d, Health hp)
    {
        var b = ser;
        if (b == null || b.HasEnded || b.Float.Count < 3) return;
        if (b.Float[1] < MinimalCharge) b.UpdateDuration = 0;
        if (!Uptime) StillUpdate = false;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (_hp.IsAlive() && _disturb != null) _hp.STDel -= _disturb;
        _hp = null;
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count >= 3) return true;
        EffectRecords.ReportOnce(ref _reported, "ChargeTimer '" + Name + "': needs three values (timer, charges, release cool-down); it does nothing.");
        return false;
    }

    public string? Validate() => OwnedEntry.NeedsValues(this, 3, "timer, charges, release cool-down");
}
