/*
 * Checks how a battle turns the saved team and the stage's enemies into the lists PlayerSes and
 * EnemySes, and which entry of each is in play as PU and EU. Each test builds a stage and a team
 * on a BattleFixture, lets the battle run a set time so that the set-up has filled the lists, and
 * then picks, draws or restarts through the controller. Results are read from the controller, from
 * the fighters in the world and from the saved team record, since a pick has to reach all three.
 */
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>How the two teams are built, drawn from and picked from.</summary>
public class TeamBuildingTests
{
    /// <summary>
    /// Reads the record back through the save store, so the assertions see what the battle has
    /// written and not the object the test passed in. It fails at once when no record can be
    /// loaded.
    /// </summary>
    private static Batel StoredTeam(BattleFixture f)
    {
        Assert.True(GameFiles.Store(f.World).TryLoad<Batel>(FightBaten.FileName, out var team));
        return team;
    }

    /// <summary>
    /// Leaves out fighters already marked for destruction, which the world may still list, so that
    /// a replaced fish isn't counted beside its successor.
    /// </summary>
    private static List<PlayerBehaviour> PlayerFighters(BattleFixture f)
    {
        var all = new List<PlayerBehaviour>();
        f.World.FindAll(all);
        return all.Where(p => !p.Object.DestroyRequested).ToList();
    }

    private static int FishOf(BattleFixture f, string id) => Array.FindIndex(f.Fish.Items, i => i.ID == id);

    [Fact]
    public void An_empty_middle_slot_leaves_slots_0_and_2_and_the_two_fish_mode_takes_the_first_two_before_it_spawns()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(Vs3), f.Team(5, null, 7));
        f.Seconds(0.2f);
        // From keeps the slot number and not the place in the list: with slot 1 empty the list has
        // two entries, numbered 0 and 2.
        Assert.Equal(new[] { 0, 2 }, s.C.PlayerSes.Select(e => e.From));

        using var g = new BattleFixture(controller: false);
        var team = g.Team(5, 6, 7);
        // The stale choice is the third fish, which this mode doesn't bring. Finding the first
        // fish in the record below proves that the set-up has overwritten it.
        team.CupangName = team.Anopang[2]; // left over from an earlier pick
        var t = g.Battle(g.Stage(Vs2), team);
        g.Seconds(0.2f);
        Assert.Equal(new[] { 0, 1 }, t.C.PlayerSes.Select(e => e.From));
        Assert.Same(t.C.PlayerSes[0], t.C.PU);
        // At 0.2 s the choice is made and saved but no fish is out yet; the fighter is looked for
        // a second later.
        Assert.Null(t.Player);
        Assert.Equal(g.Fish.Items[0].ID, StoredTeam(g).CupangName!.ID);
        g.Seconds(1f);
        Assert.Equal(g.Fish.Items[0].ID, t.Player!.Disem!.ID);
    }

    /// <summary>
    /// A null level is an empty slot. In "a pick" slot 2 is picked from levels 5, none, 7, so fish
    /// 2 fights and the panel closes. "twice" picks 0 and then 2, and 0 stands. In the last two
    /// rows picking slot 1 only closes the panel, while fish 0 fights as it would have anyway.
    /// </summary>
    public static TheoryData<string, BattleData.GameMode, float?[], float, int[], int?, bool> Picks => new()
    {
        // case, mode, team levels, pick at, slots picked, fish fighting 2 s later (null: none), pick panel on afterwards
        { "a pick", Vs3, new float?[] { 5, null, 7 }, 2.5f, new[] { 2 }, 2, false },
        { "empty slot", Vs3, new float?[] { 5, null, 7 }, 2.5f, new[] { 1 }, null, true },
        { "too early", Vs3, new float?[] { 5, 6, 7 }, 0.04f, new[] { 0 }, null, true },
        { "fallen", Vs3, new float?[] { 5, 6, 7 }, 2.5f, new[] { 0 }, null, true },
        { "twice", Vs3, new float?[] { 5, 6, 7 }, 2.5f, new[] { 0, 2 }, 0, false },
        { "decided", Vs3, new float?[] { 5, 6, 7 }, 2.5f, new[] { 1 }, null, true },
        { "raid", Raid, new float?[] { 5, 6, 7 }, 2.5f, new[] { 1 }, 0, false },
        { "early two-fish", Vs2, new float?[] { 5, 6, 7 }, 0.5f, new[] { 1 }, 0, false },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_spawns_the_fish_of_that_slot_or_is_ignored(string @case, BattleData.GameMode mode, float?[] levels, float at, int[] slots, int? fighting, bool panelOn)
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(mode), f.Team(levels));
        var gm = s.C;
        // Taken before any frame runs, to compare with the record after the pick.
        var fightsBefore = StoredTeam(f).CupangName!.ID;
        f.Seconds(at);
        // These two cases set the state directly instead of fighting for it, after the run and
        // before the pick, so the pick is the first thing to meet it.
        if (@case == "fallen") gm.PlayerSes.First(e => e.From == 0).HasDied = true;
        if (@case == "decided") gm.RoundWinned = true;
        // In Vs3 the pick panel opens on the clock; keep it open to see whether a pick closes it.
        gm.VERSUS3!.SetActive(true);
        foreach (int slot in slots) gm.SelectCupang(slot);
        // Read straight after the picks, because the frames that follow could change the panel by
        // themselves.
        bool panelAfterPick = gm.VERSUS3.ActiveSelf;
        f.Seconds(2f);

        var fighters = PlayerFighters(f);
        // Zero is a valid fish index, so only null means that nobody may be fighting.
        if (fighting is { } fish)
        {
            var only = Assert.Single(fighters);
            Assert.Same(only, s.Player);
            Assert.Equal(f.Fish.Items[fish].ID, only.Disem!.ID);
        }
        else Assert.Empty(fighters);
        Assert.Equal(panelOn, panelAfterPick);

        var stored = StoredTeam(f).CupangName!.ID;
        if (@case == "a pick" || @case == "twice")
        {
            Assert.Equal(f.Fish.Items[fighting!.Value].ID, stored);
            // The expected value serves both as fish index and as slot number; the team has one
            // fish per slot, so the two agree.
            Assert.Equal(fighting, gm.PU.From);
            Assert.True(gm.CupangSelected);
        }
        else
        {
            // Ignored or panel-only picks leave the record and the selection alone.
            Assert.Equal(fightsBefore, stored);
            Assert.False(gm.CupangSelected);
        }
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// With { 1, 1 } the first draw gives entry 1, which then falls, so the second draw must give
    /// some other living entry. { 0 } has a single position for three draws, so the last two accept
    /// any living enemy. 5 and -1 name no entry at all.
    /// </summary>
    public static TheoryData<int[], int?[]> Orders => new()
    {
        // the stage's order, the entry each draw gives (null: any living one); each drawn enemy falls before the next draw
        { new[] { 2, 0, 1 }, new int?[] { 2, 0, 1 } },
        { new[] { 5 }, new int?[] { null } },
        { new[] { -1 }, new int?[] { null } },
        { new[] { 1, 1 }, new int?[] { 1, null } },
        { new[] { 0 }, new int?[] { 0, null, null } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Team_enemies_come_in_the_stage_order_and_a_bad_position_draws_a_living_one(int[] order, int?[] expected)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(Vs3);
        stage.Ordered = order.ToList();
        var s = f.Battle(stage, f.Team(5, 6, 7));
        f.Seconds(0.2f); // the set-up makes the first draw
        var gm = s.C;
        for (int n = 0; n < expected.Length; n++)
        {
            if (n > 0)
            {
                // The enemy in play has to fall first, or the next draw couldn't show that fallen
                // entries are passed over.
                gm.EU.HasDied = true;
                gm.Draw();
            }
            var eu = gm.EU;
            Assert.Contains(eu, gm.EnemySes);
            Assert.False(eu.HasDied);
            // A null expectation leaves only the two checks above: the entry belongs to the team
            // and is alive.
            if (expected[n] is { } at) Assert.Same(gm.EnemySes[at], eu);
        }
        // With every enemy fallen there is nothing to draw.
        foreach (var e in gm.EnemySes) e.HasDied = true;
        var last = gm.EU;
        gm.Draw();
        Assert.Same(last, gm.EU);
    }

    /// <summary>
    /// The order has one entry for three rounds, so template 2 must return each time and not just
    /// in the first round.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 7 }, -1)] // outside the table: a random template, no crash
    public void Every_endless_round_fights_the_template_the_order_names(int[] order, int expected)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(EndlessBattle);
        stage.Ordered = order.ToList();
        var s = f.Battle(stage, f.Team(5, 6, 7));
        var gm = s.C;
        for (int round = 1; round <= 3; round++)
        {
            f.Seconds(1.2f);
            var enemy = s.Enemy!;
            // The spawned object's name only has to begin with the template's name. Single also
            // fails if two templates fit, so no template's name may begin with another's.
            var template = f.Fish.Enemies.Single(e => enemy.Object.Name.StartsWith(e.Name));
            if (expected >= 0) Assert.Same(stage.EnemyTable[expected], template);
            // The enemy's level follows the round number: round 3 brings level 3.
            Assert.Equal(round, enemy.GetComponent<CharacterAttribution>()!.LV);
            // The restart between endless rounds.
            f.World.Destroy(enemy.Object);
            f.World.Destroy(s.Player!.Object);
            // The round number goes up before StartUp, since the next enemy takes its level from
            // it.
            gm.ActiveRound++;
            gm.StartUp();
        }
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_intro_comes_back_every_quarter_second_until_the_enemy_team_is_known()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(Vs3);
        // Keeps the real enemies before the stage's table is swapped for an empty one; they join
        // the team by hand further down.
        var table = stage.EnemyTable;
        stage.EnemyTable = new List<Engine.Scenes.SceneObject>(); // nothing to fill the team with at the set-up
        var s = f.Battle(stage, f.Team(5, null, 7));
        var gm = s.C;
        f.Seconds(0.6f);
        Assert.Null(gm.EnemyFace!.tex);
        Assert.Same(f.Fish.IconOf(0), gm.Cup1!.tex);
        Assert.Null(gm.Cup2!.tex); // an empty slot shows no picture
        Assert.Same(f.Fish.IconOf(2), gm.Cup3!.tex);

        // Fills the team the way the set-up would have, with From as the position in the table, so
        // the portraits should appear in the order 0, 1, 2.
        for (int i = 0; i < table.Count; i++) gm.EnemySes.Add(new InGameCupang { From = i, E = table[i] });
        f.Seconds(0.1f);
        Assert.Null(gm.EnemyFace.tex); // the next rerun is at 0.77 s
        // The two short runs lie on either side of the rerun: the clock reads about 0.7 s before
        // this one and 0.8 s after it.
        f.Seconds(0.1f);
        Assert.Same(f.Fish.PortraitOf(0), gm.EnemyFace.tex);
        Assert.Same(f.Fish.PortraitOf(1), gm.EnemyFace1!.tex);
        Assert.Same(f.Fish.PortraitOf(2), gm.EnemyFace2!.tex);
        Assert.Empty(f.Log.Errors);
    }
}
