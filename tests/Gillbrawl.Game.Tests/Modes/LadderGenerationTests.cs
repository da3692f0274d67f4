/*
 * Checks how a tournament and a tower build a stage from tables chosen by the round or floor
 * number. The stage tests set the reached number first and then call MakeDat, because the stage
 * read back from CurrentBattleData or CurrentStage is built in that call from that number. The
 * weight test skips the modes and draws straight from RoundGenerator with a fixed seed. The fault
 * test breaks one table before building and then expects two things of it: a harmless draw, and a
 * content check that names the broken field. The last test shows that sound tables pass the same
 * check.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class LadderGenerationTests
{
    // Each row: the round (and floor), the opponents' level, the opponent table ("AB": Musuh A
    // and B, "C": Musuh C), and the amulet every opponent wears (Scale from table B until round
    // 5, Fang from table A after it).
    [Theory]
    [InlineData(1, 5, "AB", "Azimat:Sisik")]
    [InlineData(2, 5, "AB", "Azimat:Sisik")]
    [InlineData(3, 5, "AB", "Azimat:Sisik")]
    [InlineData(4, 8, "AB", "Azimat:Sisik")]
    [InlineData(5, 8, "AB", "Azimat:Sisik")]
    [InlineData(6, 8, "AB", "Azimat:Taring")]
    [InlineData(7, 8, "C", "Azimat:Taring")]
    [InlineData(8, 8, "C", "Azimat:Taring")]
    [InlineData(9, 8, "C", "Azimat:Taring")]
    [InlineData(10, 8, "C", "Azimat:Taring")]
    [InlineData(11, 8, "C", "Azimat:Taring")]
    [InlineData(12, 8, "C", "Azimat:Taring")]
    [InlineData(20, 8, "C", "Azimat:Taring")]
    public void Rounds_and_floors_draw_from_the_tables_of_their_number(int n, int level, string tier, string amulet)
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        // Root and ReachedLevel go in before MakeDat, and both show in the name of the stage
        // built: round 7 of this cup must be called "7 CupB".
        tour.FightingTournament = new TournamentBas { Root = "CupB", ReachedLevel = n };
        tour.MakeDat();
        var tower = x.AddTower();
        tower.ctd.ReachedLevel = n;
        tower.MakeDat();

        var round = tour.CurrentBattleData!;
        var floor = tower.CurrentStage!;
        var allowed = tier == "AB" ? new[] { "Musuh A", "Musuh B" } : new[] { "Musuh C" };
        // The tower's name is the number and a trailing space with no cup after it, so floor 7 is
        // "7 ". The space is part of the value compared.
        foreach (var (stage, name) in new[] { (round, n + " CupB"), (floor, n + " ") })
        {
            Assert.Equal(level, stage.CupangLevel);
            Assert.Equal(3, stage.EnemyTable.Count);
            // Only membership is checked, since three entries come from one or two names and so
            // must repeat: in the "C" rows all three are Musuh C.
            Assert.All(stage.EnemyTable, e => Assert.Contains(e.Name, allowed));
            Assert.Contains(stage.Enemy!.Name, allowed);
            // The usedfor values must be 0, 1 and 2 in that order, one amulet entry for each of
            // the three opponents. Assert.Single on the next line then fails an entry that holds
            // no amulet or two.
            Assert.Equal(new[] { 0, 1, 2 }, stage.EnemyAzimat.Select(a => a.usedfor));
            Assert.All(stage.EnemyAzimat, a => Assert.Equal(amulet, Assert.Single(a.Azimat).ID));
            // The name is read through the stage's own type and again through Asset, so a name
            // that reached only one of the two views would fail.
            Assert.Equal((name, name), (stage.Name, ((Asset)stage).Name));
            Assert.Equal((BattleData.GameMode.Vs3, 600, 600), (stage.mode, stage.ExperienceOfWin, stage.ExperienceOfLose));
            Assert.Empty(stage.RewardWin);
        }
        Assert.Equal((true, false, false), (round.IsTournament, round.IsTower, round.AlternateNaming));
        Assert.Equal((false, true, true), (floor.IsTournament, floor.IsTower, floor.AlternateNaming));

        // Every round pays the coins; round 2 also one choice of its prize, no other round does.
        var rewards = LadderFixture.Rewards(round.RewardWinFirst);
        // The prize is a random choice, so either outcome passes. Both begin with the fixed 150
        // coins, and the second shows that coins won as a prize stay a separate entry and are not
        // added up to 450.
        if (n == 2) Assert.Contains(rewards, new[] { "Duit:Koin x150, Pakan:Cacing x3", "Duit:Koin x150, Duit:Koin x300" });
        else Assert.Equal("Duit:Koin x150", rewards);
        // Floors 10 and 20 add one bonus of the first table below them; the others none.
        string bonus = n == 10 ? ", Pakan:Cacing x2" : n == 20 ? ", Bahan:Batu x1" : "";
        Assert.Equal("Duit:Koin x100" + bonus, LadderFixture.Rewards(floor.RewardWinFirst));

        // The record keeps the stored form of the stage just built.
        Assert.Equal(round.Name, tour.FightingTournament.bds!.Name);
        Assert.Equal(floor.Name, tower.ctd.BattleDatas!.Name);
        // The record holds the opponents as names, compared in table order, so a reordered list
        // fails even with the same names in it.
        Assert.Equal(round.EnemyTable.Select(e => e.Name), tour.FightingTournament.bds.ListCharacter);
    }

    // Each row: the weights of three pool entries and the share the first must take over 2,000
    // draws (amulets stand Weight times; bonus entries ⌈weight⌉ times; 0 or less never).
    [Theory]
    [InlineData("amulet", 3f, 1f, 0f, 0.75)]
    [InlineData("amulet", 1f, 1f, -2f, 0.5)]
    [InlineData("bonus", 2.5f, 1f, 0f, 0.75)]
    [InlineData("bonus", 0.2f, 1f, -1f, 0.5)]
    public void Pools_stand_each_entry_as_often_as_its_weight_says(string pool, float first, float second, float never, double share)
    {
        // One seeded generator serves the whole loop. Creating it inside the loop would repeat the
        // same first draw 2,000 times.
        var random = new GameRandom(11);
        var items = new TestItems();
        var counts = new Dictionary<string, int>();
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            string id;
            if (pool == "amulet")
            {
                var tables = new[]
                {
                    new AzimatFullTable
                    {
                        // The casts to int lose nothing, because the amulet rows hold whole
                        // weights only; the fractional weights belong to the bonus rows.
                        table =
                        {
                            new AzimatTableTournament { Weight = (int)first, table = { items.AmuletAttack } },
                            new AzimatTableTournament { Weight = (int)second, table = { items.AmuletPercent } },
                            new AzimatTableTournament { Weight = (int)never, table = { items.AmuletMixed } },
                        },
                    },
                };
                id = RoundGenerator.Amulets(tables, 1, random)[0].Azimat[0].ID;
            }
            else
            {
                var tables = new[]
                {
                    new RandomLoot
                    {
                        // The minimum of 1 lies below the floor 10 passed to DrawBonus, so this
                        // table applies. A minimum equal to the floor would not, as the fault test
                        // further down shows.
                        StageMinimal = 1,
                        Reward =
                        {
                            new Loot { item = items.AmuletAttack, weight = first },
                            new Loot { item = items.AmuletPercent, weight = second },
                            new Loot { item = items.AmuletMixed, weight = never },
                        },
                    },
                };
                id = RoundGenerator.DrawBonus(tables, 10, random)!.item!.ID;
            }
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        double got = counts.GetValueOrDefault(items.AmuletAttack.ID) / (double)draws;
        // Over 2,000 draws the share strays by about 0.01 (one standard deviation), so 0.04 leaves
        // wide room. The row 0.2 against 1 shows the rounding up: one place each gives 0.5, where
        // the raw weights would give about 0.17.
        Assert.InRange(got, share - 0.04, share + 0.04);
        // Checked apart from the share, because a single draw of the third entry is already wrong
        // and would vanish inside the tolerance.
        Assert.False(counts.ContainsKey(items.AmuletMixed.ID), "an entry of weight " + never + " was drawn");
    }

    // Each row: a fault in the tables, and what a draw over them gives instead of a crash.
    [Theory]
    [InlineData("empty amulet pool")]
    [InlineData("prize without choices")]
    [InlineData("no bonus table below the floor")]
    [InlineData("empty bonus pool")]
    [InlineData("empty opponent table")]
    [InlineData("default names no tournament")]
    public void Empty_draws_give_nothing_and_the_content_check_names_the_field(string fault)
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        var tower = x.AddTower();
        var cup = tour.tur[0];
        string field = "";
        switch (fault)
        {
            case "empty amulet pool":
                // The table has an entry, but its weight of 0 gives it no place in the pool, so
                // the pool is empty although the list is not. The tower shares the array, so one
                // fault tests both modes.
                cup.AzimatList = new[] { new AzimatFullTable { table = { new AzimatTableTournament { Weight = 0, table = { x.Items.AmuletAttack } } } } };
                tower.AzimatList = cup.AzimatList;
                field = "tur[0].AzimatList[0].table";
                break;
            case "prize without choices":
                // The prize entry itself stays and only its choices go, so round 2 still tries to
                // pay it and must end with the coins alone.
                cup.HadiahPasti[0].Barang!.array.Clear();
                field = "tur[0].HadiahPasti[0].Barang.array";
                break;
            case "no bonus table below the floor":
                // The minimum equals the floor built below, 10, and a table must lie under the
                // floor to count. No table is left to draw from.
                tower.HadiahAcak = new[] { new RandomLoot { StageMinimal = 10, Reward = { new Loot { item = x.Items.Stone, weight = 1 } } } };
                field = "HadiahAcak";
                break;
            case "empty bonus pool":
                // Here the table does apply, 1 being under 10, but its only entry has no weight.
                // The result matches the case above, while the field reported is a different one.
                tower.HadiahAcak = new[] { new RandomLoot { StageMinimal = 1, Reward = { new Loot { item = x.Items.Stone, weight = 0 } } } };
                field = "HadiahAcak[0].Reward";
                break;
            case "empty opponent table":
                cup.EnemyList = new[] { new EnemyListTournament { MinimumLevel = 1 } };
                tower.EnemyList = cup.EnemyList;
                field = "tur[0].EnemyList[0].EnemyTable";
                break;
            case "default names no tournament":
                // Building a stage does not show this fault, since the record names its cup
                // itself. It is met by the GenerateKampung call further down.
                tour.Default = "Nowhere";
                field = "Default";
                break;
        }

        // Round 2 is the one that pays the prize and floor 10 one that pays a bonus. Other numbers
        // would pass the prize and bonus cases without touching the broken tables.
        tour.FightingTournament = new TournamentBas { Root = "CupA", ReachedLevel = 2 };
        // Read before MakeDat, so the opponent case can show by reference that the failed build
        // replaced nothing.
        var before = tour.CurrentBattleData;
        tour.MakeDat();
        tower.ctd.ReachedLevel = 10;
        tower.MakeDat();
        var round = tour.CurrentBattleData;
        var floor = tower.CurrentStage;
        switch (fault)
        {
            case "empty amulet pool":
                Assert.Empty(round!.EnemyAzimat);
                Assert.Empty(floor!.EnemyAzimat);
                break;
            case "prize without choices":
                Assert.Equal("Duit:Koin x150", LadderFixture.Rewards(round!.RewardWinFirst));
                break;
            case "no bonus table below the floor":
            case "empty bonus pool":
                Assert.Equal("Duit:Koin x100", LadderFixture.Rewards(floor!.RewardWinFirst));
                break;
            case "empty opponent table":
                // The stage in place stays (none yet), with an error: the mode is not left broken.
                Assert.Same(before, round);
                Assert.Null(floor);
                Assert.Contains(x.F.Log.Errors, e => e.Contains("EnemyList"));
                break;
            case "default names no tournament":
                tour.GenerateKampung();
                Assert.Equal("CupA", tour.FightingTournament.Root);
                Assert.Contains(x.F.Log.Errors, e => e.Contains("Default"));
                break;
        }

        var problems = new List<string>();
        // The single & runs the tower's check even when the tournament's has failed, so the list
        // holds the problems of both. With && the second check would be skipped.
        bool clean = ((Engine.Content.IContentValidation)tour).Check(problems) & ((Engine.Content.IContentValidation)tower).Check(problems);
        Assert.False(clean);
        // The colon pins the whole path: "HadiahAcak:" does not match a problem reported for
        // "HadiahAcak[0].Reward".
        Assert.Contains(problems, p => p.StartsWith(field + ":"));
    }

    [Fact]
    public void The_content_check_refuses_two_templates_of_one_name_in_one_opponent_table_and_passes_sound_tables()
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        var tower = x.AddTower();
        // One list serves all three checks, so the Assert.Single at the end also proves that the
        // two passing checks added nothing.
        var problems = new List<string>();
        Assert.True(((Engine.Content.IContentValidation)tour).Check(problems), string.Join("; ", problems));
        Assert.True(((Engine.Content.IContentValidation)tower).Check(problems), string.Join("; ", problems));

        // A new object that shares only its name with a template already in the table, so the
        // check has to compare names and not references. It lands at index 2, and the later of the
        // two is the one reported.
        var twin = new SceneObject("Musuh A");
        tower.EnemyList[0].EnemyTable.Add(twin);
        Assert.False(((Engine.Content.IContentValidation)tower).Check(problems));
        Assert.Equal("EnemyList[0].EnemyTable[2]", Assert.Single(problems).Split(':')[0]);
    }
}
