/*
 * Tests the screen on which a team battle's next fish is chosen: what its cards show, which card
 * is highlighted, and what a confirmation hands to the battle controller. Template builds the
 * screen in code, Open copies it into the running battle, and LostRoundThenPick first plays one
 * lost round so that a fallen fish exists. A pick goes through PilihKartu, which highlights a
 * card, and then through Setup or Confirm, which commits it. Opening stops time and a valid
 * confirmation restarts it, so the time scale tells the tests whether a pick was accepted.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The fighter pick screen of a team battle, over the fixture's battle scene.</summary>
public class PickScreenTests
{
    /// <summary>
    /// One controller serves the cards of all tests; each card has its own Animator, which holds
    /// the current state.
    /// </summary>
    private static readonly AnimatorController CardAnimator = MakeCardAnimator();

    /// <summary>
    /// The states have names and nothing else, since the tests read only the current state's name.
    /// "Diam" is the default, so a card that the screen never touched reports it.
    /// </summary>
    private static AnimatorController MakeCardAnimator()
    {
        var c = new AnimatorController { Name = "Card" };
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Diam" };
        foreach (var name in new[] { "Diam", PemilihanKartu.FallenState, PemilihanKartu.RaisedState, PemilihanKartu.BackState })
            layer.States.Add(new AnimatorState { Name = name });
        c.Layers.Add(layer);
        return c;
    }

    /// <summary>A pick screen as the scene's template has it: its canvas, three outlined cards, the VS band and the timeline.</summary>
    private static SceneObject Template()
    {
        var root = new SceneObject("Pick Screen");
        root.AddComponent<Canvas>().SortOrder = 5;
        // The outlines start under this object, one level below the canvas, so a test can see a
        // raised card move up to the canvas itself.
        var screen = new SceneObject("Screen");
        screen.Transform.SetParent(root.Transform);
        var pick = screen.AddComponent<PemilihanKartu>();
        for (int k = 0; k < 3; k++)
        {
            var outline = new SceneObject("Outline " + (k + 1));
            outline.Transform.SetParent(screen.Transform);
            outline.AddComponent<Image>();
            var animator = outline.AddComponent<Animator>();
            animator.Controller = CardAnimator;
            // The open screen holds the time scale at 0, and an animator on scaled time would
            // stand still there.
            animator.UnscaledTime = true;
            var card = new SceneObject("Card");
            card.Transform.SetParent(outline.Transform);
            card.AddComponent<Image>();
            // Cards, names and levels are added in the same order, so index k means team slot k in
            // each list.
            pick.boo.Add(card.AddComponent<ImageSettler>());
            pick.names.Add(Label(outline, "Name"));
            pick.levels.Add(Label(outline, "Level"));
            pick.HideOnConfirm.Add(outline);
        }
        var title = new SceneObject("Title");
        title.Transform.SetParent(screen.Transform);
        pick.Judul = title.AddComponent<LocalizeText>();
        pick.Judul.txt = title.AddComponent<Text>();
        pick.Judul.Key = "Heading";
        var confirm = new SceneObject("Pilih");
        confirm.Transform.SetParent(screen.Transform);
        confirm.AddComponent<Image>();
        pick.Konfirmasi = confirm.AddComponent<Button>();
        // Bound as the scene binds it, so the copy's button calls the copy's screen.
        pick.Konfirmasi.onClick.Calls.Add(new Engine.Events.EventCall { Target = pick, Method = nameof(PemilihanKartu.Confirm) });
        // Outlines, title and button are listed for hiding, while the two faces added below are
        // not: they belong to the band that remains after a confirmation.
        pick.HideOnConfirm.Add(title);
        pick.HideOnConfirm.Add(confirm);
        pick.ali = Face(screen, "Ali");
        pick.ene = Face(screen, "Ene");
        pick.undur = Engine.Scenes.Asset.Create<Timeline>("undur");
        // Shorter than the five seconds after which the screen closes, so the closing test cannot
        // pass merely because the timeline ended.
        pick.undur.Duration = 2f;
        pick.dir = screen.AddComponent<TimelinePlayer>();
        // The template stays inactive, so only the copies made from it act as screens.
        root.SetActive(false);
        return root;
    }

    private static Text Label(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Text>();
    }

    private static ImageSettler Face(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        o.AddComponent<Image>();
        return o.AddComponent<ImageSettler>();
    }

    /// <summary>
    /// Handles to one opened copy, with helpers that go from a card to the outline around it.
    /// </summary>
    private sealed class Screen
    {
        public SceneObject Root = null!;
        public PemilihanKartu Pick = null!;
        /// <summary>
        /// The Animator sits on the outline, the card's parent, and not on the card.
        /// </summary>
        public string State(int k) => Pick.boo[k]!.Object.Transform.Parent!.Object.GetComponent<Animator>()!.CurrentStateName;
        /// <summary>
        /// Returns null also for a card whose destruction is only requested, so a test can check
        /// right after the confirmation, before a frame has removed the object.
        /// </summary>
        public SceneObject? Outline(int k) => Pick.boo[k] is { } card && !card.IsDestroyed && !card.Object.DestroyRequested ? card.Object.Transform.Parent!.Object : null;
    }

    /// <summary>A three-against-three battle past its first pick (of <paramref name="first"/>), the round lost by that fish, the pick screen opened.</summary>
    private static (BattleFixture.Scene S, Screen P) LostRoundThenPick(BattleFixture f, Batel team, int first)
    {
        // The 2.5 seconds let the battle set itself up, because the controller's PlayerSes is
        // still empty on the first frame.
        var s = f.Battle(f.Stage(BattleData.GameMode.Vs3), team);
        f.Seconds(2.5f);
        var screen = Open(f);
        screen.Pick.PilihKartu(first);
        // Setup and SelectCupang are called one after the other here; tests that use Confirm or
        // the button need only the one call.
        screen.Pick.Setup();
        s.C.SelectCupang(first);
        f.EndRound(s, playerWins: false);
        // The controller opens its pick panel only some time after the round ends, and the
        // assertion below makes sure that it did before a new screen is opened.
        f.Seconds(1.1f);
        Assert.True(s.C.VERSUS3!.ActiveSelf);
        return (s, Open(f));
    }

    /// <summary>
    /// Each call makes a fresh template and a fresh copy, so several screens may exist side by
    /// side. The step gives the copy its first frame, in which it fills its cards.
    /// </summary>
    private static Screen Open(BattleFixture f)
    {
        var copier = f.World.Create("Pilih Ikan").AddComponent<TemplateCopier>();
        copier.Template = Template();
        copier.Make();
        f.Step();
        return new Screen { Root = copier.Last!, Pick = copier.Last!.GetComponentInChildren<PemilihanKartu>()! };
    }

    /// <summary>
    /// Levels 5, none and 7 leave slot 1 empty: its card has no picture, yet slot 2 keeps its own
    /// place on the screen. An x of -1 means that no card is highlighted.
    /// </summary>
    [Fact]
    public void Opening_stops_the_battle_and_shows_the_team_on_its_slots()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(BattleData.GameMode.Vs3), f.Team(5, null, 7));
        f.Seconds(2.5f);
        var p = Open(f);

        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(-1, p.Pick.x);
        Assert.Same(f.Fish.IconOf(0), p.Pick.boo[0]!.tex);
        Assert.Null(p.Pick.boo[1]!.tex);
        Assert.Same(f.Fish.IconOf(2), p.Pick.boo[2]!.tex);
        Assert.Same(s.C.PlayerSes, p.Pick.player);
        Assert.Same(s.C.EnemySes, p.Pick.enemy);
        // Nothing highlighted yet: every card as it was.
        Assert.All(new[] { 0, 1, 2 }, k => Assert.Equal("Diam", p.State(k)));
        // The controller's clock must not move during a second of frames, which shows that the
        // battle itself is stopped.
        float clock = s.C.Waktu;
        f.Seconds(1f);
        Assert.Equal(clock, s.C.Waktu);
    }

    /// <summary>
    /// Slot numbers and list positions differ here. The empty slot gets no entry, so the fish of
    /// slot 2 is PlayerSes[1]: pelase and From hold the slot, 2, while the list index is 1.
    /// </summary>
    [Fact]
    public void With_slot_1_empty_card_2_stands_for_slot_2_and_confirms_its_fish()
    {
        using var f = new BattleFixture(controller: false);
        var team = f.Team(5, null, 7);
        var s = f.Battle(f.Stage(BattleData.GameMode.Vs3), team);
        f.Seconds(2.5f);
        var p = Open(f);

        p.Pick.PilihKartu(1); // the empty slot: no card
        Assert.Equal(-1, p.Pick.x);
        // With nothing highlighted, a confirmation must leave time stopped.
        p.Pick.Setup();
        Assert.Equal(0f, f.World.Time.TimeScale);

        p.Pick.PilihKartu(2);
        p.Pick.Setup();
        s.C.SelectCupang(2);

        Assert.Equal(2, s.C.pelase);
        Assert.Same(s.C.PlayerSes[1], s.C.PU);
        Assert.Equal(2, s.C.PU.From);
        Assert.Same(f.Fish.IconOf(2), p.Pick.ali!.tex);
        Assert.Same(s.C.EU.E!.GetComponent<EnemyBehaviour>()!.icon, p.Pick.ene!.tex);
        f.Seconds(1.1f);
        Assert.Equal(f.Fish.Items[2].ID, s.Player!.Disem!.ID);
    }

    /// <summary>
    /// The last pick, slot 1, is the fish that just lost. It cannot be offered again, so the new
    /// screen highlights nothing instead of raising another card.
    /// </summary>
    [Fact]
    public void After_slot_1_fell_its_card_shows_Mati_and_no_card_is_highlighted_when_it_was_the_last_pick()
    {
        using var f = new BattleFixture(controller: false);
        var (_, p) = LostRoundThenPick(f, f.Team(5, 6, 7), first: 1);

        Assert.Equal(PemilihanKartu.FallenState, p.State(1));
        Assert.Equal(-1, p.Pick.x);
        Assert.DoesNotContain(new[] { 0, 1, 2 }, k => p.State(k) == PemilihanKartu.RaisedState);
    }

    /// <summary>
    /// Slot 0 has fallen and the last pick is set to slot 2, which lives. The newly opened screen
    /// raises card 2, puts card 1 back and keeps card 0 fallen; the earlier screen still shows its
    /// own card 0 as fallen.
    /// </summary>
    [Fact]
    public void A_living_last_pick_stays_highlighted_and_the_others_step_back()
    {
        using var f = new BattleFixture(controller: false);
        var (s, p) = LostRoundThenPick(f, f.Team(5, 6, 7), first: 0);
        // The record says slot 2 was the last pick on the screen (slot 0 fell since).
        s.C.pelase = 2;
        var again = Open(f);

        Assert.Equal(2, again.Pick.x);
        Assert.Equal(PemilihanKartu.FallenState, again.State(0));
        Assert.Equal(PemilihanKartu.BackState, again.State(1));
        Assert.Equal(PemilihanKartu.RaisedState, again.State(2));
        Assert.Equal(PemilihanKartu.FallenState, p.State(0));
    }

    /// <summary>
    /// Tapping alone writes the chosen fish to the team file, while the time scale stays 0 because
    /// nothing is confirmed yet. The raised outline becomes the canvas's last child, and the fallen
    /// card stays fallen even after it was highlighted.
    /// </summary>
    [Fact]
    public void Tapping_a_card_saves_its_fish_at_once_and_raises_it_on_top()
    {
        using var f = new BattleFixture(controller: false);
        var (_, p) = LostRoundThenPick(f, f.Team(5, 6, 7), first: 0);
        var canvas = p.Root.Transform;

        p.Pick.PilihKartu(0); // a fallen fish can be highlighted
        Assert.Equal(0, p.Pick.x);
        p.Pick.PilihKartu(2);
        f.Step(); // the animators take the states at their next evaluation

        Assert.Equal(2, p.Pick.x);
        Assert.Same(canvas, p.Outline(2)!.Transform.Parent);
        Assert.Same(p.Outline(2)!.Transform, canvas.GetChild(canvas.ChildCount - 1));
        Assert.Equal(PemilihanKartu.RaisedState, p.State(2));
        Assert.Equal(PemilihanKartu.BackState, p.State(1));
        Assert.Equal(PemilihanKartu.FallenState, p.State(0));
        Assert.True(GameFiles.Store(f.World).TryLoad<Batel>(FightBaten.FileName, out var saved));
        Assert.Equal(f.Fish.Items[2].ID, saved.CupangName!.ID);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    /// <summary>
    /// Tries both refusals in turn: first no highlight, then the fallen fish of slot 0. The
    /// controller must keep the same PU, the card must stay and the timeline must not start.
    /// </summary>
    [Fact]
    public void Confirming_nothing_or_a_fallen_fish_changes_nothing()
    {
        using var f = new BattleFixture(controller: false);
        var (s, p) = LostRoundThenPick(f, f.Team(5, 6, 7), first: 0);
        var pu = s.C.PU;

        p.Pick.Setup();
        p.Pick.PilihKartu(0);
        p.Pick.Setup();

        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(0, s.C.pelase);
        Assert.Same(pu, s.C.PU);
        Assert.NotNull(p.Outline(0));
        Assert.False(p.Pick.dir!.IsPlaying);
    }

    /// <summary>
    /// The team is full, so slot 1 is also PlayerSes[1].
    /// </summary>
    [Fact]
    public void Confirming_a_living_fish_hands_it_over_plays_the_timeline_and_closes_after_five_seconds()
    {
        using var f = new BattleFixture(controller: false);
        var (s, p) = LostRoundThenPick(f, f.Team(5, 6, 7), first: 0);
        p.Pick.PilihKartu(1);
        p.Pick.Setup();

        Assert.Equal(1, s.C.pelase);
        Assert.Same(s.C.PlayerSes[1], s.C.PU);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Null(p.Outline(1));
        Assert.True(p.Pick.dir!.IsPlaying);
        f.Step();
        // One frame plus 4.9 seconds stays just below the five-second limit, and another 0.15 goes
        // just past it; the margins leave room for whole frames.
        f.Seconds(4.9f);
        Assert.True(p.Root.ActiveSelf);
        f.Seconds(0.15f);
        Assert.False(p.Root.ActiveSelf);
    }

    /// <summary>
    /// The empty slot gives empty texts rather than a placeholder. The heading uses FirstHeadingKey
    /// before any fish has fought and NextHeadingKey after a round was lost.
    /// </summary>
    [Fact]
    public void The_cards_name_their_fish_and_level_and_the_heading_says_whether_it_is_the_first_fish()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(BattleData.GameMode.Vs3), f.Team(5, null, 7));
        f.Seconds(2.5f);
        var first = Open(f);

        Assert.Equal(new[] { f.Fish.Items[0].Name, "", f.Fish.Items[2].Name }, first.Pick.names.Select(t => t!.Content));
        Assert.Equal(new[] { "LV 5", "", "LV 7" }, first.Pick.levels.Select(t => t!.Content));
        Assert.Equal(first.Pick.FirstHeadingKey, first.Pick.Judul!.Key);
        first.Pick.PilihKartu(0);
        first.Pick.Confirm();
        f.EndRound(s, playerWins: false);
        f.Seconds(1.1f);

        var next = Open(f);
        Assert.Equal(next.Pick.NextHeadingKey, next.Pick.Judul!.Key);
        Assert.Equal("LV 7", next.Pick.levels[2]!.Content);
    }

    /// <summary>
    /// The team carries level 3 while the saved inventory leads to level 2, so a card that read the
    /// carried copy would show "LV 3". The inventory is saved before the battle starts, so the
    /// screen finds the changed entries when it opens.
    /// </summary>
    [Fact]
    public void A_card_shows_the_level_of_its_fishs_inventory_entry_as_the_bag_does()
    {
        using var f = new BattleFixture(controller: false);
        var team = f.Team(3, 3, 3);
        var entries = f.OwnTeam(team);
        entries[2].SetOveride("LV", 2); // the bag's third fish
        entries.Add(new TavoItemSaveData { ID = TavoInventory.FameID, Name = "Fame", Count = 2, RegisterID = 99 });
        GameFiles.Store(f.World).Save(TavoInventory.FileName, entries, savedLogText: null);
        f.Battle(f.Stage(BattleData.GameMode.Vs3), team);
        f.Seconds(2.5f);
        var p = Open(f);

        // The copies carried say 3; the inventory holds every fish at fame level 2.
        Assert.Equal(new[] { "LV 2", "LV 2", "LV 2" }, p.Pick.levels.Select(t => t!.Content));
    }

    /// <summary>
    /// The button follows the highlight: off with none, off for the fallen fish, on for a living
    /// one and off again after the pick.
    /// </summary>
    [Fact]
    public void The_one_confirmation_is_pressable_only_for_a_highlighted_living_fish_and_leaves_only_the_band()
    {
        using var f = new BattleFixture(controller: false);
        var (s, p) = LostRoundThenPick(f, f.Team(5, 6, 7), first: 0);
        var confirm = p.Pick.Konfirmasi!;

        Assert.False(confirm.Interactable); // nothing highlighted
        p.Pick.PilihKartu(0);
        Assert.False(confirm.Interactable); // the fallen fish
        // Invoked directly although the button is not interactable, so the screen itself has to
        // refuse the fallen fish.
        confirm.onClick.Invoke();
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(s.C.CupangSelected);

        p.Pick.PilihKartu(2);
        Assert.True(confirm.Interactable);
        confirm.onClick.Invoke();

        // The pick went to the controller, which brings the fish in.
        Assert.True(s.C.CupangSelected);
        Assert.Same(s.C.PlayerSes[2], s.C.PU);
        Assert.Equal(2, s.C.pelase);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(confirm.Interactable);
        // No card, heading or button is left to look like a second pick; the band plays.
        Assert.All(p.Pick.HideOnConfirm, o => Assert.False(o!.IsAlive() && o.ActiveInHierarchy));
        Assert.True(p.Pick.dir!.IsPlaying);
        f.Seconds(1.1f);
        Assert.Equal(f.Fish.Items[2].ID, s.Player!.Disem!.ID);
    }

    /// <summary>
    /// The tap comes while the controller still has no team, so the highlight is kept but cannot be
    /// confirmed. Once the three fish are known, the button becomes pressable without a second tap.
    /// </summary>
    [Fact]
    public void A_screen_opened_before_the_team_is_known_lets_the_tapped_card_be_confirmed_once_it_is()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(BattleData.GameMode.Vs3), f.Team(5, 6, 7));
        var p = Open(f); // the first frame: the set-up comes 0.1 s later
        p.Pick.PilihKartu(0);
        Assert.Empty(s.C.PlayerSes);
        Assert.False(p.Pick.Konfirmasi!.Interactable);

        f.Seconds(0.2f);
        Assert.Equal(3, s.C.PlayerSes.Count);
        Assert.True(p.Pick.Konfirmasi.Interactable);
        p.Pick.Konfirmasi.onClick.Invoke();
        Assert.True(s.C.CupangSelected);
    }
}
