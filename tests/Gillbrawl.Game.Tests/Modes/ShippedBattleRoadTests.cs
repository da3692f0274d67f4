/*
 * Plays the village battle road on the shipped menu scene: opening a stage, choosing fish,
 * launching, and booking the win after the return. The constructor opens a headless host on a
 * temporary save folder through Start, and Dispose closes it. The tests reach the game through its
 * static instances (BattleKampung, BattleSession, FightBaten, TavoInventory), press real buttons,
 * and step frames so that the result shows. A scene change or restart replaces those instances, so
 * they have to be read again afterwards. The booking test restarts the host on the same folder to
 * check what was saved.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>
/// The road of a battle on the shipped scenes, headless: village, stage 1, "Mulai", the fish,
/// "Bertarung!", the loading screen, the arena; the battle's win is set as the results screen
/// sets it, then back to the menu where it is booked.
/// </summary>
public sealed class ShippedBattleRoadTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own save folder, so progress saved by one test cannot
    /// reach another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-road-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the booking test disposes the first host and Start puts a second one
    /// here.
    /// </summary>
    private HeadlessHost _host = null!;

    public ShippedBattleRoadTests() => Start();

    /// <summary>
    /// Called by the constructor and again for the restart. It opens on the same folder both times,
    /// so the second host begins from the files the first one wrote.
    /// </summary>
    private void Start()
    {
        _host = ShippedMenu.Open(_data);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    /// <summary>
    /// Looked up at each use rather than kept, since a scene load or a restart replaces the objects
    /// behind it.
    /// </summary>
    private Transform Screen => _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung")!;

    /// <summary>
    /// Goes through the static instance at the time of the call, so the same helper works before
    /// the battle, after the return and after the restart.
    /// </summary>
    private int Count(string id) => TavoInventory.instance!.GetCountOfItem(id);

    /// <summary>
    /// Warm-up frames run before each measurement, because first refreshes and scene building may
    /// allocate; what must be zero is the steady state after them.
    /// </summary>
    [Fact]
    public void Steady_frames_of_the_open_fish_panel_and_of_a_launch_allocate_nothing()
    {
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        menu.BattleBut[0].tombol!.Press();
        Screen.Find("Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        _host.RunSeconds(1.5f); // past the cards' first refresh and the village title
        var panel = Screen.Find("Pilih Ikan")!.Object.GetComponent<BattleSelection>()!;
        Assert.NotEmpty(panel.InstancedButton);

        // The counter covers the current thread, so the check is about work done on the thread
        // that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The launcher's wait and the carrier kept in the menu: no allocation either, once the
        // arena (built in the wait's first frames) is ready behind the screen.
        var carrier = _host.World.Create("BattleSession").AddComponent<BattleSession>();
        panel.FightButton!.Press();
        var bar = _host.World.FindFirst<LoadingScreen>()!.Prog!;
        int building = 0;
        // The bar reaches 1 when the arena is ready. The cap of 40 ends the loop if it never does,
        // and also leaves at least 18 of the 60 frames to measure.
        while (bar.Value < 1f && building < 40)
        {
            _host.Step();
            building++;
        }
        Assert.True(bar.Value >= 1f, "the arena is not ready after " + building + " frames of the wait");
        _host.Step(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        // Fills the wait up to 60 frames counted from the press: with 10 building frames and the 2
        // settling ones, 48 are measured.
        _host.Step(60 - building - 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Carrier alive and menu still active prove that the measured frames belonged to the wait
        // and not to the arena.
        Assert.True(carrier.IsAlive());
        Assert.Equal(BattleSession.MenuScene, _host.World.ActiveScene.Name);
    }

    /// <summary>
    /// Mixes one owned fish with two trial fish, then empties one slot by its own button and the
    /// rest by "Reset".
    /// </summary>
    [Fact]
    public void The_team_panel_fills_its_slots_from_owned_and_trial_fish_and_its_buttons_empty_them()
    {
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        // Picked by mode rather than by position, so reordering the village's stages does not
        // break the test; First throws if the village has no three-against-three stage.
        var slot = menu.Perdandingan[0].battle.First(t => t.battle!.mode == BattleData.GameMode.Vs3);
        var panel = Screen.Find("Pilih Tim")!.Object.GetComponent<BattleSelection>()!;
        // Sets the fight on the panel directly, without going through the stage card and "Mulai".
        panel.SetFight(slot.battle!, slot);
        _host.Step(2);
        Assert.True(panel.Is3VS3);
        Assert.Equal(slot.battle!.TC.Count, panel.Tral.Count);
        // Two trial fish are pressed below, so a stage offering fewer would make the rest of the
        // test meaningless.
        Assert.True(panel.Tral.Count >= 2);
        var panelRoot = Screen.Find("Pilih Tim/Panel")!;
        Assert.True(panelRoot.Find("Slot 3")!.Object.ActiveSelf);
        Assert.False(panel.FightButton!.Interactable);

        // Presses fill the slots in order: the owned fish takes slot 1, the first trial fish slot
        // 2 and the second slot 3, which is why slot 3 must show the name of Tral[1].
        panel.InstancedButton[0].Object.GetComponent<Button>()!.Press();
        panel.Tral[0].Object.GetComponent<Button>()!.Press();
        panel.Tral[1].Object.GetComponent<Button>()!.Press();
        _host.Step();
        Assert.True(panel.FightButton.Interactable);
        Assert.Equal(panel.Tral[1].item!.Name, panelRoot.Find("Slot 3/Nama")!.Object.GetComponent<Text>()!.Content);

        // The slot's name is checked before any frame runs, so it has to clear within the press
        // itself; the fight button is checked after one frame.
        panelRoot.Find("Slot 2")!.Object.GetComponent<Button>()!.Press();
        Assert.Equal(BattleSelection.EmptySlotName, panelRoot.Find("Slot 2/Nama")!.Object.GetComponent<Text>()!.Content);
        _host.Step();
        Assert.False(panel.FightButton.Interactable);
        panelRoot.Find("Reset")!.Object.GetComponent<Button>()!.Press();
        Assert.All(panel.Terpilih3, t => Assert.True(string.IsNullOrEmpty(t!.ID)));
        Assert.Equal("LV ?", panelRoot.Find("Slot 1/Level")!.Object.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_won_first_stage_is_booked_once_back_in_the_menu()
    {
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        menu.BattleBut[0].tombol!.Press();
        Screen.Find("Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        _host.Step(2);
        var panel = Screen.Find("Pilih Ikan")!.Object.GetComponent<BattleSelection>()!;
        Assert.NotNull(panel.selected);
        Assert.Equal("Cupang:Plakat", panel.selected!.ID);
        Assert.True(panel.FightButton!.Interactable);
        // Baselines taken before the fight, so the later checks measure what was gained and do not
        // depend on what a new player starts with.
        int coins = Count("Duit:Koin"), pellets = Count("Pakan:Pelet");

        panel.FightButton.Press();
        Assert.Equal(4, menu.Hakku);
        var bar = _host.World.FindFirst<LoadingScreen>()!.Prog!;
        var values = new List<float>();
        // The condition also samples the bar on each call. The bar belongs to the loading screen
        // and may be gone once the arena is active, hence the alive check before reading it.
        Assert.True(_host.RunUntil(() =>
        {
            if (bar.IsAlive()) values.Add(bar.Value);
            return _host.World.ActiveScene.Name == "Arena Kampung";
        }, 200));
        // Zero is excluded, so a bar that never moved from its start would fail.
        Assert.Contains(values, v => v > 0f && v <= 1f);
        Assert.True(File.Exists(_data + FightBaten.FileName));

        _host.Step();
        var carrier = BattleSession.bs!;
        Assert.Same(menu.Perdandingan[0].battle[0].battle, carrier.kampung.battle);
        _host.Step(30);
        // The results screen's part: the win and the stage's first-win rewards.
        var stage = carrier.kampung.battle!;
        carrier.AlwaysWon = true;
        carrier.Won = true;
        // Remembered so that the check after the booking can tell whether the stage's list was
        // changed.
        int ownRewards = stage.RewardWinFirst.Count;
        Assert.True(ownRewards > 0);
        // ToArray gives the carrier a copy, so whatever the booking does to the carrier's rewards
        // leaves the stage's own list alone.
        carrier.RewardWinFirst = stage.RewardWinFirst.ToArray();
        FightBaten.instancess!.LoadScene(BattleSession.MenuScene);
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == BattleSession.MenuScene, 200));
        _host.Step(3);

        // The menu scene was loaded anew, so the earlier reference would point at the old menu.
        menu = BattleKampung.instance!;
        Assert.True(menu.Perdandingan[0].battle[0].Completed);
        // The first win adds 300 coins and 2 pellets to the baselines: 50 coins before would be
        // 350 now.
        Assert.Equal((coins + 300, pellets + 2), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        Assert.Equal(4, menu.Hakku);
        Assert.Equal(menu.ToTalTime + 10, menu.NextHakReload, 1f);
        Assert.True(File.Exists(_data + AmankanKampung.FileName));
        Assert.Equal(ownRewards, stage.RewardWinFirst.Count); // the stage's own list stays
        _host.RunSeconds(0.5f);
        // The carrier must be gone half a second after the return, since a surviving one would
        // still hold the win.
        Assert.False(carrier.IsAlive());
        _host.Step(2);
        Assert.True(menu.BattleBut[1].tombol!.Interactable);

        // Ten more seconds give a repeated booking time to show up; the amounts must not move.
        _host.RunSeconds(10f);
        Assert.Equal((coins + 300, pellets + 2), (Count("Duit:Koin"), Count("Pakan:Pelet")));

        // The first host goes before the second opens the same folder. Dispose then closes the
        // second one, which Start has put in _host.
        _host.Dispose();
        Start(); // a restart reads what was written
        HomeButtons.Press(_host, "Kampung");
        _host.Step(2);
        menu = BattleKampung.instance!;
        Assert.True(menu.Perdandingan[0].battle[0].Completed);
        Assert.Equal((coins + 300, pellets + 2), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        Assert.Equal(4, menu.Hakku);
        Assert.True(menu.BattleBut[1].tombol!.Interactable);
    }
}
