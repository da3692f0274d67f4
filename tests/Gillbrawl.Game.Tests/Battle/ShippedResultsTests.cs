/*
 * Plays shipped stages through to their results and checks the banner, the reward cards and what
 * lands in the inventory file. The three tests cover a single battle, a team battle with a lost
 * round, and an endless battle that ends in a loss. Fell decides a round by striking one side down
 * once both fish are in play, and the tests chain it with StepUntil to reach the next round.
 * Rewards are read back from the store rather than from the live inventory, so they count only
 * once they have been saved.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Whole battles over the shipped arena and stages, to their results; the fish are played by test stand-ins.</summary>
public class ShippedResultsTests
{
    private static void NoErrors(ShippedArenaTests.ShippedBattle b) => Assert.True(b.Log.Errors.Count == 0, string.Join("\n", b.Log.Errors));

    /// <summary>
    /// Invokes the click handler directly, without a pointer, so it says nothing about whether the
    /// button can be reached on screen. A missing object or button fails the assertion.
    /// </summary>
    private static void Press(World world, string name)
    {
        var button = world.Find(name)?.GetComponent<Button>();
        Assert.NotNull(button);
        button!.onClick.Invoke();
    }

    private static List<TavoItemSaveData> StoredInventory(World world)
    {
        Assert.True(GameFiles.Store(world).TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var list));
        return list;
    }

    /// <summary>
    /// Cards marked for destruction can still be children of the list, so they are left out of the
    /// count.
    /// </summary>
    private static int Cards(GameManager gm)
    {
        int n = 0;
        for (int i = 0; i < gm.ParentItem!.ChildCount; i++)
            if (!gm.ParentItem.GetChild(i).Object.DestroyRequested) n++;
        return n;
    }

    /// <summary>Fells a side's fighter once the round runs; steps until decided.</summary>
    private static void Fell(ShippedArenaTests.ShippedBattle b, bool enemy)
    {
        var gm = b.Controller;
        // Waiting for RoundWinned to clear matters between rounds: with the last decision still
        // standing, the final check would pass without this blow deciding anything. The limit is
        // ten seconds from now on the battle clock.
        Assert.NotNull(b.StepUntil(() => gm.RoundStarted && !gm.RoundWinned && b.Player != null && b.Enemy != null, gm.Waktu + 10f));
        b.Host.Step(2);
        CharaBaseBehaviour loser = enemy ? b.Enemy! : b.Player!;
        // Ten million damage is meant to fell either fish in one hit, whatever its level.
        loser.hp!.TakeDamage(1e7f, null);
        Assert.NotNull(b.StepUntil(() => gm.RoundWinned, gm.Waktu + 1f));
    }

    [Fact]
    public void Stage_1_won_shows_its_first_win_cards_and_books_the_experience_when_the_scene_ends()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        var gm = b.Controller;
        b.World.Create("Stand-in").AddComponent<FishStandIn>();
        Assert.NotNull(b.StepUntil(() => gm.RoundWinned, 30f));
        Assert.True(gm.RoundPlayerSideWin);
        Assert.Equal("Menang!", gm.WinPanel!.GetComponentInChildren<Text>()!.Content);
        var session = BattleSession.bs!;
        // The carrier reads the round's outcome and holds the first-win rewards from the win on.
        Assert.Equal(b.Stage.RewardWinFirst.Select(r => r.item), session.RewardWinFirst.Select(r => r.item));
        // A first win hands out the first-win rewards alone, so the ordinary list stays empty.
        Assert.Empty(session.RewardWin);

        b.Host.Step(251);
        Assert.True(gm.RewardPanel!.ActiveSelf);
        // The extra card is the one for experience.
        Assert.Equal(b.Stage.RewardWinFirst.Count + 1, Cards(gm));
        Assert.Equal(b.Stage.ExperienceOfWin, gm.AllXP);
        Assert.Null(b.Player);
        Assert.Null(b.Enemy);
        Assert.False(gm.WonRoundedBattle || gm.LoseRoundedBattle);

        NoErrors(b);
        Press(b.World, "Kembali");
        // Through the launcher: its loading screen, a second's wait, then the menu.
        Assert.NotNull(b.World.FindFirst<Gillbrawl.Game.Menus.LoadingScreen>());
        // The inventory is read only after the menu is up, because this stage's experience is
        // booked as the arena scene ends.
        Assert.True(b.Host.RunUntil(() => b.World.ActiveScene.Name == "Menu Awal", 180));
        var fish = StoredInventory(b.World).Single(e => e.ID == "Cupang:Plakat");
        Assert.Equal(b.Stage.ExperienceOfWin, fish.SearchVariableFloat("Experience"));
    }

    [Fact]
    public void Stage_3_runs_through_the_pick_screen_a_lost_round_and_the_next_pick_to_its_end()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_3", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        var gm = b.Controller;
        b.StepUntil(() => false, 2.5f);
        Assert.True(gm.VERSUS3!.ActiveSelf);
        // Last is the copy of the pick screen made by the latest opening. It is read again after
        // each press, since the second opening makes a new copy.
        var copier = b.World.Find("Pilih Ikan")!.GetComponent<TemplateCopier>()!;

        Press(b.World, "Pilih Ikan");
        b.Host.Step();
        var first = copier.Last!.GetComponentInChildren<PemilihanKartu>()!;
        // Opening the screen stops game time, so frames are counted here instead of waiting on the
        // battle clock; confirming the pick sets the scale back to 1.
        Assert.Equal(0f, b.World.Time.TimeScale);
        // The method counts cards from 0 while their objects are named from 1, so card 0 is
        // "Outline 1".
        first.PilihKartu(0);
        // The tapped card is drawn on top: it now lies at the end of the screen's canvas.
        Assert.Same(copier.Last.Transform, copier.Last.FindChild("Outline 1")!.Transform.Parent);
        copier.Last.FindChild("Screen/Pilih")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1f, b.World.Time.TimeScale);
        Assert.Same(gm.PlayerSes[0], gm.PU);

        Fell(b, enemy: false);
        Assert.Equal("Round 2", gm.WinPanel!.GetComponentInChildren<Text>()!.Content);
        Assert.NotNull(b.StepUntil(() => gm.VERSUS3!.ActiveSelf && !gm.RoundWinned, gm.Waktu + 2f));
        b.StepUntil(() => false, gm.Waktu + 1f);

        Press(b.World, "Pilih Ikan");
        b.Host.Step(2);
        var second = copier.Last!.GetComponentInChildren<PemilihanKartu>()!;
        Assert.NotSame(first, second);
        // The first fish fell in round 1, so the new screen must show its card in the fallen state
        // and shaded, still in its place under "Screen" because nothing has been tapped yet.
        Assert.Equal(PemilihanKartu.FallenState, copier.Last.FindChild("Screen/Outline 1")!.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.True(copier.Last.FindChild("Screen/Outline 1/Shade")!.ActiveSelf);
        second.PilihKartu(1);
        copier.Last.FindChild("Screen/Pilih")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Same(gm.PlayerSes[1], gm.PU);

        // The second fish beats the three enemies in their order.
        for (int n = 0; n < 3; n++)
        {
            Assert.Same(gm.EnemySes[b.Stage.Ordered[n]], gm.EU);
            Fell(b, enemy: true);
            // Only the first two wins lead to another round. After the third the battle is over,
            // so there is no cleared decision to wait for.
            if (n < 2) b.StepUntil(() => !gm.RoundWinned, gm.Waktu + 2f);
        }
        Assert.Equal("Menang!", gm.WinPanel.GetComponentInChildren<Text>()!.Content);
        b.Host.Step(60);
        Assert.True(gm.WonRoundedBattle);
        Assert.False(gm.LoseRoundedBattle);
        Assert.True(gm.RewardPanel!.ActiveSelf);
        Assert.Equal(b.Stage.RewardWinFirst.Count + 1, Cards(gm));
        var stored = StoredInventory(b.World);
        // Each team member gets the full experience: the fish that fell, the one that won, and
        // Naga, which was never picked.
        Assert.All(new[] { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga" },
            id => Assert.Equal(b.Stage.ExperienceOfWin, stored.Single(e => e.ID == id).SearchVariableFloat("Experience")));
        NoErrors(b);
    }

    [Fact]
    public void Stage_2_lost_in_round_4_pays_its_drops_into_the_inventory_file()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_2", "Cupang:Plakat");
        var gm = b.Controller;
        for (int round = 1; round <= 3; round++)
        {
            Fell(b, enemy: true);
            Assert.Equal("Round " + (round + 1), gm.WinPanel!.GetComponentInChildren<Text>()!.Content);
            b.StepUntil(() => !gm.RoundWinned, gm.Waktu + 6f);
        }
        // Counted before the loss, since the amount saved and the number of cards are both checked
        // against it. Several pellet drops merge into one card beside the gem's, so the drops make
        // two cards, or one without pellets.
        int pelletDrops = gm.LevelDrop.Count(d => d.item?.ID == "Pakan:Pelet");
        Assert.Contains(gm.LevelDrop, d => d.item?.ID == "Duit:Permata");
        Fell(b, enemy: false);
        // The banner names the following round after a loss as well, so losing round 4 reads
        // "Round 5".
        Assert.Equal("Round 5", gm.WinPanel!.GetComponentInChildren<Text>()!.Content);
        b.Host.Step(260);

        Assert.True(gm.RewardPanel!.ActiveSelf);
        var stored = StoredInventory(b.World);
        Assert.Equal(5, stored.Single(e => e.ID == "Duit:Permata").Count);
        var pellets = stored.SingleOrDefault(e => e.ID == "Pakan:Pelet")?.Count ?? 0;
        // Each pellet drop pays at least one. The upper bound is 2 or the number of drops,
        // whichever is larger: one drop allows 1 to 2 pellets, three drops allow exactly 3.
        if (pelletDrops == 0) Assert.Equal(0, pellets);
        else Assert.InRange(pellets, pelletDrops, Math.Max(pelletDrops, 2));
        // The first-win cards once, one per merged drop, the experience card.
        Assert.Equal(b.Stage.RewardWinFirst.Count + (pelletDrops > 0 ? 2 : 1) + 1, Cards(gm));
        NoErrors(b);
    }
}
