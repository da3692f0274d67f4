/*
 * Checks the boss plate in the village column: its place and its slot, what a tap puts on the
 * stage card, and the team panel's message when fish are lacking. Each test runs on a host opened
 * over a temporary save folder, goes to the village with the home button and lets the screen
 * settle before reading it. Language tests select the locale before opening the village. Screen
 * and Card find objects by their path in the scene, so renaming an object there breaks these tests
 * even if the game still works.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>The boss of the day's plate on the village screen of the shipped "Menu Awal", headless.</summary>
public sealed class ShippedBossPlateTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so each test starts as a new player without saves from another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-boss-plate-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedBossPlateTests()
    {
        _host = ShippedMenu.Open(_data);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    private Transform Screen => _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung")!;

    /// <summary>
    /// Reads a text of the stage card by its path below "Kartu", such as "Pita/StoryType" for the
    /// mode; a missing object or Text fails the test with an exception.
    /// </summary>
    private string Card(string path) => Screen.Find("Kartu/" + path)!.Object.GetComponent<Text>()!.Content;

    /// <summary>
    /// Guards two things at once: the plate comes first in the column, and its slot stays out of
    /// the menu's own list of battle buttons.
    /// </summary>
    [Fact]
    public void The_plate_tops_the_village_column_under_the_village_menu_with_a_daily_slot_of_its_own()
    {
        HomeButtons.Press(_host, "Kampung");
        _host.RunSeconds(1.2f);

        var column = Screen.Find("KampungHolder")!;
        var plate = column.Find("BossButton")!;
        var menu = BattleKampung.instance!;
        Assert.Same(plate, column.Children[0]);
        // The village buttons the menu made come after it, lower in the column.
        var first = menu.Perdandingan[0].MyButton!.Object.Transform;
        Assert.Same(column, first.Parent);
        // The first village button shares the plate's parent and has an index above 0, which puts
        // it after the plate at child 0.
        Assert.True(first.SiblingIndex > 0);
        // The menu is searched among the plate's parents, inactive ones included, so the result
        // does not depend on what is switched on.
        Assert.Same(menu, plate.Object.GetComponentInParent<BattleKampung>(includeInactive: true));

        var des = plate.Object.GetComponent<BattleSelectionDes>()!;
        // The plate's slot must be daily and carry its own root name, which keeps it apart from
        // the villages' slots.
        Assert.True(des.CanSelect);
        Assert.Equal(("Bos Harian", true), (des.iniapa!.Root, des.iniapa.IsDaily));
        // The menu's own slots never include it, so no village lists the boss.
        Assert.DoesNotContain(des, menu.BattleBut);
        Assert.Equal("Bos Hari Ini", plate.Find("Label")!.Object.GetComponent<Text>()!.Content);
    }

    [Theory]
    // locale, the plate's label, the card's title, mode and text of Raja Sungai's stage
    [InlineData(0, "Bos Hari Ini", "Raja Sungai", "3 Lawan 1", "Raja Sungai datang ke istana. Menang juga dihitung sebagai babak turnamenmu saat ini.")]
    [InlineData(1, "Boss of the Day", "River King", "3 Vs 1", "The River King has come to the palace. A win also counts as your current tournament round.")]
    public void A_tap_on_the_plate_shows_the_days_boss_on_the_stage_card(int locale, string label, string title, string mode, string description)
    {
        var strings = _host.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(locale));
        HomeButtons.Press(_host, "Kampung");
        _host.RunSeconds(1.2f);
        var plate = Screen.Find("KampungHolder/BossButton")!.Object;
        Assert.Equal(label, plate.Transform.Find("Label")!.Object.GetComponent<Text>()!.Content);

        // What the daily reset does on a start: the day's boss goes on the plate's slot.
        var des = plate.GetComponent<BattleSelectionDes>()!;
        // Loaded through a library made here, so this stage is an object of the test's own.
        // Putting it on the slot replaces the random draw and makes the expected texts fixed.
        var stage = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly)).Load<BattleData>("stages/Bos_RajaSungai");
        des.iniapa!.battle = stage;
        des.tombol!.Press();

        Assert.Equal((title, mode, description), (Card("Level"), Card("Pita/StoryType"), Card("Deskripsi")));
        // Compared by reference: the tap must pass on the very stage set above, not another one
        // with the same name.
        Assert.Same(stage, NextScene.ns!.nextbattle);
        // The selected act is the plate's slot itself, so the menu treats the boss like any tapped
        // stage.
        Assert.Same(des.iniapa, BattleKampung.instance!.SelectedAct);
        Assert.True(plate.Transform.Find("itulohd")!.Object.ActiveSelf);
    }

    /// <summary>
    /// Starts with one fish against a need of three, in both locales. The boss is not replaced
    /// here, so the message must hold for whichever one the start drew.
    /// </summary>
    [Theory]
    [InlineData(0, "Tim ini butuh 3 ikan, ikanmu baru 1. Dapatkan ikan lagi dari hadiah tahap atau Toko.")]
    [InlineData(1, "This team needs 3 fish; you have 1. Get more from stage rewards or the shop.")]
    public void A_new_player_opening_the_boss_team_panel_reads_what_the_team_lacks_until_there_are_three_fish(int locale, string line)
    {
        var strings = _host.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(locale));
        HomeButtons.Press(_host, "Kampung");
        _host.RunSeconds(1.2f);
        Screen.Find("KampungHolder/BossButton")!.Object.GetComponent<BattleSelectionDes>()!.tombol!.Press();
        Screen.Find("Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        _host.Step(2);

        var panel = Screen.Find("Pilih Tim")!.Object.GetComponent<BattleSelection>()!;
        Assert.True(panel.Object.ActiveInHierarchy);
        var shown = panel.MissingFishLine!;
        Assert.Same(Screen.Find("Pilih Tim/Panel/Kurang Ikan")!.Object, shown.Object);
        Assert.True(shown.Object.ActiveInHierarchy);
        Assert.Equal(line, shown.Content);
        // The message and the disabled fight button go together: with one fish the team cannot be
        // filled.
        Assert.False(panel.FightButton!.Interactable);

        // One fish plus the two given makes three. GiveTeam also steps two frames, and the open
        // panel must hide the line in that time without being reopened.
        ShippedBattle.GiveTeam(_host);
        Assert.False(shown.Object.ActiveInHierarchy);
    }
}
