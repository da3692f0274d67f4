using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Maximum health that grows with time: a stack every <see cref="Per"/> seconds up to
/// <see cref="Max"/>, each <see cref="StackPower"/> percent of the level-scaled health in one
/// entry of the health multipliers (found by its value), healing <see cref="SubHeal"/> percent
/// of the new maximum. The entry stays after the end. F0 is the timer, F1 the stacks.
/// </summary>
public class StackedHealthBoost : StatusEffectBase, IContentSelfCheck
{
    public float Max = 5f;
    public float Per = 10f;
    public float StackPower = 0.6f;

    /// <summary>Percent of the maximum health healed per stack.</summary>
    public float SubHeal = 0.6f;

    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Instancer.GetComponent<CharacterAttribution>()?.HPMultiplier.Add(0f);
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!StackRhythm.Tick(Instancer, b, Per, Max, ref _reported, Name)) return;
        var ca = Instancer.GetComponent<CharacterAttribution>();
        if (ca != null)
        {
            OwnedEntry.Replace(ca.HPMultiplier, b.Float[1] * StackPower / 100f, (b.Float[1] + 1) * StackPower / 100f);
            ca.CalculateHP();
        }
        var hp = Instancer.GetComponent<Health>();
        hp?.Heal(hp.MaxHP * SubHeal / 100f);
        StackRhythm.Counted(b, Per, Max);
    }

    public string? Validate() => OwnedEntry.NeedsValues(this, 2, "timer, stacks");
}

/// <summary>
/// Maximum shield that grows with time: a stack every <see cref="Per"/> seconds up to
/// <see cref="Max"/> raises the health's maximum shield by <see cref="StackPower"/> percent and
/// fills <see cref="SubHeal"/> percent of the raised maximum. Stats that rewrite the maximum every
/// frame take the raise back; the shield gained stays.
/// </summary>
public class StackedShieldBoost : StatusEffectBase, IContentSelfCheck
{
    public float Max = 5f;
    public float Per = 10f;
    public float StackPower = 0.6f;
    public float SubHeal = 0.6f;

    private bool _reported;

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!StackRhythm.Tick(Instancer, b, Per, Max, ref _reported, Name)) return;
        var hp = Instancer.GetComponent<Health>();
        if (hp != null)
        {
            hp.MaxShield += hp.MaxShield * StackPower / 100f;
            hp.CoverShieldWhenHaveShield(hp.MaxShield * SubHeal / 100f);
        }
        StackRhythm.Counted(b, Per, Max);
    }

    public string? Validate() => OwnedEntry.NeedsValues(this, 2, "timer, stacks");
}

/// <summary>The timed rhythm of the stacking boosts: F0 counts down, F1 counts the stacks.</summary>
internal static class StackRhythm
{
    /// <summary>The frame's count-down, counter and bar; true when a stack is due.</summary>
    public static bool Tick(SceneObject host, StatusEffectRecive b, float per, float max, ref bool reported, string name)
    {
        if (b.Float.Count < 2)
        {
            EffectRecords.ReportOnce(ref reported, "Stacking effect '" + name + "': needs two values (timer, stacks); it does nothing.");
            return false;
        }
        b.Float[0] -= host.World!.Time.DeltaTime;
        EffectRecords.SetCounter(b, b.Float[1]);
        EffectRecords.SetBar(b, per, b.Float[0]);
        return b.Float[0] <= 0 && b.Float[1] < max;
    }

    /// <summary>After a stack: one more, the timer again, the count kept in range.</summary>
    public static void Counted(StatusEffectRecive b, float per, float max)
    {
        b.Float[1] += 1;
        b.Float[0] = per;
        b.Float[1] = Math.Clamp(b.Float[1], 0f, max);
    }
}
