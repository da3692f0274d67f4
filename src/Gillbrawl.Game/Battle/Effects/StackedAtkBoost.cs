using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Damage that grows with time: one stack every <see cref="Per"/> seconds (the first at once) up
/// to <see cref="Max"/>, each worth <see cref="StackPower"/> percent of the level-scaled damage,
/// held in one entry of the host's damage multipliers that the end gives back. F0 is the timer,
/// F1 the stacks.
/// </summary>
public class StackedAtkBoost : StatusEffectBase, IContentSelfCheck
{
    public float Max = 5f;

    /// <summary>Seconds between two timed stacks.</summary>
    public float Per = 10f;

    /// <summary>Percent of the level-scaled damage per stack.</summary>
    public float StackPower = 0.6f;

    /// <summary>A second application also adds a stack (and restarts the timer).</summary>
    public bool AddWhenDoubled;

    /// <summary>Index of the own entry in the damage multipliers (per record).</summary>
    public int Last;

    // What the own entry last held: how it is found again once the list has shifted.
    private float _written;
    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        _written = 0f;
        Last = -1;
        var ca = Instancer.GetComponent<CharacterAttribution>();
        if (ca == null) return;
        ca.DMGMultiplier.Add(0f);
        Last = ca.DMGMultiplier.Count - 1;
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count >= 2) return true;
        EffectRecords.ReportOnce(ref _reported, "StackedAtkBoost '" + Name + "': needs two values (timer, stacks); it does nothing.");
        return false;
    }

    private void OneStack(SceneObject host, StatusEffectRecive b)
    {
        if (b.Float[1] >= Max) return;
        var ca = host.GetComponent<CharacterAttribution>();
        if (ca != null && OwnedEntry.Write(ca.DMGMultiplier, ref Last, ref _written, (b.Float[1] + 1) * StackPower / 100f))
            ca.CalculateDMG();
        b.Float[1] += 1;
        b.Float[0] = Per;
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!Usable(b)) return;
        b.Float[0] -= Instancer.World!.Time.DeltaTime;
        EffectRecords.SetCounter(b, b.Float[1]);
        EffectRecords.SetBar(b, Per, b.Float[0]);
        if (b.Float[0] <= 0 && b.Float[1] < Max)
        {
            OneStack(Instancer, b);
            b.Float[1] = Math.Clamp(b.Float[1], 0f, Max);
        }
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (AddWhenDoubled && Usable(b)) OneStack(Instancer, b);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var ca = Instancer.GetComponent<CharacterAttribution>();
        if (ca != null && Last >= 0) OwnedEntry.Remove(ca.DMGMultiplier, _written);
    }

    public string? Validate() => OwnedEntry.NeedsValues(this, 2, "timer, stacks");
}
