/*
 * Lowers a meter, the record's first value, with each application and mirrors whether it is spent
 * into a flag on the host's animator. The start looks up the animator and then applies the first
 * step itself, so it has to run before later applications and the end, which reuse that reference.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Vanishing built by applications: once the meter is spent the animator's "Completed" flag fades the fish out, until the end.</summary>
public class BuildupInvisible : StatusEffectBase, IContentSelfCheck
{
    /// <summary>The host's animator (per record).</summary>
    public Animator? Anim;

    public const string CompletedFlag = "Completed";

    private static readonly float[] NoQuality = Array.Empty<float>();
    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Anim = Instancer.GetComponent<Animator>();
        if (!Usable(b)) return;
        if (b.Float[0] <= 0) OnStatusStack(Instancer, b, NoQuality);
        OnStatusStack(Instancer, b, Gus);
    }

    /// <summary>
    /// Guards each read of the first value, which would throw on an empty list.
    /// </summary>
    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count > 0) return true;
        EffectRecords.ReportOnce(ref _reported, "BuildupInvisible '" + Name + "': needs a first value (its meter); it does nothing.");
        return false;
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        // With Quality 200 and strength 1 a step takes 0.2, so a meter of 0.5 is spent on the
        // third application.
        b.Float[0] -= EffectRecords.Strength(Gus) * Quality / 1000f;
        EffectRecords.Refresh(b);
        Anim?.SetBool(CompletedFlag, b.Float[0] <= 0);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        // The animator may be gone by now; a living one would otherwise keep the flag set.
        if (Anim.IsAlive()) Anim.SetBool(CompletedFlag, false);
    }

    /// <summary>The opponent's health (none while the opponent is absent).</summary>
    public Health? GetTarget(Health TargetActor) => EffectRecords.Opponent(TargetActor);

    public string? Validate() => MeterChecks.Check(this, 1, phased: false);
}
