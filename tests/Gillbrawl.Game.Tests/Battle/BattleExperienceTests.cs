/*
 * Runs one single battle to a win and checks where its experience lands when the inventory or the
 * battle record no longer matches the start. Each row prepares the fish, starts the fight,
 * disturbs the saved data and then ends the round. The total on the controller, the fish's own
 * entry, its team mate and the entry count are compared afterwards.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Which inventory entry a won single battle's experience goes to.</summary>
public class BattleExperienceTests
{
    public enum Case
    {
        EntryAtIndex,
        ShiftedList,
        TrialFish,
        SoldFish,
        NoRecord,
        NoExperienceValue,
        TwoExperienceValues,
    }

    /// <summary>
    /// The two numbers are the total reported and the value on the fish's entry; -1 means the entry
    /// must hold no Experience value. A fish with two such values gains 100 on each, hence a total
    /// of 200.
    /// </summary>
    [Theory]
    [InlineData(Case.EntryAtIndex, 100, 100)]
    [InlineData(Case.ShiftedList, 100, 100)]
    [InlineData(Case.TrialFish, 0, 0)]
    [InlineData(Case.SoldFish, 0, 0)]
    [InlineData(Case.NoRecord, 0, 0)]
    [InlineData(Case.NoExperienceValue, 0, -1)]
    [InlineData(Case.TwoExperienceValues, 200, 100)]
    public void The_fighting_fish_own_entry_gains_the_win_experience(Case row, int allXp, float onEntry)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.ExperienceOfWin = 100;
        var team = f.Team(5, 6);
        var fish = team.CupangName!;
        // Both attribute changes come before OwnTeam, so the inventory entry has them as well.
        if (row == Case.NoExperienceValue) fish.Modifer.RemoveAll(a => a.Name == "Experience");
        if (row == Case.TwoExperienceValues) fish.Modifer.Add(new Attributes("Experience", "", 0));
        var owned = f.OwnTeam(team);
        if (row == Case.TrialFish)
        {
            fish.FavoriteIndex = TrialCharacter.TrialMark;
            team.integer = Batel.NoEntry;
        }
        var s = f.Battle(stage, team);
        f.UntilFighting(s);
        var entries = s.Inventory!.ItemOnInventory;
        // Kept as a reference, so the sold fish's entry can still be read after it leaves the
        // list.
        var entry = entries.Single(e => e.ID == fish.ID);
        // The fight has already begun, so its record still holds the old index. An insert at 0
        // moves each entry up by one, and a removal lets the next entry slide into the freed
        // place.
        switch (row)
        {
            case Case.ShiftedList:
                entries.Insert(0, new TavoItemSaveData { ID = "Bahan:Batu", Name = "Batu", Count = 1, RegisterID = 50 });
                break;
            case Case.SoldFish:
                entries.Remove(entry);
                break;
            case Case.NoRecord:
                // Path.Combine drops the folder when the second part starts with a slash, so the
                // slash is trimmed first.
                File.Delete(Path.Combine(f.DataFolder, FightBaten.FileName.TrimStart('/')));
                break;
        }
        // The other fish of the team, found at the index the record points at, gains nothing.
        var other = entries.Single(e => e.ID == team.Anopang[1]!.ID);

        f.EndRound(s, playerWins: true);
        f.Seconds(5.1f);

        Assert.Equal(allXp, s.C.AllXP);
        var values = entry.Modifer.Where(a => a.Name == "Experience").Select(a => a.Quantity).ToList();
        if (onEntry < 0) Assert.Empty(values);
        else Assert.All(values, v => Assert.Equal(row is Case.SoldFish or Case.TrialFish or Case.NoRecord ? 0f : onEntry, v));
        Assert.Equal(0f, other.SearchVariableFloat("Experience"));
        Assert.Equal(owned.Count + (row == Case.ShiftedList ? 1 : row == Case.SoldFish ? -1 : 0), entries.Count);
        Assert.DoesNotContain(f.Log.Errors, e => e.Contains("Exception"));
    }
}
