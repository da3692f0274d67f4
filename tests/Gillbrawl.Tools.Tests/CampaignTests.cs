using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Tools.Tests;

/// <summary>
/// A new player's campaign through the menus of the shipped content, short forms of the balance
/// tool's <c>--campaign</c>: a few seconds each.
/// </summary>
[Collection(nameof(BalanceTests))]
public class CampaignTests
{
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    private static CampaignReport Play(string data, IReadOnlyList<int>? slots, bool modes, int fights)
    {
        using var run = new CampaignRun(new CampaignOptions(Content, data, Slots: slots, Modes: modes, MaxFights: fights));
        return run.Play();
    }

    [Fact]
    public void Stages_1_and_2_and_the_first_story_from_an_empty_folder_are_booked_in_the_save_files()
    {
        using var data = new TempFolder();
        var report = Play(data.Path, new[] { 1, 2, 9 }, modes: false, fights: 12);

        Assert.True(report.Stopped.Length == 0, report.Stopped);
        // What the result carrier wrote, read back as the next start reads it.
        var store = new SaveStore(data.Path);
        Assert.True(store.TryLoad<List<KampungTeramankan>>(AmankanKampung.FileName, out var progress));
        foreach (int level in new[] { 0, 1, 8 })
            Assert.Contains(progress, p => p.Root == CampaignRun.Village && p.Level == level && p.Completed);
        Assert.DoesNotContain(progress, p => p.Root == CampaignRun.Village && p.Level == 2 && p.Completed);

        // The fish of stage 1's first win, as the stage file names it, is in the inventory file.
        var library = new ContentLibrary(Content, new ContentTypes().Add(typeof(GameManager).Assembly));
        var firstWin = library.Load<BattleData>("stages/Citarung_1").RewardWinFirst.Find(l => l.item is CupangCharacter)?.item;
        Assert.NotNull(firstWin);
        Assert.True(store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var inventory));
        Assert.Contains(inventory, e => e.ID == firstWin!.ID);

        // Each stage was fought until it was won, the story read once, each stage's own fight last.
        Assert.Equal(CampaignResult.Won, report.Rows.FindLast(r => r.Entered.StartsWith("Citarung 1 ", StringComparison.Ordinal))!.Result);
        Assert.Equal(CampaignResult.Won, report.Rows.FindLast(r => r.Entered.StartsWith("Citarung 2 ", StringComparison.Ordinal))!.Result);
        Assert.Single(report.Rows, r => r.Kind == CampaignKind.Story && r.Result == CampaignResult.Done);
        Assert.Equal(new[] { 1, 2, 9 }, report.Completed[CampaignRun.Village]);
        // Played as a player taps: no second tap on a load under way, nothing the game warns about.
        Assert.True(report.Warnings.Count == 0, string.Join("\n", report.Warnings));
        // The stage-2 pick is the strongest card: no fish the player owns nor any the stage lends is above it.
        var second = report.Rows.FindLast(r => r.Entered.StartsWith("Citarung 2 ", StringComparison.Ordinal))!;
        var picked = Assert.Single(second.Fish);
        foreach (var e in inventory)
            if (e.ID.StartsWith("Cupang:", StringComparison.Ordinal)) Assert.True(picked.Level >= e.SearchVariableFloat("LV"), picked + " picked over " + e.Name);
        foreach (var lent in library.Load<BattleData>("stages/Citarung_2").TC)
            Assert.True(picked.Level >= lent.Level, picked + " picked over the lent " + lent.Name + " L" + lent.Level);
    }

    [Fact]
    public void A_completed_mission_is_claimed_on_the_mission_screen_and_stage_1_with_its_mission_lifts_the_fame_cap()
    {
        using var data = new TempFolder();
        var report = Play(data.Path, new[] { 1 }, modes: false, fights: 3);

        Assert.True(report.Stopped.Length == 0, report.Stopped);
        var claimed = Assert.Single(report.Rows, r => r.Kind == CampaignKind.Mission && r.Entered == "Misi Langkah Pertama");
        Assert.Contains("fame progress +", claimed.Note);
        // Claimed after the fight that completed it, with the player's own fish on the row.
        Assert.True(report.Rows.IndexOf(claimed) > report.Rows.FindIndex(r => r.IsFight && r.Result == CampaignResult.Won));
        Assert.NotEmpty(claimed.Fish);
        // The claim reached the file: the mission is marked claimed there.
        var store = new SaveStore(data.Path);
        Assert.True(store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var inventory));
        Assert.True(Achievement.IsClaimed(inventory.Find(e => e.ID == "Misi:Pemula")!));
        // The first win's fame and its mission's together pass the first fame level: the fish may grow to level 2 from here.
        Assert.Equal(2, claimed.Fame);
        Assert.Contains("fame 1 to 2", claimed.Note);
    }

    [Fact]
    public void Without_missions_nothing_is_claimed()
    {
        using var data = new TempFolder();
        using var run = new CampaignRun(new CampaignOptions(Content, data.Path, Slots: new[] { 1 }, Modes: false, MaxFights: 3, Missions: false));
        var report = run.Play();

        Assert.True(report.Stopped.Length == 0, report.Stopped);
        Assert.DoesNotContain(report.Rows, r => r.Kind == CampaignKind.Mission);
        var store = new SaveStore(data.Path);
        Assert.True(store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var inventory));
        // The first win's own fame progress alone, short of the first fame level: the mission's is still waiting for its claim.
        var library = new ContentLibrary(Content, new ContentTypes().Add(typeof(GameManager).Assembly));
        int firstWin = library.Load<BattleData>("stages/Citarung_1").RewardWinFirst.Find(l => l.item?.ID == "Database:FameProgress")!.CountMin;
        Assert.Equal(firstWin, inventory.Find(e => e.ID == "Database:FameProgress")!.Count);
        Assert.Equal(1, inventory.Find(e => e.ID == TavoInventory.FameID)!.Count);
        Assert.False(Achievement.IsClaimed(inventory.Find(e => e.ID == "Misi:Pemula")!));
    }

    // The fought stages of the three villages in the order the village screen opens them, with the village each is in.
    public static TheoryData<string, string, int> VillageStages()
    {
        var data = new TheoryData<string, string, int>();
        var villages = new[] { ("Kampung Citarung", "Citarung", 8), ("Kampung Cibiru", "Cibiru", 4), ("Kampung Cimanuk", "Cimanuk", 5) };
        foreach (var (village, file, count) in villages)
            for (int slot = 1; slot <= count; slot++) data.Add(village, "stages/" + file + "_" + slot, slot);
        return data;
    }

    /// <summary>
    /// The fame cap holds every fish at the fame level, and fame comes from first wins and the
    /// stage missions: what the stages before this one pay must bring the fame level (and so the
    /// fish) to within two levels of this stage's enemy, or the curve stalls there.
    /// </summary>
    [Theory]
    [MemberData(nameof(VillageStages))]
    public void The_first_wins_before_a_stage_lift_the_fame_cap_to_within_two_levels_of_its_enemy(string village, string stagePath, int slot)
    {
        var library = new ContentLibrary(Content, new ContentTypes().Add(typeof(GameManager).Assembly));
        var missions = new List<SlayEnemyAcv>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "items"), "Misi_*.json"))
            if (library.Load<TavoItem>("items/" + Path.GetFileNameWithoutExtension(file)) is SlayEnemyAcv m) missions.Add(m);
        int progress = 0;
        foreach (var (v, path, s) in VillageStages().Select(row => ((string)row[0], (string)row[1], (int)row[2])))
        {
            if (path == stagePath) break;
            progress += FameOf(library.Load<BattleData>(path).RewardWinFirst);
            foreach (var m in missions)
                if (m.Root == v && m.Level == s) progress += FameOf(m.Reward);
        }
        int fame = 1;
        while (progress > WorldCalculator.GetFameUpReq(fame))
        {
            progress -= (int)WorldCalculator.GetFameUpReq(fame);
            fame++;
        }
        var stage = library.Load<BattleData>(stagePath);
        Assert.True(fame >= stage.CupangLevel - 2, village + " " + slot + " (" + stage.Name + "): its enemy is level " + stage.CupangLevel + ", the first wins before it reach fame " + fame);
    }

    private static int FameOf(List<Loot> rewards)
    {
        int n = 0;
        foreach (var loot in rewards)
            if (loot.item?.ID == "Database:FameProgress") n += loot.CountMin;
        return n;
    }

    [Fact]
    public void Past_five_fights_the_player_waits_on_the_village_screen_for_stamina_a_point_at_most_every_ten_minutes()
    {
        const int fights = 14;
        using var data = new TempFolder();
        // Every new fame level refills the stamina, and the village's first wins and the missions
        // bring one nearly every stage: stages 1 and 2, then the tournament and the tower with no mission
        // claimed, spend the five points with no new fame level to refill them.
        using var run = new CampaignRun(new CampaignOptions(Content, data.Path, Slots: new[] { 1, 2 }, Rounds: 8, Floors: 8, MaxFights: fights, Missions: false));
        var report = run.Play();

        Assert.Equal(fights, report.Fights);
        Assert.Equal("the cap of " + fights + " fights", report.Stopped);
        // Five points at the first start and one refill at fame 2: a fight later on needed the clock.
        Assert.Contains(report.Rows, r => r.IsFight && r.MinutesWaited > 0);
        foreach (var r in report.Rows)
        {
            if (!r.IsFight) continue;
            Assert.True(r.Stamina >= 1, "fight " + r.Fight + " started with " + r.Stamina + " stamina");
            Assert.InRange(r.MinutesWaited, 0, 10);
        }
        // The fights numbered in order, one row each.
        var numbers = report.Rows.FindAll(r => r.IsFight).ConvertAll(r => r.Fight);
        Assert.Equal(Enumerable.Range(1, fights), numbers);
        // A mode refused for too few fish names the fish the player had, fewer than it needs.
        foreach (var r in report.TooFewFish)
        {
            var counts = r.Note.Split(" of ");
            Assert.Equal(r.Fish.Count, int.Parse(counts[0], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(int.Parse(counts[1], System.Globalization.CultureInfo.InvariantCulture) > r.Fish.Count, r.Entered + ": " + r.Note);
        }
    }

    [Fact]
    public void A_pick_screen_whose_confirmation_waits_for_the_team_is_answered_without_stacking_screens()
    {
        // Seed 6's first tower floor opened its pick screen before the controller knew the team:
        // the highlighted card's confirmation lit a moment later, and the picker must wait for it.
        using var data = new TempFolder();
        using var run = new CampaignRun(new CampaignOptions(Content, data.Path, Seed: 6, MaxFights: 4));
        var report = run.Play();

        Assert.Equal("the cap of 4 fights", report.Stopped);
        var tower = Assert.Single(report.Rows, r => r.IsFight && r.Kind == CampaignKind.Tower);
        Assert.Equal(3, tower.Fish.Count);
    }

    [Fact]
    public void A_second_boss_of_the_day_waits_for_the_next_game_day_and_is_fought_there()
    {
        using var data = new TempFolder();
        using var run = new CampaignRun(new CampaignOptions(Content, data.Path, Slots: new[] { 1, 2, 9 }, Rounds: 0, Floors: 0, Bosses: 2, MaxFights: 12));
        var report = run.Play();

        Assert.True(report.Stopped.Length == 0, report.Stopped);
        var bosses = report.Rows.FindAll(r => r.IsFight && r.Kind == CampaignKind.Boss);
        Assert.Equal(2, bosses.Count);
        Assert.StartsWith("Bos Hari Ini day 1", bosses[0].Entered);
        Assert.StartsWith("Bos Hari Ini day 2", bosses[1].Entered);
        // The first boss came with the day it was drawn on; the second after the clock ran to the next boundary, within a day.
        Assert.DoesNotContain("next day", bosses[0].Note);
        var wait = System.Text.RegularExpressions.Regex.Match(bosses[1].Note, @"after (\d+) min to the next day");
        Assert.True(wait.Success, bosses[1].Note);
        Assert.InRange(int.Parse(wait.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 24 * 60);
        Assert.DoesNotContain(report.Rows, r => r.IsFight && r.Kind is CampaignKind.Tournament or CampaignKind.Tower);
    }

    [Theory]
    [InlineData("1-3,9", new[] { 1, 2, 3, 9 })]
    [InlineData("2", new[] { 2 })]
    [InlineData("9,1", new[] { 9, 1 })]
    public void Slot_lists_read_ranges_and_keep_their_order(string text, int[] slots)
    {
        Assert.True(CampaignCommand.TrySlots(text, out var read));
        Assert.Equal(slots, read);
    }

    [Theory]
    [InlineData("--slots", "0")]
    [InlineData("--slots", "3-1")]
    [InlineData("--slots", "1-2-3")]
    [InlineData("--slots", "a")]
    [InlineData("--fights", "0")]
    [InlineData("--tries", "-1")]
    [InlineData("--bot", "pro")]
    [InlineData("--bot", "1")]
    [InlineData("--villages", ",")]
    [InlineData("--bosses", "0")]
    [InlineData("--level", "3")]
    public void A_bad_option_is_an_error_naming_it(string option, string value)
    {
        Assert.False(CampaignCommand.TryParse(new[] { "--campaign", option, value }, out _, out _, out var error));
        Assert.Contains(option, error);
    }

    [Fact]
    public void A_folder_that_is_not_empty_is_refused_and_left_as_it_was()
    {
        using var data = new TempFolder();
        var kept = data.Write("GameFileBase.qev", "not a new player's");
        Assert.Equal(1, Balance.Program.Main(new[] { "--campaign", "--data", data.Path, "--fights", "1" }));
        Assert.Equal("not a new player's", File.ReadAllText(kept));
    }
}
