/*
 * Follows the tournament from its record to the fight: loading or drawing it, ending it, moving
 * through its rounds, and handing its stage to the carrier and team panel. Tests usually store a
 * record first, add the tournament to a LadderFixture and step the host, since loading, drawing
 * and the ladder's display happen in frames. FightingTournament is the saved record and
 * CurrentBattleData the stage built for its cup and round. Despite its name, StartOn holds the
 * minute at which the tournament ends.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class TournamentTests
{
    /// <summary>
    /// Reads the clock at each call, so the value moves when a test moves the clock.
    /// </summary>
    private static float Now(LadderFixture x) => WorldCalculator.NowTime(x.World.Clock.LocalNow);

    /// <summary>
    /// Must run before the tournament's first frame, which is when the file is read.
    /// </summary>
    private static void Store(LadderFixture x, TournamentBas record) => x.F.Store.Save(ActiveTournament.FileName, record);

    [Fact]
    public void Without_a_file_the_designer_record_shows_until_it_ends_then_the_default_is_drawn_at_round_1_and_saved()
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament(t => t.FightingTournament = new TournamentBas { Root = "CupB", Name = "designer", ReachedLevel = 1, StartOn = WorldCalculator.NowTime(VillageMenuFixture.Noon) + 60 });
        x.F.Host.Step(2);
        // Loaded tells whether the record came from a file, so it stays false while the designer's
        // record is showing.
        Assert.False(tour.Loaded);
        Assert.Equal(("CupB", "designer"), (tour.FightingTournament.Root, tour.FightingTournament.Name));
        Assert.False(x.F.Exists(ActiveTournament.FileName));

        // One minute past the designer record's end, which was set 60 minutes after noon.
        x.F.Host.Clock.Set(VillageMenuFixture.Noon.AddMinutes(61));
        x.F.Host.Step();
        var t = tour.FightingTournament;
        Assert.Equal(("CupA", "CupA name", "CupADesc", 1), (t.Root, t.Name, t.Desc, t.ReachedLevel));
        // A drawn tournament lasts 21600 minutes, which is 15 days.
        Assert.Equal(Now(x) + 21600f, t.StartOn);
        // A stage is named by its round and the cup's root, so the name shows which round it was
        // built for.
        Assert.Equal("1 CupA", tour.CurrentBattleData!.Name);
        var saved = x.F.Read<TournamentBas>(ActiveTournament.FileName);
        Assert.Equal((t.Root, t.StartOn, 1, "1 CupA"), (saved.Root, saved.StartOn, saved.ReachedLevel, saved.bds!.Name));
        // This holds the cup just drawn, not the CupB that ended, so that the next draw can leave
        // it out.
        Assert.Equal("CupA", tour.TurnamenMingguSebelumnya);
    }

    // Each row: the saved end relative to now (minutes), and whether the frame draws anew.
    [Theory]
    [InlineData("ends in an hour", 60f, false)]
    [InlineData("ended a minute ago", -1f, true)]
    [InlineData("ends exactly now", 0f, true)]
    [InlineData("19 days ahead", 19 * 1440f, false)]
    [InlineData("21 days ahead (the clock fell back)", 21 * 1440f, true)]
    public void A_loaded_tournament_runs_until_it_ends_or_lies_too_far_ahead(string row, float endsIn, bool redrawn)
    {
        _ = row;
        using var x = new LadderFixture();
        float now = WorldCalculator.NowTime(VillageMenuFixture.Noon);
        // Round 4 and the name "saved" can't come from a fresh draw, so they tell a kept record
        // from a new one.
        Store(x, new TournamentBas { Root = "CupA", Name = "saved", ReachedLevel = 4, StartOn = now + endsIn });
        var tour = x.AddTournament();
        x.F.Host.Step();
        // A redraw doesn't clear Loaded: it stays true in every row, even where the saved record
        // is replaced at once. A draw ends 15 days ahead, so an end 21 days away can only mean
        // that the clock fell back.
        Assert.True(tour.Loaded);
        if (redrawn)
        {
            // Loaded: any tournament but the previous one may follow; it starts again at round 1.
            Assert.Equal((1, now + 21600f), (tour.FightingTournament.ReachedLevel, tour.FightingTournament.StartOn));
            Assert.Equal(1, x.F.Read<TournamentBas>(ActiveTournament.FileName).ReachedLevel);
        }
        else Assert.Equal(("saved", 4), (tour.FightingTournament.Name, tour.FightingTournament.ReachedLevel));
    }

    [Fact]
    public void The_next_tournament_is_never_the_previous_one_when_another_exists_and_a_list_of_one_still_draws()
    {
        using var x = new LadderFixture();
        // No frame runs in this test, so nothing but the test itself sets the previous cup.
        var tour = x.AddTournament();
        tour.TurnamenMingguSebelumnya = "CupA";
        // GetTur returns an index into tur. The draw is random, so one call proves little; at even
        // odds, 60 calls would all miss an allowed CupA about once in 2 to the power of 60.
        var drawn = Enumerable.Range(0, 60).Select(_ => tour.tur[tour.GetTur()].IdentifierName).Distinct().ToArray();
        Assert.Equal(new[] { "CupB" }, drawn);

        tour.TurnamenMingguSebelumnya = "";
        drawn = Enumerable.Range(0, 60).Select(_ => tour.tur[tour.GetTur()].IdentifierName).Distinct().OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "CupA", "CupB" }, drawn);

        // With one cup left, leaving out the previous one would leave nothing to draw, so it may
        // repeat and the index is 0.
        tour.tur = new[] { tour.tur[0] };
        tour.TurnamenMingguSebelumnya = "CupA";
        Assert.Equal(0, tour.GetTur());
    }

    [Fact]
    public void The_file_round_trips_and_the_rounds_stage_returns_with_its_opponents_amulets_and_kind()
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        tour.FightingTournament = new TournamentBas { Root = "CupA", Name = "n", Desc = "d", ReachedLevel = 5, StartOn = Now(x) + 100 };
        // Builds the stage from the record's cup and round, so the record has to be filled in
        // first.
        tour.MakeDat();
        var built = tour.CurrentBattleData!;
        tour.Save();
        x.World.Destroy(tour.Object);
        // The frame completes the destroy, so the old tournament is gone before a new one loads
        // its file.
        x.F.Host.Step();

        var again = x.AddTournament();
        x.F.Host.Step();
        var t = again.FightingTournament;
        Assert.True(again.Loaded);
        Assert.Equal(("CupA", "n", "d", 5, Now(x) + 100), (t.Root, t.Name, t.Desc, t.ReachedLevel, t.StartOn));
        var stage = again.CurrentBattleData!;
        // Compared by name because the loaded stage is a new object; the next check then shows
        // that its opponents are the fixture's own.
        Assert.Equal(LadderFixture.Names(built), LadderFixture.Names(stage));
        Assert.All(stage.EnemyTable, e => Assert.Contains(e, x.Enemies)); // the fixture's own templates
        Assert.Equal(built.EnemyAzimat.Select(a => a.Azimat[0].ID), stage.EnemyAzimat.Select(a => a.Azimat[0].ID));
        Assert.Equal(LadderFixture.Rewards(built.RewardWinFirst), LadderFixture.Rewards(stage.RewardWinFirst));
        Assert.Equal((true, false, "5 CupA", 8, BattleData.GameMode.Vs3), (stage.IsTournament, stage.IsTower, stage.Name, stage.CupangLevel, stage.mode));
    }

    // Each row: a record as stored, and what the start makes of it. Bad values are set aside
    // and reported; the start then goes on as with no file (the designer record, then the default).
    [Theory]
    [InlineData("end not a number", float.NaN, 3, true, false)]
    [InlineData("end infinite", float.PositiveInfinity, 3, true, false)]
    [InlineData("round below 0", 100f, -1, true, false)]
    [InlineData("no stage stored", 100f, 3, false, true)]
    public void Loaded_values_are_outside_input(string row, float endsIn, int round, bool setAside, bool loaded)
    {
        _ = row;
        using var x = new LadderFixture();
        float now = WorldCalculator.NowTime(VillageMenuFixture.Noon);
        // The stage is null in every row, so the first three are rejected for their end or round.
        // NaN needs its own check, since each ordered comparison with it is false and it would
        // look neither past nor ahead.
        Store(x, new TournamentBas { Root = "CupB", Name = "saved", ReachedLevel = round, StartOn = now + endsIn, bds = null });
        var tour = x.AddTournament();
        x.F.Host.Step();
        Assert.Equal(loaded, tour.Loaded);
        Assert.Equal(setAside, x.F.Store.Incidents.Any(i => i.Kind == SaveIncidentKind.SetAside && i.Name == ActiveTournament.FileName));
        // Exactly one damaged file when the record is set aside, and in the last row none.
        Assert.Equal(setAside, Directory.GetFiles(x.F.DataFolder, "GameFileTR.qev.damaged-*").Length == 1);
        if (loaded)
        {
            Assert.Equal("3 CupB", tour.CurrentBattleData!.Name); // built for its round
            Assert.Equal(3, tour.FightingTournament.ReachedLevel);
        }
        else
        {
            // The designer record had ended (0), so the default is drawn and written anew.
            Assert.Equal(("CupA", 1), (tour.FightingTournament.Root, tour.FightingTournament.ReachedLevel));
            // The rejected file has been moved away, so this reads the record written by the new
            // draw.
            Assert.Equal(now + 21600f, x.F.Read<TournamentBas>(ActiveTournament.FileName).StartOn);
        }
    }

    [Fact]
    public void The_ladder_follows_the_round_the_carrier_takes_it_and_a_won_round_moves_everything_on()
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        x.F.Host.Step(2);
        Assert.Equal(1, x.M.Carrier.Round);
        // At round 1 the ladder has a single button: it can be pressed, has no ribbon and shows
        // the rim.
        Assert.Equal(new[] { (true, false, true) }, Ladder(tour));
        // Each opponent's place in the fixture's enemy list picks the icon expected for it, so the
        // icons must follow the stage's order.
        Assert.Equal(tour.CurrentBattleData!.EnemyTable.Select(e => x.Icons[Array.IndexOf(x.Enemies, e)]),
            new[] { tour.Ic1!.Sprite, tour.Ic2!.Sprite, tour.Ic3!.Sprite });
        Assert.Equal("1", tour.ReachedLevelT!.Content);
        Assert.Same(tour.tur[0].Icon, tour.FinalRewardIcon!.Sprite);

        // The booking: after the start, so the screen must follow without a new visit.
        tour.OnRound();
        tour.Save();
        // OnRound raises the round and builds its stage, while the buttons, texts and carrier
        // catch up in the frames that follow.
        x.F.Host.Step(2);
        Assert.Equal(2, x.M.Carrier.Round);
        Assert.Equal(new[] { (false, true, false), (true, false, true) }, Ladder(tour));
        Assert.Equal("2 CupA", tour.CurrentBattleData!.Name);
        Assert.Equal("2", tour.ReachedLevelT.Content);
        Assert.Equal(2, x.F.Read<TournamentBas>(ActiveTournament.FileName).ReachedLevel);
        Assert.True(tour.InCompleteButton!.ActiveSelf);
        Assert.False(tour.CompleteButton!.ActiveSelf);

        // Every round won: the complete state, no round that can be pressed; a stage still exists.
        tour.FightingTournament.ReachedLevel = 8;
        // Winning round 8 takes the record to 9. The ladder still has 8 buttons, none of which can
        // be pressed, and the stage is built as "9 CupA".
        tour.OnRound();
        x.F.Host.Step(2);
        Assert.Equal(8, Ladder(tour).Length);
        Assert.All(Ladder(tour), b => Assert.False(b.Open));
        Assert.False(tour.InCompleteButton.ActiveSelf);
        Assert.True(tour.CompleteButton.ActiveSelf);
        Assert.Equal("9 CupA", tour.CurrentBattleData!.Name);
    }

    // Each round button: can be pressed, shows the won ribbon, shows the gold rim.
    private static (bool Open, bool Won, bool Rim)[] Ladder(ActiveTournament tour) =>
        tour.RoundButtons.Select(b => b.GetComponent<BattleSelectionDes>()!)
            .Select(d => (d.tombol!.Interactable, d.ituloh!.ActiveSelf, d.itulohd!.ActiveSelf)).ToArray();

    [Fact]
    public void After_a_village_two_against_two_stage_a_round_opens_the_team_panel_for_three()
    {
        using var x = new LadderFixture(BattleData.GameMode.Vs2);
        var tour = x.AddTournament();
        x.F.Host.Step(2);
        x.M.Menu.SelectedAct = x.M.Menu.Perdandingan[0].battle[0];
        x.M.Menu.SelectAct();
        // The village stage leaves the shared panel set for two fish, which the tournament has to
        // undo below.
        Assert.True(x.M.Team.Is2VS2);
        x.M.Team.Object.SetActive(false);

        // With stamina left, this hands the stage to the carrier and opens the team panel.
        tour.CheackStamina();
        Assert.False(x.M.Team.Is2VS2);
        Assert.True(x.M.Team.Object.ActiveInHierarchy);
        Assert.Same(tour.CurrentBattleData, x.M.Carrier.nextbattle);
        Assert.Equal("CupA", x.M.Carrier.kampung.Root);
        Assert.Equal(3, tour.CurrentBattleData!.EnemyTable.Count);

        // One breed appears twice, but each fish is an item made separately, so the panel has
        // three different entries to take.
        var fish = new[] { x.Items.Plakat, x.Items.Halfmoon, x.Items.Plakat }.Select(f => TavoItemSaveData.MakeFromRawItem(f, 1)).ToArray();
        foreach (var f in fish) x.M.Team.IAddWan(f);
        // Validate passes the chosen fish to the launcher in the order they were added.
        Assert.True(x.M.Team.Validate());
        Assert.Equal(fish, x.M.Launcher.io!.Anopang);
    }

    // Each row: who hands over. The team panel sits on a closed screen (the village screen).
    [Theory]
    [InlineData("tournament")]
    [InlineData("tower")]
    public void The_screen_beneath_the_team_panel_opens_with_it_and_closes_when_it_is_closed_unused(string who)
    {
        using var x = new LadderFixture();
        var screen = x.World.Create("Layar Kampung");
        // An active panel under a closed screen still isn't visible, so the handover must open the
        // parent too. That is why the test looks at ActiveInHierarchy.
        x.M.Team.Object.Transform.SetParent(screen.Transform);
        screen.SetActive(false);
        var tour = x.AddTournament();
        var tower = x.AddTower();
        x.F.Host.Step(2);
        if (who == "tournament") tour.SetBattle();
        else tower.SetBattle();
        x.F.Host.Step();
        Assert.True(x.M.Team.Object.ActiveInHierarchy);
        x.M.Team.Object.SetActive(false); // its "Kembali"
        // The frame is needed because the tournament or tower notices the closed panel only when
        // it next runs.
        x.F.Host.Step();
        Assert.False(screen.ActiveSelf);
        // A screen that was open already stays open.
        screen.SetActive(true);
        if (who == "tournament") tour.SetBattle();
        else tower.SetBattle();
        x.M.Team.Object.SetActive(false);
        x.F.Host.Step();
        // Closing the panel undoes only what the handover opened, so a screen that was already
        // open stays.
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void Without_stamina_a_round_shows_the_notice_and_opens_nothing()
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        x.F.Host.Step(2);
        x.M.Menu.Hakku = 0;
        tour.CheackStamina();
        Assert.True(tour.StaminaHabisIndicator!.ActiveSelf);
        Assert.False(x.M.Team.Object.ActiveSelf);
    }

    [Fact]
    public void Opening_the_screen_lists_each_round_prize_once_and_closing_it_removes_them()
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        // Adds a prize at round 4 to the fixture's one at round 2, before the cards are built.
        tour.tur[0].HadiahPasti = tour.tur[0].HadiahPasti.Append(new RoundDrop { LootAt = 4, Barang = new Loot { array = { new Loot { item = x.Items.AmuletPercent, CountMin = 1 } } } }).ToArray();
        x.F.Host.Step(2);
        tour.Setturrr();
        tour.Setturrr(); // opened twice: still one card a prize
        // Lets the cards of the first opening go before the children are counted.
        x.F.Host.Step(3);
        var cards = tour.Cards.Select(c => c.GetComponent<TournamentRewardCard>()!).ToArray();
        // Each card shows the prize's name, its round and its count after an X.
        Assert.Equal(new[] { ("Cacing", "2", "X3"), ("Scale", "4", "X1") }, cards.Select(c => (c.Name!.Content, c.Lantai!.Content, c.Count!.Content)));
        Assert.Equal(2, tour.RepeatRewardTournamentTRF!.ChildCount);
        Assert.Same(tour.CurrentBattleData, x.M.Carrier.nextbattle);
        tour.Desettle();
        x.F.Host.Step();
        Assert.Equal(0, tour.RepeatRewardTournamentTRF.ChildCount);
    }

    // Each row: a missing part, and the call that meets it; one warning however often, and the
    // rest of the step goes on.
    [Theory]
    [InlineData("no next-battle carrier")]
    [InlineData("no village menu")]
    [InlineData("unset panel")]
    [InlineData("no stage")]
    public void Missing_parts_warn_once_and_the_step_goes_on(string missing)
    {
        using var x = new LadderFixture();
        var tour = x.AddTournament();
        // The carrier goes with its whole object, but below only the menu component is destroyed,
        // so its object and the others on it remain.
        if (missing == "no next-battle carrier") x.World.Destroy(x.M.Carrier.Object);
        if (missing == "no village menu") x.World.Destroy(x.M.Menu);
        if (missing == "unset panel") tour.sel = null;
        // With no opponents no stage can be built, yet the record must still be drawn at round 1.
        if (missing == "no stage") tour.tur[0].EnemyList = Array.Empty<EnemyListTournament>();
        x.F.Host.Step(3);
        tour.CheackStamina();
        tour.CheackStamina();
        x.F.Host.Step();
        // Several frames and two calls meet the gap, so a warning given each time would fail here.
        Assert.Single(x.F.Log.Warnings, w => w.StartsWith("Tournament"));
        Assert.Equal(1, tour.FightingTournament.ReachedLevel); // the draw went on
        // With no village menu there is no stamina to ask about, and the panel opens all the same.
        if (missing == "no village menu") Assert.True(x.M.Team.Object.ActiveSelf);
    }
}
