using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Game.Data;

/// <summary>A stage slot: a village stage, a tournament round or a tower floor, with its progress flags. A new slot has no stage and every flag clear.</summary>
public class Tenar
{
    /// <summary>The village the stage belongs to, the tournament's root, or "Tower".</summary>
    public string Root = "";

    public BattleData? battle;
    public bool IsDaily;

    /// <summary>Won.</summary>
    public bool Completed;

    /// <summary>Lost at least once.</summary>
    public bool LostAtOnce;

    /// <summary>Entered at least once.</summary>
    public bool Started;
}

/// <summary>An endless-mode drop: it happens when a uniform draw in 0..1 exceeds <see cref="Chance"/>.</summary>
public class RoundDrop
{
    public float Chance = 0.3f;
    public Loot? Barang;

    /// <summary>The round of a drop tied to one round.</summary>
    public int LootAt;

    /// <summary>The first round of a drop tested after every round.</summary>
    public int MinimalRound;
}

/// <summary>The amulets one enemy of a stage wears.</summary>
public class EnemyAzimat
{
    public List<Azimat> Azimat = new();

    /// <summary>Index of the enemy in the stage's enemy table.</summary>
    public int usedfor;
}

/// <summary>A loaner fish a stage offers, with its level and the amulets it comes with.</summary>
public class TrialCharacter
{
    /// <summary>The <see cref="TavoItemSaveData.FavoriteIndex"/> that marks a trial fish's entry.</summary>
    public const int TrialMark = -9999;

    public string Name = "";
    public int Level = 20;
    public CupangCharacter? Character;
    public List<Azimat> UsedAzimat = new();

    /// <summary>
    /// A loaner entry, not added to the inventory: made from <see cref="Character"/> with count 1,
    /// "LV" = <see cref="Level"/>, marked <see cref="TrialMark"/>, with the bonuses of every
    /// loaned amulet whatever its activation (which saves the inventory).
    /// </summary>
    public TavoItemSaveData Realize()
    {
        if (Character == null)
            throw new InvalidOperationException("Trial fish '" + Name + "': Character is not set, so there is no fish to lend.");
        var fish = TavoItemSaveData.MakeFromRawItem(Character, 1);
        fish.SetOveride("LV", Level);
        fish.FavoriteIndex = TrialMark;
        var amulets = new List<TavoItemSaveData>(UsedAzimat.Count);
        for (int i = 0; i < UsedAzimat.Count; i++)
        {
            if (UsedAzimat[i] == null)
            {
                Log.Error("Trial fish '" + Name + "': UsedAzimat[" + i + "] is empty; it is left out.");
                continue;
            }
            amulets.Add(TavoItemSaveData.MakeFromRawItem(UsedAzimat[i], 1));
        }
        return WorldCalculator.CombineAzimat(fish, amulets);
    }
}
