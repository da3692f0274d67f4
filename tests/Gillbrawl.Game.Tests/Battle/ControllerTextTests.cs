using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using static Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The names and levels the set-up and the spawns write on the HUD and the versus panel.</summary>
public class ControllerTextTests
{
    public sealed record Row(
        string Case, BattleData.GameMode Mode, string Locale, float?[] Team,
        string PlayerNem, string PlayerLV, string EnemyLV, string Opponent, string EnemyNameAtSetUp, string EnemyName)
    {
        public override string ToString() => Case;
    }

    public static TheoryData<Row> Rows => new()
    {
        // The enemy's own name, found in the "EnemyName" table, on the versus panel and on the HUD alike.
        new Row("name in the table", BattleData.GameMode.Battle, "id", new float?[] { 5, 6, 7 }, "Plakat", "Level 5", "Level 3", "Preman Pasar", "", "Preman Pasar"),
        // The level a fish fights at is a whole number, and the HUD shows that one.
        new Row("English table", BattleData.GameMode.Battle, "en-US", new float?[] { 5.5f, 6, 7 }, "Plakat", "Level 5", "Level 3", "Market Thug", "", "Market Thug"),
        // "Bandit" has no entry: it stays as it is.
        new Row("name not in the table", Adventure, "id", new float?[] { 5, 6, 7 }, "Plakat", "Level 5", "Level 3", "Bandit", "", "Bandit"),
        new Row("own opponent name", BattleData.GameMode.Battle, "en-US", new float?[] { 5, 6, 7 }, "Plakat", "Level 5", "Level 3", "Thug Gang", "Thug Gang", "Thug Gang"),
        new Row("mystery level", Taruhan, "id", new float?[] { 5, 6, 7 }, "Plakat", "Level 5", "???", "Preman Pasar", "", "Preman Pasar"),
        // Team modes: the team's name in the selected language on the versus panel; the HUD's
        // corners wait for the fighters in play (each enemy at the stage's level, by its own name).
        new Row("team", Vs3, "id", new float?[] { 5, null, 7.9f }, "Tim Kamu", "", "Level 3", "Preman Pasar", "", "Preman Pasar"),
        new Row("team in English", Vs2, "en-US", new float?[] { 5, 6, 7 }, "Your Team", "", "Level 3", "Market Thug", "", "Market Thug"),
        new Row("tournament team", Vs3, "id", new float?[] { 5, 6, 7 }, "Tim Kamu", "", "Level 3", "Tim Lawan", "", "Preman Pasar"),
        new Row("team with its own name", Vs3, "en-US", new float?[] { 5, 6, 7 }, "Your Team", "", "Level 3", "Thug Gang", "", "Market Thug"),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_set_up_writes_the_names_and_levels_of_its_mode(Row row)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(row.Mode);
        switch (row.Case)
        {
            case "name not in the table": stage.Enemy = f.Fish.Enemies[1]; break;
            case "own opponent name":
            case "team with its own name":
                stage.PenamaanKhusus = true;
                stage.OpponentName = "Geng Preman";
                break;
            case "mystery level": stage.LevelMisteriusBangetCoy = "???"; break;
            case "tournament team": stage.IsTournament = true; break;
        }
        stage.Ordered = new List<int> { 0 }; // the team modes fight "Preman" first
        var s = f.Battle(stage, f.Team(row.Team));
        f.Step(2); // the string tables are ready from the second frame
        var strings = f.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale(row.Locale)));
        f.Seconds(0.16f); // 0.2 s: after the set-up, before the team intro comes back
        var gm = s.C;
        Assert.Equal((row.PlayerNem, row.PlayerLV, row.EnemyLV, row.Opponent, row.EnemyNameAtSetUp),
            (gm.PlayerNem!.Content, gm.PlayerLV!.Content, gm.EnemyLV!.Content, gm.OpponentName!.Content, gm.EnemyName!.Content));

        f.Seconds(1f);
        Assert.Equal(row.EnemyName, gm.EnemyName!.Content);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_team_level_sums_the_three_slots_and_counts_an_empty_slot_as_nothing()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(Vs3), f.Team(3.9f, null, 10));
        Assert.Equal(0, s.C.TotalLevel()); // no record before the launcher has started
        f.Step();
        Assert.Equal(13, s.C.TotalLevel());
    }
}
