using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Slowing, freezing and stunning built by hits. Each application lowers the meter; with
/// <see cref="SpeedMultiplier"/> above -1 the speed follows the meter (never below
/// <see cref="MaxSpeed"/>), with <see cref="Prevent"/> the meter recovers after a pause, with
/// <see cref="Stun"/> a spent meter stops the host until the end. The end lifts everything and,
/// with a spent meter, implodes.
/// </summary>
public class Slowness : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Made under the host at the end when the meter is below 0.</summary>
    public SceneObject? ImplosionObject;

    /// <summary>Visual while frozen.</summary>
    public SceneObject? FreezedEffect;

    /// <summary>The meter recovers after a pause.</summary>
    public bool Prevent;

    /// <summary>Seconds of pause after each application before recovery.</summary>
    public float PreventDuration = 1f;

    /// <summary>Factor of the opponent's damage dealt at the end.</summary>
    public float ImplosionDamagePercentage = 2f;

    /// <summary>Above -1: the walking speed follows the meter.</summary>
    public float SpeedMultiplier = -1f;

    /// <summary>Lowest speed fraction.</summary>
    public float MaxSpeed = 0.2f;

    /// <summary>Added once when the meter is spent.</summary>
    public StatusEffectBase? SubEffect;

    /// <summary>Pause left before recovery (per record).</summary>
    public float PreD;

    /// <summary><see cref="SubEffect"/> has been added (per record).</summary>
    public bool blm;

    /// <summary>The frozen visual (per record).</summary>
    public SceneObject? SpawnedEffect;

    /// <summary>A spent meter stops the host.</summary>
    public bool Stun = true;

    public const string IdleState = "Idle";

    private static readonly float[] NoQuality = Array.Empty<float>();
    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        if (!Usable(b)) return;
        if (b.Float[0] <= 0) OnStatusStack(Instancer, b, NoQuality);
        OnStatusStack(Instancer, b, Gus);
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count > 0) return true;
        EffectRecords.ReportOnce(ref _reported, "Slowness '" + Name + "': needs a first value (its meter); it does nothing.");
        return false;
    }

    private float SpeedShare(StatusEffectRecive b) => Math.Clamp(b.Float[0] / EffectRecords.FirstValue(this), MaxSpeed, 100f);

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        if (Prevent) PreD = PreventDuration;
        b.Float[0] -= EffectRecords.Strength(Gus) * Quality / 1000f;
        var mv = Instancer.GetComponent<Movement>();
        if (SpeedMultiplier > -1 && mv != null) mv.CalcMovementSpeed = mv.MovementSpeed * SpeedShare(b);
        EffectRecords.SetBar(b, EffectRecords.FirstValue(this), b.Float[0]);
        if (!Stun)
        {
            EffectRecords.Refresh(b);
            return;
        }
        if (Instancer.GetComponent<EnemyAIAttack>() != null)
        {
            if (b.Float[0] < 0) Hold(Instancer, enemy: true);
            else EffectRecords.Refresh(b);
        }
        if (SubEffect != null && b.Float[0] <= 0 && !blm)
        {
            GlobaCer?.AddEffect(SubEffect);
            blm = true;
        }
        if (mv != null)
        {
            if (b.Float[0] > 0) EffectRecords.Refresh(b);
            else Hold(Instancer, enemy: false);
        }
    }

    private static void Hold(SceneObject host, bool enemy)
    {
        host.GetComponent<Animator>()?.Play(IdleState);
        if (enemy)
        {
            // "Idle" cuts a scripted move's clips before the event that closes it.
            host.GetComponent<DekiFlamboyanMechanic>()?.CutShort();
            EffectRecords.DisableTargets(host, true);
            return;
        }
        var mv = host.GetComponent<Movement>();
        if (mv != null) mv.Disabled = true;
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!Usable(b)) return;
        if (Prevent)
        {
            PreD -= Instancer.World!.Time.DeltaTime;
            if (PreD <= 0)
            {
                float first = EffectRecords.FirstValue(this);
                b.Float[0] = Math.Clamp(b.Float[0] + Instancer.World.Time.DeltaTime, -1f, first);
                EffectRecords.SetBar(b, first, b.Float[0]);
                if (SpeedMultiplier > -1)
                {
                    float share = SpeedShare(b);
                    var mv = Instancer.GetComponent<Movement>();
                    if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed * share;
                    var flyer = Instancer.GetComponent<FliyingEnemyAI>();
                    if (flyer != null && Instancer.GetComponent<EnemyAIAttack>() != null) flyer.CalculatedSpeed = flyer.Speed * share;
                }
            }
        }
        if (!Stun) return;
        if (b.Float[0] < 0 && FreezedEffect != null && !SpawnedEffect.IsAlive())
            SpawnedEffect = Instancer.World!.Instantiate(FreezedEffect, Instancer.Transform);
        if (b.Float[0] < 0 && Instancer.GetComponent<EnemyAIAttack>() != null) Hold(Instancer, enemy: true);
        if (b.Float[0] <= 0 && Instancer.GetComponent<Movement>() != null) Hold(Instancer, enemy: false);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (SpawnedEffect.IsAlive()) Instancer.World?.Destroy(SpawnedEffect);
        SpawnedEffect = null;
        if (ImplosionObject != null && b.Float.Count > 0 && b.Float[0] < 0)
        {
            Instancer.World?.Instantiate(ImplosionObject, Instancer.Transform);
            var hp = Instancer.GetComponent<Health>();
            // No opponent in the arena: the implosion shows but deals nothing.
            var opponent = hp != null ? GetTarget(hp) : null;
            var stats = opponent?.GetComponent<CharacterAttribution>();
            if (hp != null && stats != null) hp.TakeDamage(ImplosionDamagePercentage * stats.BaseDMG, null);
        }
        // The restores run whatever happened above.
        if (Instancer.GetComponent<EnemyAIAttack>() != null) EffectRecords.DisableTargets(Instancer, false);
        var mv = Instancer.GetComponent<Movement>();
        if (mv != null) mv.Disabled = false;
        if (SpeedMultiplier > -1)
        {
            if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed;
            var flyer = Instancer.GetComponent<FliyingEnemyAI>();
            if (flyer != null) flyer.CalculatedSpeed = flyer.Speed;
        }
    }

    /// <summary>The opponent's health (none while the opponent is absent).</summary>
    public Health? GetTarget(Health TargetActor) => EffectRecords.Opponent(TargetActor);

    public string? Validate() => MeterChecks.Check(this, 1, phased: false);
}
