using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Data;

/// <summary>
/// A mystery box: opening one draws a reward from weighted tiers, with a guarantee that gives
/// a tier's reward at a set number of boxes opened before.
/// </summary>
public class KotakMisteri : TavoItem
{
    /// <summary>The tiers: <see cref="Loot.weight"/>, <see cref="Loot.PtReq"/> (negative: no guarantee) and the rewards in <see cref="Loot.array"/>.</summary>
    public List<Loot> dapatkan = new();

    /// <summary>Block size of the guarantee rule.</summary>
    public int ResetionPT = 70;

    // Worked out on the first draw of the run and kept; not designer data.
    internal bool isInitialized;
    internal float _totalWeight;

    public override string Typical() => "Gacha";

    /// <summary>
    /// Draws one reward with the published inventory's world random, counting the boxes of this
    /// ID opened before from the shop on the inventory's object (none there: 0). Throws
    /// "Reward generation failed!" when no tier is chosen.
    /// </summary>
    public Loot GetRandomItem()
    {
        var inventory = TavoInventory.FindLive();
        var random = inventory?.Random ?? World.Current?.Random
            ?? throw new InvalidOperationException("Mystery box '" + ID + "': no world is running to draw with.");
        int openedBefore = inventory?.GetComponent<TokoJajan>()?.GetGachaHis(ID) ?? 0;
        return GetRandomItem(random, openedBefore);
    }

    /// <summary>Draws one reward, <paramref name="openedBefore"/> boxes of this ID having been opened.</summary>
    public Loot GetRandomItem(GameRandom random, int openedBefore)
    {
        if (!isInitialized)
        {
            float total = 0;
            foreach (var tier in dapatkan) total += tier.weight;
            _totalWeight = total;
            isInitialized = true;
        }
        return Choose(random.Range(0f, _totalWeight), openedBefore, random);
    }

    /// <summary>The draw for a given weight point <paramref name="a"/>; <paramref name="random"/> picks the reward inside the tier.</summary>
    internal Loot Choose(float a, int openedBefore, GameRandom random)
    {
        int b = openedBefore;
        // Later tiers win a tie, so the scan runs from the last.
        for (int t = dapatkan.Count - 1; t >= 0; t--)
        {
            var tier = dapatkan[t];
            if (tier.PtReq < 0) continue;
            int c = 1;
            for (int i = 0; i < ResetionPT; i++)
                if (b > (long)ResetionPT * c) c++;
            if (b == tier.PtReq - c) return Pick(tier, t, random);
        }
        for (int t = 0; t < dapatkan.Count; t++)
        {
            var tier = dapatkan[t];
            if (tier.weight >= a) return Pick(tier, t, random);
            a -= tier.weight;
        }
        throw new InvalidOperationException("Reward generation failed!");
    }

    private Loot Pick(Loot tier, int index, GameRandom random)
    {
        if (tier.array == null || tier.array.Count == 0)
            throw new InvalidOperationException("Mystery box '" + ID + "': dapatkan[" + index + "] has no rewards in its array to draw from.");
        return tier.array[random.Range(0, tier.array.Count)];
    }

    public override string? Validate()
    {
        for (int t = 0; t < dapatkan.Count; t++)
        {
            var tier = dapatkan[t];
            if (tier == null) return "dapatkan[" + t + "]: expected a tier, found null";
            if (!(tier.weight >= 0)) return "dapatkan[" + t + "].weight: expected a weight of 0 or more, found " + tier.weight;
            if (tier.array == null || tier.array.Count == 0) return "dapatkan[" + t + "].array: every tier needs at least one reward";
            for (int i = 0; i < tier.array.Count; i++)
                if (tier.array[i]?.item == null) return "dapatkan[" + t + "].array[" + i + "].item: every reward needs an item";
        }
        return base.Validate();
    }
}
