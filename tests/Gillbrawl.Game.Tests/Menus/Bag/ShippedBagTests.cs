/*
 * Plays the shipped menu without a window: the bag is opened from the home screen, buttons are
 * found by their scene path and pressed, and the texts on screen are compared. Each test first
 * sets _host through ShippedMenu.Open, since At, Press and Shown all read it. OpenBagOnPlakat then
 * leaves the plakat as the selected entry in the static InventoryDisplay.IDss, from which tests
 * take the fish itself. Dispose closes whichever host is current, together with the data folder.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

/// <summary>The shipped "Menu Awal": the bag played as a player would, every step a button press.</summary>
public class ShippedBagTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name keeps one test's save from
    /// reaching another, while a restart inside a test finds the same folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-bag-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public void Dispose() => ShippedMenu.Close(_host, _data);

    /// <summary>
    /// The part before the first slash names a root object and the rest is looked up below it:
    /// "Canvas Tas/Kenyang/Panel/OK" finds "/Canvas Tas", then "Kenyang/Panel/OK". A missing object
    /// throws with the path in the message, which is easier to trace than a null further on.
    /// </summary>
    private SceneObject At(string path)
    {
        var parts = path.Split('/', 2);
        var root = _host!.World.Find("/" + parts[0]) ?? throw new InvalidOperationException("no root '" + parts[0] + "'");
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.Object ?? throw new InvalidOperationException("no object at '" + path + "'");
    }

    /// <summary>
    /// A disabled button fails the test here instead of being pressed anyway. Two frames follow, so
    /// that what the click set off has run before the next step.
    /// </summary>
    private void Press(string path)
    {
        var button = At(path).GetComponent<Button>()!;
        Assert.True(button.IsInteractable, "'" + path + "' cannot be pressed");
        button.Press();
        _host!.Step(2);
    }

    private string Shown(string path) => At(path).GetComponent<Text>()!.Content;

    private const string Detail = "Canvas Tas/Panel Tas/Halaman Ikan/Detail";
    private const string Amulets = "Canvas Tas/Panel Azimat/Panel";

    /// <summary>
    /// The closing check matters to the callers, which go on to read LateClick as the plakat.
    /// </summary>
    private void OpenBagOnPlakat()
    {
        HomeButtons.Press(_host!, "Tas");
        _host!.Step(3);
        Press("Canvas Tas/Panel Tas/Halaman Ikan/Daftar/Viewport/Isi/-99999/InventoryFishButton");
        Assert.Equal("Cupang:Plakat", InventoryDisplay.IDss!.LateClick!.ID);
    }

    private static (string Level, string Experience, string Cap) LevelLines()
    {
        var bag = InventoryDisplay.IDss!;
        return (bag.LevelCount!.Content, bag.ExpCount!.Content, bag.LevelCap!.Content);
    }

    // The report: 150 experience after a fight, Kutu Air's 60 made "210/165", then "165/165".
    [Fact]
    public void A_new_players_plakat_names_its_fame_cap_and_a_meal_past_it_shows_what_is_kept()
    {
        _host = ShippedMenu.Open(_data);
        OpenBagOnPlakat();
        Assert.Equal(("Level 1", "0/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya."), LevelLines());

        var plakat = InventoryDisplay.IDss!.LateClick!;
        // Stands in for the fight. The food's 60 would make 210, and the cap of 165 has to hold
        // it.
        plakat.SetOveride("Experience", 150);
        Press(Detail + "/TitikTiga/Beri Makan");
        Press("Canvas Tas/Panel Makan/Panel/Pakan/Isi/Pakan:Kutu");
        var feed = At("Canvas Tas/Panel Makan/Panel/Beri Makan").GetComponent<Button>()!;
        // Pressed directly, without the two frames that Press adds, so a passing "210/165" would
        // still be on screen when the lines are read.
        feed.Press();
        Assert.Equal(("Level 1", "165/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya."), LevelLines());
        Assert.Equal(165, plakat.SearchVariableFloat("Experience"));
    }

    [Fact]
    public void A_new_player_equips_and_activates_the_amulet_feeds_plakat_and_finds_both_after_a_restart()
    {
        _host = ShippedMenu.Open(_data);
        OpenBagOnPlakat();
        // Empty before any amulet is worn, so the bonus seen later comes from the one put on here.
        Assert.Equal("", Shown(Detail + "/Darah/Azimat"));

        Press(Detail + "/TitikTiga/Azimat");
        Press(Amulets + "/Slot 1");
        Press(Amulets + "/Daftar/Viewport/Isi/AmuletButton");
        Press(Amulets + "/Tombol/Pasang");
        Assert.Equal("Aktif Dalam 15 Menit", Shown(Amulets + "/Keterangan/Tunggu"));
        // The wait ends at the fifteenth minute itself, not after it.
        _host.Clock.Set(ShippedMenu.Noon.AddMinutes(15));
        _host.Step(3);
        Assert.Equal("Telah Aktif", Shown(Amulets + "/Keterangan/Tunggu"));
        // Plakat's health at level 1 is 3789; the starting amulet adds 11.6% of it.
        Assert.Equal("+(439)", Shown(Detail + "/Darah/Azimat"));
        Press(Amulets + "/Tombol/Kembali");

        var plakat = InventoryDisplay.IDss!.LateClick!;
        // Read before the meal so that the check is on the gain of 60, whatever the fish started
        // with.
        float experience = plakat.SearchVariableFloat("Experience");
        Press(Detail + "/TitikTiga/Beri Makan");
        Press("Canvas Tas/Panel Makan/Panel/Pakan/Isi/Pakan:Kutu");
        Press("Canvas Tas/Panel Makan/Panel/Beri Makan");
        Assert.Equal(experience + 60, plakat.SearchVariableFloat("Experience"));
        Assert.False(At("Canvas Tas/Panel Makan").ActiveSelf);
        // The same button now leads to the notice, because the meal just eaten still fills the
        // fish.
        Press(Detail + "/TitikTiga/Beri Makan");
        Assert.True(At("Canvas Tas/Kenyang").ActiveSelf);
        Press("Canvas Tas/Kenyang/Panel/OK");

        // Closing with Escape gives the menu its time back.
        Assert.Equal(0f, _host.World.Time.TimeScale);
        // The button is held for one frame and released for the next, so that the game sees a full
        // press.
        _host.PressButton("Pause");
        _host.Step();
        _host.ReleaseButton("Pause");
        _host.Step();
        Assert.Equal(1f, _host.World.Time.TimeScale);

        // The first host is closed before a second one opens on the same folder, so what follows
        // can come only from the save. The field then holds the new host, which Dispose will
        // close.
        _host.Dispose();
        _host = ShippedMenu.Open(_data);
        // Twenty past noon is beyond the amulet's fifteen minutes but only five minutes after the
        // meal, so the bonus must show and the fish must still be full.
        _host.Clock.Set(ShippedMenu.Noon.AddMinutes(20));
        OpenBagOnPlakat();
        // 11.6% of 3789 is 439.524, and the shown number drops the fraction.
        Assert.Equal("+(439)", Shown(Detail + "/Darah/Azimat"));
        Press(Detail + "/TitikTiga/Beri Makan");
        Assert.True(At("Canvas Tas/Kenyang").ActiveSelf);
        Assert.False(At("Canvas Tas/Panel Makan").ActiveSelf);
    }

    [Fact]
    public void The_bag_opens_in_english_with_time_stopped_and_its_texts_follow()
    {
        _host = ShippedMenu.Open(_data);
        var strings = _host.World.GetSystem<Engine.Text.StringTables>()!;
        // The language changes before the bag is opened, so the bag's texts must come up in
        // English at their first showing.
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));
        _host.Step(2);
        OpenBagOnPlakat();
        Assert.Equal(0f, _host.World.Time.TimeScale);
        Assert.Equal(("Bag", "Feed", "Health"), (Shown("Canvas Tas/Panel Tas/Tab/Judul"), Shown(Detail + "/TitikTiga/Beri Makan/Label"), Shown(Detail + "/Darah/Nama")));
        Assert.Equal("A tough and loyal plakat betta.", Shown(Detail + "/Deskripsi"));
    }

    [Fact]
    public void The_skill_page_shows_the_fish_tapped_on_the_other_page_its_five_cards_and_base_stats()
    {
        _host = ShippedMenu.Open(_data);
        OpenBagOnPlakat();
        Press("Canvas Tas/Panel Tas/Skill");
        const string page = "Canvas Tas/Panel Tas/Halaman Skill";
        Assert.True(At(page).ActiveInHierarchy);
        var strings = _host!.World.GetSystem<Engine.Text.StringTables>()!;
        for (int card = 1; card <= 5; card++)
        {
            // The suffixes stand in card order, so card 1 looks up "Cupang:Plakat:bsa" and card 5
            // "Cupang:Plakat:psv".
            string key = "Cupang:Plakat:" + new[] { "bsa", "sk1", "sk2", "sk3", "psv" }[card - 1];
            Assert.Equal(strings.Lookup(TavoItemSaveData.FishTable, key), Shown(page + "/Kartu " + card + "/Judul"));
            Assert.Equal(strings.Lookup(TavoItemSaveData.FishTable, key + "Desc"), Shown(page + "/Kartu " + card + "/Deskripsi"));
            var picture = At(page + "/Kartu " + card + "/Air/Gambar").GetComponent<Image>()!;
            Assert.NotNull(picture.Sprite);
        }
        // The loop compares two texts and would also pass if both were empty; this rules that out
        // for the first card.
        Assert.NotEqual("", Shown(page + "/Kartu 1/Judul"));
        // Plakat's fighter before levels.
        Assert.Equal("3445", Shown(page + "/Dasar/Nilai Darah"));
        Assert.NotEqual("", Shown(page + "/Dasar/Nilai Serangan"));
    }

    [Fact]
    public void Tab_twice_leaves_the_pointer_free_and_the_home_buttons_pressable()
    {
        _host = ShippedMenu.Open(_data);
        var panel = InventoryDisplay.IDss!.InventoryPanel!;
        // The same key opens the bag on the first round and closes it on the second, so the order
        // of the values matters.
        foreach (bool open in new[] { true, false })
        {
            _host.PressButton("Inventory");
            _host.Step();
            _host.ReleaseButton("Inventory");
            _host.Step();
            Assert.Equal(open, panel.ActiveSelf);
        }
        Assert.False(_host.Window.CursorLocked);
        Assert.True(_host.Window.CursorVisible);
        Assert.Equal(1f, _host.World.Time.TimeScale);
        // Seen closed first, so that the press below is what opens it.
        Assert.False(At("Kampung/Layar Kampung").ActiveSelf);
        HomeButtons.Press(_host, "Kampung");
        Assert.True(At("Kampung/Layar Kampung").ActiveSelf);
    }
}
