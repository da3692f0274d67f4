/*
 * Drives the shipped menu's village screen in a headless host through its own buttons. One test
 * reads what a first start shows, and the other goes from a tapped stage to its card, then to the
 * no-stamina notice or the fish panel, and back out. Both find nodes by path beneath the screen,
 * so renaming a node in the scene breaks them. Each test starts on its own host and data folder,
 * and Dispose gives both back to ShippedMenu.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>The village screen of the shipped "Menu Awal" on a first start, headless.</summary>
public sealed class ShippedVillageMenuTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test a folder of its own, so saves from one test can't turn another's
    /// first start into a later one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-village-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedVillageMenuTests()
    {
        _host = ShippedMenu.Open(_data);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    private SceneObject Screen => _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung")!.Object;

    /// <summary>
    /// The path is relative to the village screen; a missing node or component shows up as a null
    /// reference where it is used.
    /// </summary>
    private T At<T>(string path) where T : class => Screen.Transform.Find(path)!.Object.GetComponent<T>()!;

    [Fact]
    public void Kampung_opens_the_first_village_with_one_stage_open_the_others_locked_and_full_stamina()
    {
        Assert.False(Screen.ActiveSelf);
        HomeButtons.Press(_host, "Kampung");
        Assert.True(Screen.ActiveInHierarchy);
        _host.RunSeconds(1.2f);

        var menu = BattleKampung.instance!;
        // The menu holds the village's key, "Kampung Citarung", while the header shows a different
        // text, "Desa Citarung".
        Assert.Equal("Kampung Citarung", menu.YangSedangDiperhatikan);
        Assert.Equal("Desa Citarung", At<Text>("Header/NamaKampung").Content);
        Assert.Equal("5/5", At<Text>("Header/Stamina/Hak").Content);
        Assert.Equal(new[] { "Kampung Citarung", "???", "???" }, menu.Perdandingan.Select(v => v.MyButton!.Object.GetComponentInChildren<Text>()!.Content));
        Assert.Equal(new[] { true, false, false }, menu.Perdandingan.Select(v => v.MyButton!.Interactable));
        // Eight fights, then the two stories: the first open from the start, the second behind the Cibiru pass.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), menu.BattleBut.Select(b => b.sas!.Content));
        // True at index 0 and index 8: fight 1 and the first story. The next list is the exact
        // inverse, so the ituloh object shows just where a stage can't be pressed.
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, true, false }, menu.BattleBut.Select(b => b.tombol!.Interactable));
        Assert.Equal(new[] { false, true, true, true, true, true, true, true, false, true }, menu.BattleBut.Select(b => b.ituloh!.ActiveSelf));
        Assert.False(menu.DownButton!.Interactable);
        Assert.False(menu.UpButton!.Interactable);
    }

    [Fact]
    public void A_tapped_stage_shows_its_card_and_Mulai_opens_the_fish_panel_or_without_stamina_the_notice()
    {
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        // The mode's ribbon waits for a stage: before one is tapped it would be an empty bar.
        var ribbon = At<Text>("Kartu/Pita/StoryType").Object.Parent!;
        Assert.False(ribbon.ActiveSelf);
        menu.BattleBut[0].tombol!.Press();
        Assert.True(ribbon.ActiveSelf);
        Assert.Equal(("Preman Pasar", "Tarung", "Preman pasar menantangmu."),
            (At<Text>("Kartu/Level").Content, At<Text>("Kartu/Pita/StoryType").Content, At<Text>("Kartu/Deskripsi").Content));
        Assert.Same(menu.Perdandingan[0].battle[0].battle, NextScene.ns!.nextbattle);

        var mulai = At<Button>("Kartu/Mulai");
        // Stamina is set directly, with the same stage still selected, so only the count decides
        // between the notice here and the fish panel below.
        menu.Hakku = 0;
        mulai.Press();
        Assert.True(Screen.Transform.Find("selector Notif")!.Object.ActiveSelf);
        Assert.False(Screen.Transform.Find("Pilih Ikan")!.Object.ActiveSelf);
        At<Button>("selector Notif/Panel/OK").Press();
        Assert.False(Screen.Transform.Find("selector Notif")!.Object.ActiveSelf);

        menu.Hakku = 5;
        mulai.Press();
        Assert.True(Screen.Transform.Find("Pilih Ikan")!.Object.ActiveSelf);
        // Each back button closes its own layer: this one the panel, the header's the whole
        // screen.
        At<Button>("Pilih Ikan/Panel/Kembali").Press();
        Assert.False(Screen.Transform.Find("Pilih Ikan")!.Object.ActiveSelf);
        At<Button>("Header/Kembali").Press();
        Assert.False(Screen.ActiveSelf);
    }
}
