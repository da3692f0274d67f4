/*
 * Tests that the menu widgets are placed where a player meets them, and that the placed ones work.
 * MenuPlacementTests builds each play scene from the shipped content and walks its object graph by
 * reflection, noting the game classes it reaches; the result is compared with a list of wanted
 * classes and a list of those left off with a reason. ShippedMenuPlacementTests opens the real
 * menu in a headless host, with a data folder per test, and presses buttons by their scene paths.
 * Its tests step the host after each action, because the widgets update on frames.
 */
using System.Collections;
using System.Reflection;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>
/// The menu widgets, the item-dependent buttons and hints, the last-box picture and the sponsor
/// placements sit on screens a player meets: the play scenes (not the showcases, art previews or
/// designer scenes) and what they reach through their references (templates, items, fish).
/// </summary>
public class MenuPlacementTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>The classes that must be met in play.</summary>
    private static readonly string[] Wanted =
    {
        "ImageAsSelected", "AktifJikaItem", "HideWhenHave", "AdsManager", "RewardIklan",
        "ActiveWhen", "AddItemButton", "AnimatorVelocitor", "AspectRation", "CalculatorFame", "ContentSizeLiter",
        "CulikFillAmount", "DisableOutOfPlay", "FillWithSecond", "FlipObject", "Formation", "HideWhenSame", "StartHide",
        "HilangkanItamItamnyo", "LastSibling", "LinkButton", "Persaingan6Raja", "Raja", "SBPH", "AnFamous",
        "audioLauncher", "CentralPadding", "DPTinBarang", "DropdownMenuOpener", "FadeIInAudio", "FakeDropOption",
        "GantikanSegalaSelainLagu", "LoadingScreen", "ReversionLayoutGroup", "SMH", "Text2",
    };

    /// <summary>Those left off the play screens on purpose, each with why; one placed later fails the test until it leaves this list.</summary>
    private static readonly Dictionary<string, string> LeftOff = new()
    {
        ["AddItemButton"] = "grants its reward list on every press: a free supply with no limit",
        ["DPTinBarang"] = "grants its item on every press: a free supply with no limit",
        ["CalculatorFame"] = "a designer's calculator of the fame curve, nothing a player reads",
        ["DisableOutOfPlay"] = "changes nothing: it only asks whether a battle runs",
        ["ActiveWhen"] = "follows the battle-stamina marker, which no fish's kit carries",
        ["AnimatorVelocitor"] = "reads an animator's root-motion speed; no menu animation moves by root motion",
        ["FlipObject"] = "turns with the swim axis; the menus are played with the pointer",
        ["DropdownMenuOpener"] = "no menu opens pages from a dropdown",
        ["FakeDropOption"] = "the options' dropdowns are real dropdowns",
        ["ReversionLayoutGroup"] = "no menu row is mirrored",
        ["CentralPadding"] = "its negative padding only shifts a row by a pixel or two",
        ["ContentSizeLiter"] = "the menu rows size themselves through their layout groups",
        ["Persaingan6Raja"] = "the one list named by numbers, the bag's favourite groups, would sort its default group (\"-99999\") to an end against the order its up and down buttons imply",
        ["Raja"] = "the marker of the numbered list above",
    };

    /// <summary>
    /// Names are compared by case. For instance, a scene called "ArtPreviewFish" is left out by its
    /// prefix, while "Menu Awal" passes each condition and is walked.
    /// </summary>
    private static bool IsPlayScene(string name) =>
        !name.EndsWith("Showcase", StringComparison.Ordinal) && !name.StartsWith("ArtPreview", StringComparison.Ordinal)
        && name != "Designer Tools" && name != "Simulasi Hadiah";

    /// <summary>Every game class met in the play scenes, with the play scenes it was met in.</summary>
    public static Dictionary<string, SortedSet<string>> MetInPlay()
    {
        // TavoItem only serves to name the game's assembly, whose types the scenes' components are
        // built from.
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var found = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(Folder, ContentLibrary.ScenesFolder), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            if (!IsPlayScene(scene)) continue;
            // The set is new for each scene, so an asset shared by two scenes is noted under both.
            // It compares by reference, which ends cycles such as a component pointing back to its
            // own object, and still visits two separate objects that count as equal.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var root in library.BuildScene(scene)) Walk(root, scene, found, seen);
        }
        return found;
    }

    /// <summary>
    /// Follows references depth first from one value and adds each game class it meets to found,
    /// under the scene named by from. Scene objects lead to their components and children,
    /// transforms to their objects, lists to their items, and game objects to their public fields.
    /// </summary>
    private static void Walk(object? value, string from, Dictionary<string, SortedSet<string>> found, HashSet<object> seen)
    {
        // The string test must come before the list case below, since a string is itself
        // enumerable. seen.Add stands last so that only values worth walking enter the set.
        if (value == null || value is string || value.GetType().IsPrimitive || value.GetType().IsEnum || !seen.Add(value)) return;
        switch (value)
        {
            case SceneObject o:
                foreach (var c in o.Components) Walk(c, from, found, seen);
                // The walk goes down from an object and not up to its parent, so a reference to a
                // node inside a template brings in that node and what hangs below it.
                foreach (var child in o.Transform.Children) Walk(child.Object, from, found, seen);
                return;
            case Transform t:
                Walk(t.Object, from, found, seen);
                return;
            // Items are walked one by one. A dictionary yields key-value pairs, which stop at the
            // namespace test below, so its values are not reached by this path.
            case IEnumerable list:
                foreach (var item in list) Walk(item, from, found, seen);
                return;
        }
        var type = value.GetType();
        // Only types in the game's namespaces are noted and followed; the prefix also admits
        // nested ones such as Gillbrawl.Game.Menus. An engine component such as Image ends here,
        // and its fields are not read.
        if (type.Namespace == null || !type.Namespace.StartsWith("Gillbrawl.Game", StringComparison.Ordinal)) return;
        // The key is the short name of the value's own type, as in the Wanted list. A subclass is
        // noted under its own name and does not count as a meeting with its base class.
        if (!found.TryGetValue(type.Name, out var scenes)) found[type.Name] = scenes = new SortedSet<string>(StringComparer.Ordinal);
        scenes.Add(from);
        if (value is CupangCharacter fish)
        {
            // A fish's fighter and display model load when first asked for.
            Walk(fish.Character, from, found, seen);
            Walk(fish.CharacterMedel, from, found, seen);
        }
        // DeclaredOnly reads each class's own fields, and the loop climbs through the base classes
        // until it leaves the game's namespaces, so inherited game fields are followed without
        // repeats. Private fields and fields of value types are not followed.
        for (var t = type; t != null && t.Namespace != null && t.Namespace.StartsWith("Gillbrawl.Game", StringComparison.Ordinal); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) Walk(f.GetValue(value), from, found, seen);
    }

    [Fact]
    public void Every_menu_class_of_the_list_is_met_in_a_play_scene_but_those_left_off_with_their_reason()
    {
        var met = MetInPlay();
        // The two lists are checked in both directions: a wanted class that is neither met nor
        // excused fails the test, and so does an excused class that turns up after all.
        var missing = Wanted.Where(n => !met.ContainsKey(n) && !LeftOff.ContainsKey(n)).ToList();
        var placedAfterAll = LeftOff.Keys.Where(met.ContainsKey).ToList();
        Assert.True(missing.Count == 0 && placedAfterAll.Count == 0,
            "on no play scene: " + string.Join(", ", missing) + "\nlisted as left off but placed: " + string.Join(", ", placedAfterAll));
        // Every reason names a class of the list, so the list cannot hide a name it does not hold.
        Assert.All(LeftOff.Keys, n => Assert.Contains(n, Wanted));
    }

    /// <summary>
    /// Guards the walk itself. If one kind of reference were no longer followed, the list test
    /// would call classes missing although they are placed; here each kind has a known example.
    /// </summary>
    [Fact]
    public void The_walk_reaches_scene_objects_referenced_templates_assets_and_the_fish()
    {
        var met = MetInPlay();
        var table = new (string Class, string Scene)[]
        {
            ("ImageAsSelected", "Menu Awal"),      // on a scene object
            ("SponsorBreak", "Menu Awal"),         // on a template a component names
            ("StartHide", "Menu Awal"),            // an asset a component names
            ("Formation", "Menu Awal"),            // on a fish's fighter, reached through the inventory's items
            ("FadeIInAudio", "Arena Kampung"),
        };
        foreach (var (name, scene) in table)
        {
            Assert.True(met.TryGetValue(name, out var at), name + " met");
            Assert.Contains(scene, at);
        }
        // The showcases are no play scene: the effect showcase's driver is met nowhere else.
        Assert.False(met.ContainsKey("ShowcaseTimer"));
    }
}

/// <summary>The placed widgets at work on the shipped "Menu Awal", as a new player finds it.</summary>
public sealed class ShippedMenuPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, and the GUID gives it a save folder of its own, so
    /// purchases and items from one test do not reach the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-placed-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedMenuPlacementTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    /// <summary>
    /// Read afresh on each use, and only valid while the menu opened by the constructor is running.
    /// </summary>
    private TavoInventory Inventory => TavoInventory.instance!;

    /// <summary>
    /// Finds an object by its full path: the world finds the root and the root's transform finds
    /// the rest. "/Canvas Toko/Tab/Tab Kotak" splits into "Canvas Toko" and "Tab/Tab Kotak". A path
    /// that no longer matches the scene fails with a null reference, so renaming a scene object
    /// means changing the paths here.
    /// </summary>
    private SceneObject At(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = _host.World.Find("/" + parts[0])!;
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.Object;
    }

    /// <summary>
    /// Presses a button as a player could, so one that is not interactable fails with its path. The
    /// extra frame lets the press take effect before the test looks.
    /// </summary>
    private void Press(string path)
    {
        var button = At(path).GetComponent<Button>()!;
        Assert.True(button.IsInteractable, path + " cannot be pressed");
        button.Press();
        _host.Step();
    }

    /// <summary>
    /// The id has to be one the inventory can look up, since the item found is what gets added.
    /// </summary>
    private void Give(string id, int count) => Inventory.AddItem(Inventory.SearchItemByID(id), count);

    [Fact]
    public void The_shops_last_box_stays_clear_until_a_box_is_bought_then_shows_that_box()
    {
        HomeButtons.Press(_host, "Toko");
        Press("/Canvas Toko/Tab/Tab Kotak");
        var icon = At("/Canvas Toko/Tab/Kotak Terakhir/Bingkai/Ikon").GetComponent<Image>()!;
        _host.Step(3);
        Assert.Null(icon.Sprite);
        // The icon must be transparent as well as empty, because an image without a sprite could
        // still show as a plain coloured square.
        Assert.Equal(0f, icon.Color.A);

        Give("Duit:Permata", 30); // the gold box's price
        // The card is found by its item's ID, so the order of the shop's cards can change without
        // breaking the test.
        var card = TokoJajan.Instances!.Cards.First(c => c.GetComponent<TavoItemDisplayInven>()!.item!.ID == "Gacha:KotakEmas");
        card.GetComponent<Button>()!.Press();
        _host.Step();
        // Buying takes three presses: the card picks the offer, the first Beli opens the
        // confirmation, and the second Beli pays.
        Press("/Canvas Toko/Rincian/Beli");
        Press("/Canvas Konfirmasi/Konfirmasi/Kertas/Beli");
        _host.Step();

        var gold = (KotakMisteri)Inventory.SearchItemByID("Gacha:KotakEmas")!;
        Assert.Same(gold.Icons, icon.Sprite);
        Assert.True(icon.Color.A > 0.9f);
    }

    [Fact]
    public void The_title_cards_bar_fills_over_the_wait_before_the_card_fades()
    {
        var bar = At("/Canvas Judul/Waktu/Isi").GetComponent<Image>()!;
        _host.RunSeconds(0.75f);
        // About half full at 0.75 s and full by 1.55 s fits a wait of some 1.5 s. The range leaves
        // room for the frames that opening the menu has already used.
        Assert.InRange(bar.FillAmount, 0.45f, 0.6f);
        _host.RunSeconds(0.8f);
        Assert.Equal(1f, bar.FillAmount);
    }

    public static TheoryData<string, string, string> Hints => new()
    {
        // The stage list tells how stage 5 opens until the gate key is held.
        { "Kampung", "/Kampung/Layar Kampung/par/Petunjuk Gerbang", "Kunci:Gerbang" },
        // The day's deals tell where the market card is until the player has one.
        { "Toko", "/Canvas Toko/Rincian/Terbatas/Petunjuk Kartu", "Kunci:KartuPasar" },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void A_hint_shows_until_the_player_holds_its_item_and_stays_gone(string screen, string hint, string item)
    {
        HomeButtons.Press(_host, screen);
        // The shop's hint sits on the Terbatas tab, which has to be opened before the hint can be
        // active in the hierarchy.
        if (screen == "Toko") Press("/Canvas Toko/Tab/Tab Terbatas");
        _host.Step(3);
        // ActiveInHierarchy proves that the hint's parents are shown too. The checks after the
        // gift use ActiveSelf, so they prove that the hint itself was switched off and not merely
        // a screen around it.
        Assert.True(At(hint).ActiveInHierarchy);

        Give(item, 1);
        _host.Step();
        Assert.False(At(hint).ActiveSelf);
        // Further frames show that the hint does not come back once its item is held.
        _host.Step(3);
        Assert.False(At(hint).ActiveSelf);
    }

    public static TheoryData<string, string> ChangeButtons => new()
    {
        { "Turnamen", "/Turnamen/Layar Turnamen/Panel/InCompleteButton/Ganti Lawan" },
        { "Menara Juara", "/Menara/Layar Menara/Panel/Tombol Menara/Ganti Lawan" },
    };

    [Theory]
    [MemberData(nameof(ChangeButtons))]
    public void The_coin_paid_opponent_change_cannot_be_pressed_without_a_coin(string screen, string change)
    {
        HomeButtons.Press(_host, screen);
        _host.Step(2);
        var button = At(change).GetComponent<Button>()!;
        Assert.True(button.Interactable);

        // Takes away as many coins as are held, so the test does not depend on how many a new
        // player starts with.
        Inventory.RemoveItem("Duit:Koin", Inventory.GetCountOfItem("Duit:Koin"), false);
        _host.Step();
        Assert.Equal(0, Inventory.GetCountOfItem("Duit:Koin"));
        Assert.False(button.Interactable);

        // A single coin is enough to bring the button back, which marks the limit between none and
        // one.
        Give("Duit:Koin", 1);
        _host.Step();
        Assert.True(button.Interactable);
    }

    public static TheoryData<string, string> PlainBreaks => new()
    {
        { "Toko", "/Canvas Toko/Tab/Jeda Sponsor" },
        { "Pengaturan", "/Canvas Pengaturan/Panel Pengaturan/Jeda Sponsor" },
    };

    [Theory]
    [MemberData(nameof(PlainBreaks))]
    public void A_sponsor_button_that_gives_nothing_opens_a_break_that_says_so_and_gives_nothing(string screen, string button)
    {
        HomeButtons.Press(_host, screen);
        _host.Step(3); // the gates' first advert loads on the frames after the menu starts
        // The balances are taken before the press, so the comparison at the end holds whatever a
        // new player starts with.
        int coins = Inventory.GetCountOfItem("Duit:Koin"), gems = Inventory.GetCountOfItem("Duit:Permata");
        int stamina = _host.World.FindFirst<Gillbrawl.Game.Modes.BattleKampung>()!.Hakku;
        Press(button);
        _host.Step();

        var panel = _host.World.FindFirst<SponsorBreak>();
        Assert.NotNull(panel);
        Assert.False(panel!.Rewarding);
        Assert.Equal("Selesai dalam 5", panel.Countdown!.Content);
        // Two of the five seconds should fill the bar to about 0.4, in the middle of the range
        // checked below.
        _host.RunSeconds(2f);
        // The bar's shine follows its fill.
        var shine = panel.Bar!.Transform.Find("Kilau")!.Object.GetComponent<Image>()!;
        Assert.InRange(panel.Bar.FillAmount, 0.3f, 0.5f);
        Assert.Equal(panel.Bar.FillAmount, shine.FillAmount, 3);
        // Together with the two seconds above this makes 5.5 s, just past the end of the
        // countdown.
        _host.RunSeconds(3.5f);
        // RewardEarned says only that the break was watched to its end; with Rewarding false, the
        // label thanks the player and nothing is handed out.
        Assert.True(panel.RewardEarned);
        Assert.Equal("Terima kasih sudah menonton!", panel.EarnedLabel!.txt!.Content);
        _host.Step(2);

        Assert.Equal((coins, gems), (Inventory.GetCountOfItem("Duit:Koin"), Inventory.GetCountOfItem("Duit:Permata")));
        Assert.Equal(stamina, _host.World.FindFirst<Gillbrawl.Game.Modes.BattleKampung>()!.Hakku);
        // The shop's corner counts the breaks watched through it (the options' break is the platform's own).
        if (screen == "Toko") Assert.Equal(1, At(button).GetComponent<AdsManager>()!.Count);
    }

    /// <summary>
    /// The plain break comes first on purpose: if its no-reward state carried over, the second
    /// break would promise or give nothing.
    /// </summary>
    [Fact]
    public void A_break_that_rewards_still_promises_and_gives_its_reward_after_a_plain_one()
    {
        HomeButtons.Press(_host, "Pengaturan");
        _host.Step(3);
        Press("/Canvas Pengaturan/Panel Pengaturan/Jeda Sponsor");
        _host.RunSeconds(5.5f);
        // The panel is closed and given frames to go, so that the FindFirst further down returns
        // the second break's panel and not this one.
        _host.World.FindFirst<SponsorBreak>()!.Close();
        _host.Step(3);
        Press("/Canvas Pengaturan/Panel Pengaturan/Kembali");

        HomeButtons.Press(_host, "Toko");
        Press("/Canvas Toko/Tab/Tab Kotak");
        var card = TokoJajan.Instances!.Cards.First(c => c.GetComponent<TavoItemDisplayInven>()!.item!.ID == "Gacha:KotakSponsor");
        card.GetComponent<Button>()!.Press();
        _host.Step();
        Press("/Canvas Toko/Rincian/Beli");
        Press("/Canvas Konfirmasi/Konfirmasi/Kertas/Beli");
        var panel = _host.World.FindFirst<SponsorBreak>()!;
        Assert.True(panel.Rewarding);
        Assert.StartsWith("Hadiah dalam ", panel.Countdown!.Content);
        _host.RunSeconds(5.5f);
        Assert.Equal("Hadiah didapat!", panel.EarnedLabel!.txt!.Content);
        _host.Step(2);
        // The box counts as opened only after the break, so one entry in its history shows that
        // the reward was really given.
        Assert.Equal(1, TokoJajan.Instances!.GetGachaHis("Gacha:KotakSponsor"));
    }
}
