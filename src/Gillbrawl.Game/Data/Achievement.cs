using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Game.Data;

/// <summary>
/// An achievement item. Its state lives in the named values of its entry ("Started", "Progress",
/// "Required", "Completed", "Claimed"); the inventory pass calls <see cref="Init"/>. The base kind
/// never completes: every achievement of the game is one of its kinds.
/// </summary>
public class Achievement : TavoItem
{
    /// <summary>The row group it is listed under.</summary>
    public float Weight;

    /// <summary>Granted when it is claimed.</summary>
    public List<Loot> Reward = new();

    // Faults already reported for this asset, one bit each: a fault seen on every pass is said once.
    private int _reported;

    public override string Typical() => "FAcv";

    public override string SubCall() => "Achievement";

    /// <summary>Sets up a new entry once: "Progress" 0, "Required" 1, "Started" 1. Kinds run this first, then their own rule.</summary>
    public virtual void Init(TavoItemSaveData dat)
    {
        if (dat.SearchVariableFloat("Started") < 0.9f)
        {
            dat.AddOveride("Progress", 0);
            dat.AddOveride("Required", 1);
            dat.AddOveride("Started", 1);
        }
    }

    /// <summary>Marks the entry claimed ("Claimed" + 1). Saves nothing: the claim's grants do.</summary>
    public void Complete(TavoItemSaveData dat) => dat.AddOveride("Claimed", 1);

    /// <summary>The entry has been claimed.</summary>
    public static bool IsClaimed(TavoItemSaveData dat) => dat.SearchVariableFloat("Claimed") > 0.9f;

    /// <summary>The entry is completed and waits for its claim.</summary>
    public static bool IsClaimable(TavoItemSaveData dat) => dat.SearchVariableFloat("Completed") > 0.9f && !IsClaimed(dat);

    public override string? Validate()
    {
        for (int i = 0; i < Reward.Count; i++)
            if (Reward[i]?.item == null) return "Reward[" + i + "].item: every reward needs an item";
        return base.Validate();
    }

    // The kinds that count while met: one more "Completed" on every pass while progress reaches the requirement.
    protected static void CountWhileMet(TavoItemSaveData dat)
    {
        if (dat.SearchVariableFloat("Progress") >= dat.SearchVariableFloat("Required")) dat.AddOveride("Completed", 1);
    }

    // The kinds that complete once.
    protected static void CompleteOnce(TavoItemSaveData dat)
    {
        if (dat.SearchVariableFloat("Completed") < 0.9f && dat.SearchVariableFloat("Progress") >= dat.SearchVariableFloat("Required"))
            dat.AddOveride("Completed", 1);
    }

    /// <summary>Fault bits for <see cref="Report"/>.</summary>
    protected const int NoInventory = 1, NoVillageMenu = 2, UnknownVillage = 4, TooFewStages = 8, BadSlot = 16;

    // A missing piece or bad field: said once per asset, as an error for content faults and a warning otherwise.
    protected void Report(int fault, string message, bool error = false)
    {
        if ((_reported & fault) != 0) return;
        _reported |= fault;
        string line = "Achievement '" + ID + "': " + message;
        if (error) Log.Error(line);
        else Log.Warning(line);
    }
}
