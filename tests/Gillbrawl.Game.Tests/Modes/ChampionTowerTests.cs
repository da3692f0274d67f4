using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class ChampionTowerTests
{
    // The settings component, loaded (so it may write), and a tower record stored in the settings file.
    private static Preference Settings(LadderFixture x, ChampionTowerData? stored = null)
    {
        var settings = x.AddSettings();
        if (stored != null)
        {
            settings.pref.TowerData = stored;
            x.F.Store.Save(Preference.FileName, settings.pref);
        }
        return settings;
    }

    private static PreferenceSave SettingsFile(LadderFixture x) => x.F.Read<PreferenceSave>(Preference.FileName);

    [Fact]
    public void A_handed_over_floor_returns_as_a_tower_floor_with_its_opponents_and_prizes()
    {
        using var x = new LadderFixture();
        var first = x.AddTower();
        first.ctd.ReachedLevel = 10;
        first.MakeDat();
        var built = first.CurrentStage!;
        x.World.Destroy(first.Object);
        x.F.Host.Step();
        Assert.Null(ChampionTower.CT); // the tower gone is no longer published

        var settings = Settings(x, first.ctd);
        var tower = x.AddTower();
        settings.LoadGame(); // the daily reset's start, before the tower's
        x.F.Host.Step(2);
        Assert.Same(tower, ChampionTower.CT);
        Assert.True(tower.Loaded);
        var stage = tower.CurrentStage!;
        Assert.Equal((true, true, false), (stage.IsTower, stage.AlternateNaming, stage.IsTournament));
        Assert.Equal(("10 ", 8), (stage.Name, stage.CupangLevel));
        Assert.Equal(LadderFixture.Names(built), LadderFixture.Names(stage));
        Assert.Equal("Duit:Koin x100, Pakan:Cacing x2", LadderFixture.Rewards(stage.RewardWinFirst));
        var cards = tower.Cards.Select(c => c.GetComponent<TournamentRewardCard>()!).ToArray();
        Assert.Equal(new[] { ("X100", "10"), ("X2", "10") }, cards.Select(c => (c.Count!.Content, c.Lantai!.Content)));
        Assert.Equal("10", tower.curentsta!.Content);
        Assert.Equal(stage.EnemyTable.Select(e => x.Icons[Array.IndexOf(x.Enemies, e)]), new[] { tower.Ic1!.Sprite, tower.Ic2!.Sprite, tower.Ic3!.Sprite });
    }

    // Each row: the record the tower starts with (handed over or not, its floor, no stored
    // stage), and the floor and stage name it shows once started.
    [Theory]
    [InlineData("handed over, no stored floor", true, 6, 6, "6 ")]
    [InlineData("never handed over", false, 1, 1, "1 ")]
    [InlineData("stored floor 0", true, 0, 1, "1 ")]
    [InlineData("stored floor below 0", true, -4, 1, "1 ")]
    public void A_tower_always_has_a_floor_stage_from_floor_1_on(string row, bool handedOver, int floor, int shown, string name)
    {
        _ = row;
        using var x = new LadderFixture();
        var tower = x.AddTower();
        Settings(x).LoadGame(); // no file: the hand-over is the designer's record; ours replaces it
        tower.ctd = new ChampionTowerData { ReachedLevel = floor };
        tower.Loaded = handedOver;
        x.F.Host.Step();
        x.F.Host.RunSeconds(0.2f);
        Assert.True(tower.Loaded);
        Assert.Equal(shown, tower.ctd.ReachedLevel);
        Assert.Equal(name, tower.CurrentStage!.Name);
        Assert.Equal(name, tower.ctd.BattleDatas!.Name);
    }

    // A settings file that decodes but whose saved floor can no longer be fought.
    public static TheoryData<string, string> UnplayableFloors => new()
    {
        // case, a word of the one warning
        { "its scene is gone", "'Arena Hilang', which does not exist" },
        { "its opponents left the tables", "none of its opponents" },
    };

    [Theory]
    [MemberData(nameof(UnplayableFloors))]
    public void A_saved_floor_that_cannot_be_fought_is_dropped_with_one_warning_and_built_again(string name, string warning)
    {
        using var x = new LadderFixture();
        var first = x.AddTower();
        first.ctd.ReachedLevel = 4;
        first.MakeDat();
        var crafted = first.ctd.BattleDatas!;
        if (name == "its scene is gone") crafted.Scene = "Arena Hilang";
        else (crafted.EnemyName, crafted.ListCharacter) = ("Musuh Z", new List<string> { "Musuh Z", "Musuh Y", "Musuh Z" });
        x.World.Destroy(first.Object);
        x.F.Host.Step();

        var settings = Settings(x, first.ctd);
        var tower = x.AddTower();
        settings.LoadGame();
        x.F.Host.Step(2);

        Assert.Single(x.F.Log.Warnings, w => w.Contains(warning));
        Assert.Single(x.F.Log.Warnings, w => w.Contains("dropped"));
        var stage = tower.CurrentStage!;
        Assert.Equal(("4 ", "Arena Kampung", 3), (stage.Name, stage.Scene, stage.EnemyCount));
        Assert.True(stage.IsTower);
        // The floor built again is the one saved, so the next start has nothing to drop.
        var saved = SettingsFile(x).TowerData;
        Assert.Equal((4, "Arena Kampung"), (saved.ReachedLevel, saved.BattleDatas!.Scene));
        Assert.DoesNotContain("Musuh Z", saved.BattleDatas.ListCharacter);

        // "Bertarung!" now opens the team panel with that floor.
        tower.CheackStamina();
        Assert.Same(stage, x.M.Carrier.nextbattle);
        Assert.True(x.M.Team.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_won_floor_climbs_a_frame_and_a_tenth_of_a_second_later_with_a_new_stage_its_prizes_and_the_settings_saved()
    {
        using var x = new LadderFixture();
        var settings = Settings(x);
        settings.LoadGame();
        var tower = x.AddTower();
        tower.ctd.ReachedLevel = 9;
        x.F.Host.Step();
        Assert.Equal("9 ", tower.CurrentStage!.Name);

        // 64 frames a second: the routine waits the next frame, then 0.1 s (7 frames).
        tower.Win();
        x.F.Host.Step(7);
        Assert.Equal(9, tower.ctd.ReachedLevel);
        x.F.Host.Step(2);
        Assert.Equal(10, tower.ctd.ReachedLevel);
        Assert.Equal("10 ", tower.CurrentStage!.Name);
        var saved = SettingsFile(x).TowerData;
        Assert.Equal((10, "10 "), (saved.ReachedLevel, saved.BattleDatas!.Name));
        x.F.Host.Step();
        Assert.Equal(new[] { "X100", "X2" }, tower.Cards.Select(c => c.GetComponent<TournamentRewardCard>()!.Count!.Content));
        Assert.Equal(2, tower.RepeatRewardTournamentTRF!.ChildCount); // the floor-9 card refilled, one more made
    }

    [Fact]
    public void A_floor_goes_to_the_team_panel_as_a_tower_slot_of_three_and_one_generated_on_the_spot_is_saved()
    {
        using var x = new LadderFixture(BattleData.GameMode.Vs2);
        var settings = Settings(x);
        settings.LoadGame();
        var tables = x.AddTower().EnemyList;
        var tower = x.Tower;
        tower.EnemyList = Array.Empty<EnemyListTournament>();
        x.F.Host.Step();
        Assert.Null(tower.CurrentStage);
        x.M.Team.Is2VS2 = true; // left by a village two-against-two stage

        tower.EnemyList = tables;
        tower.ctd.ReachedLevel = 3;
        tower.CheackStamina();
        var stage = tower.CurrentStage!;
        Assert.Equal("3 ", stage.Name);
        Assert.Equal((3, "3 "), (SettingsFile(x).TowerData.ReachedLevel, SettingsFile(x).TowerData.BattleDatas!.Name));
        Assert.Equal(ChampionTower.SlotRoot, x.M.Carrier.kampung.Root);
        Assert.Same(stage, x.M.Carrier.nextbattle);
        Assert.Same(stage, x.M.Carrier.kampung.battle);
        Assert.Equal(3, stage.EnemyTable.Count);
        Assert.False(x.M.Team.Is2VS2);
        Assert.True(x.M.Team.Object.ActiveInHierarchy);

        x.M.Team.Object.SetActive(false);
        x.M.Menu.Hakku = 0;
        tower.CheackStamina();
        Assert.True(tower.StaminaHabisIndicator!.ActiveSelf);
        Assert.False(x.M.Team.Object.ActiveSelf);
    }

    // Each row: a missing part, met by two presses of "Bertarung!": one warning, and the rest of
    // the step goes on (the carrier still gets the floor, the panel still opens).
    [Theory]
    [InlineData("no next-battle carrier")]
    [InlineData("no village menu")]
    [InlineData("unset panel")]
    [InlineData("no stage")]
    [InlineData("no settings component")]
    public void Missing_parts_warn_once_and_the_step_goes_on(string missing)
    {
        using var x = new LadderFixture();
        var tower = x.AddTower();
        if (missing != "no settings component") Settings(x).LoadGame();
        if (missing == "no next-battle carrier") x.World.Destroy(x.M.Carrier.Object);
        if (missing == "no village menu") x.World.Destroy(x.M.Menu);
        if (missing == "unset panel") tower.sel = null;
        if (missing == "no stage") tower.EnemyList = Array.Empty<EnemyListTournament>();
        x.F.Host.Step(2);
        if (missing == "no settings component") tower.CurrentStage = null; // the press generates and saves
        tower.CheackStamina();
        tower.CheackStamina();
        tower.Win();
        x.F.Host.RunSeconds(0.2f);
        Assert.Single(x.F.Log.Warnings, w => w.StartsWith("Champion tower"));
        Assert.Equal(2, tower.ctd.ReachedLevel); // the climb went on
        if (missing is "no village menu" or "no settings component") Assert.True(x.M.Team.Object.ActiveSelf);
        if (missing != "no next-battle carrier" && missing != "no stage") Assert.Equal(ChampionTower.SlotRoot, x.M.Carrier.kampung.Root);
    }

    [Fact]
    public void The_designer_test_logs_the_next_multiple_of_the_step()
    {
        using var x = new LadderFixture();
        var tower = x.AddTower(t => t.ts = new System.Numerics.Vector2(19, 10));
        x.F.Log.Clear();
        DesignerCommands.Run(tower, "TESTE");
        Assert.Contains("20", x.F.Log.Infos);
    }
}
