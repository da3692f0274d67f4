using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>
/// Missions and fame on the shipped "Menu Awal" and "Arena Kampung", headless, from a fresh data
/// folder: a won first stage lights the badge, its mission is claimed on the mission screen, a
/// meal counts for the care mission, fame progress past the requirement buys a level that fills
/// the stamina, and all of it is there after a restart.
/// </summary>
public sealed class ShippedMissionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-missions-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public ShippedMissionTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    private TavoInventory Inventory => TavoInventory.instance!;

    private int Count(string id) => Inventory.GetCountOfItem(id);

    private SceneObject Badge => _host.World.Find("/Canvas Menu")!.Transform.Find("Tombol/Misi/Lencana")!.Object;

    private AchievementRuntime List => Inventory.GetComponent<AchievementRuntime>()!;

    private HoverAchievement? Row(string id) => List.DispAcv.FirstOrDefault(r => r.IsAlive() && !r.Object.IsDestroying() && r.dat!.ID == id);

    private string Progress(string id) => Row(id)!.Proggress!.Content;

    private void WinFirstStage()
    {
        HomeButtons.Press(_host, "Kampung");
        BattleKampung.instance!.BattleBut[0].tombol!.Press();
        _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung/Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        _host.Step(2);
        _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung/Pilih Ikan")!.Object.GetComponent<BattleSelection>()!.FightButton!.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Arena Kampung", 200));
        _host.Step(30);
        // The results screen's part: the win.
        var carrier = BattleSession.bs!;
        (carrier.AlwaysWon, carrier.Won) = (true, true);
        FightBaten.instancess!.LoadScene(BattleSession.MenuScene);
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == BattleSession.MenuScene, 200));
        // Back home with the village screen closed, after the next pass.
        _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung")!.Object.SetActive(false);
        _host.RunSeconds(TavoInventory.PassInterval + 0.5f);
    }

    [Fact]
    public void A_won_first_stage_is_claimed_on_the_mission_screen_a_meal_counts_and_fame_refills_the_stamina_also_after_a_restart()
    {
        _host.Step(3);
        Assert.Equal(14, List.acv.Count);
        Assert.False(Badge.ActiveSelf);
        int coins = Count("Duit:Koin");

        WinFirstStage();
        Assert.True(Badge.ActiveSelf);

        HomeButtons.Press(_host, "Misi");
        _host.Step(2);
        Assert.Equal(("Langkah Pertama", "1/1"), (Row("Misi:Pemula")!.Name!.Content, Progress("Misi:Pemula")));
        Assert.Equal("1/10", Progress("Misi:Petarung"));
        var claim = Row("Misi:Pemula")!.RewardButton!;
        Assert.True(claim.IsInteractable);
        Assert.False(Row("Misi:Petarung")!.RewardButton!.Interactable);
        coins = Count("Duit:Koin");
        claim.Press();
        Assert.Equal((coins + 200, 60), (Count("Duit:Koin"), Count("Database:FameProgress")));
        var panel = _host.World.FindFirst<RewardPanel>()!;
        _host.Step(2);
        Assert.Equal(2, panel.RewardHold!.ChildCount);
        Assert.Null(Row("Misi:Pemula"));
        Assert.False(Badge.ActiveSelf);
        panel.GetComponentInChildren<Button>()!.Press();
        _host.Step();
        Assert.Equal(coins + 200, Count("Duit:Koin"));

        // A meal in the bag: Plakat Biru gets a Kutu Air; the bag closed again, time runs on.
        Press("Canvas Misi/Panel Misi/Kembali");
        HomeButtons.Press(_host, "Tas");
        _host.Step(3);
        Press("Canvas Tas/Panel Tas/Halaman Ikan/Daftar/Viewport/Isi/-99999/InventoryFishButton");
        Press(Detail + "/TitikTiga/Beri Makan");
        Press("Canvas Tas/Panel Makan/Panel/Pakan/Isi/Pakan:Kutu");
        Press("Canvas Tas/Panel Makan/Panel/Beri Makan");
        _host.PressButton("Inventory");
        _host.Step();
        _host.ReleaseButton("Inventory");
        _host.Step();
        Assert.Equal(1f, _host.World.Time.TimeScale);
        _host.RunSeconds(TavoInventory.PassInterval + 0.5f);
        HomeButtons.Press(_host, "Misi");
        _host.Step(2);
        Assert.Equal("1/3", Progress("Misi:Perawat"));

        // Fame progress past the first requirement (125): fame 2, and the stamina full a second later.
        var menu = BattleKampung.instance!;
        Assert.Equal(4, menu.Hakku);
        Inventory.AddItem(Inventory.SearchItemByID("Database:FameProgress"), 66);
        _host.Step();
        Assert.Equal((2, 1), (Count(TavoInventory.FameID), Count("Database:FameProgress")));
        // The texts follow on the next frame.
        _host.Step();
        var widget = _host.World.FindFirst<FameDisplay>()!;
        Assert.Equal(("2", "1/225"), (widget.FameText!.Content, widget.FameProggText!.Content));
        _host.RunSeconds(0.9f);
        Assert.Equal(4, menu.Hakku);
        _host.RunSeconds(0.2f);
        Assert.Equal(menu.HakPermainan, menu.Hakku);

        _host.Dispose();
        _host = ShippedMenu.Open(_data);
        _host.Step(3);
        Assert.Equal((coins + 200, 2, 1), (Count("Duit:Koin"), Count(TavoInventory.FameID), Count("Database:FameProgress")));
        Assert.Equal(BattleKampung.instance!.HakPermainan, BattleKampung.instance.Hakku);
        Assert.Equal(1f, Inventory.SearchItemInInventory("Misi:Pemula")!.SearchVariableFloat("Claimed"));
        Assert.False(Badge.ActiveSelf);
        // The claimed mission's row is made again only to remove itself once the screen shows.
        HomeButtons.Press(_host, "Misi");
        _host.Step(2);
        Assert.Null(Row("Misi:Pemula"));
        Assert.Equal("1/3", Progress("Misi:Perawat"));
        Assert.False(Badge.ActiveSelf);
    }

    private const string Detail = "Canvas Tas/Panel Tas/Halaman Ikan/Detail";

    private void Press(string path)
    {
        var parts = path.Split('/', 2);
        var button = _host.World.Find("/" + parts[0])!.Transform.Find(parts[1])!.Object.GetComponent<Button>()!;
        Assert.True(button.IsInteractable, "'" + path + "' cannot be pressed");
        button.Press();
        _host.Step(2);
    }
}
