/*
 * Drives the shipped main menu headless, through button presses and frame steps, and compares what
 * its screens show with the string tables, sort orders and raycasts of the running world. A fresh
 * host over its own save folder is opened for each test case and closed again in Dispose. The
 * language tests call Speak first, then open a screen, step a few frames and read the texts. Shop,
 * bag and inventory are reached through their static instances, the remaining objects by path
 * through At or by type through the world.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>
/// The shipped "Menu Awal" as a new player meets it: names in the chosen language on the purchase
/// question and the bag's price tag, the bag's detail on opening, and which screen lies on top.
/// </summary>
public sealed class ShippedScreenOrderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so the GUID gives each row its own
    /// folder and no row reads what another one saved.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-order-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedScreenOrderTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    private StringTables Strings => _host.World.GetSystem<StringTables>()!;

    /// <summary>
    /// The assert stops a test whose locale could not be selected, which would otherwise compare
    /// texts in the wrong language. Two frames then run before the caller reads a text or opens a
    /// screen.
    /// </summary>
    private void Speak(string locale)
    {
        Assert.True(Strings.SelectLocale(Strings.IndexOfLocale(locale)));
        _host.Step(2);
    }

    /// <summary>
    /// Splits at the first slash only: "Canvas Toko/Rincian/Beli" gives the root "Canvas Toko" and
    /// the relative path "Rincian/Beli". A missing root or child throws with its name, so a renamed
    /// object in the scene shows up in the failure message.
    /// </summary>
    private SceneObject At(string path)
    {
        var parts = path.Split('/', 2);
        var root = _host.World.Find("/" + parts[0]) ?? throw new InvalidOperationException("no root '" + parts[0] + "'");
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.Object ?? throw new InvalidOperationException("no object at '" + path + "'");
    }

    /// <summary>
    /// Climbs the parents until there is none. An object that is itself a root gives its own name.
    /// </summary>
    private static string RootName(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.Object.Name;
    }

    /// <summary>
    /// Press and release get a frame each, so the world sees one complete stroke and the button is
    /// not still held during the steps that follow.
    /// </summary>
    private void Tab()
    {
        _host.PressButton("Inventory");
        _host.Step();
        _host.ReleaseButton("Inventory");
        _host.Step();
    }

    [Theory]
    [InlineData("id")]
    [InlineData("en-US")]
    public void The_purchase_question_names_its_costs_and_goods_in_the_players_language(string locale)
    {
        Speak(locale);
        HomeButtons.Press(_host, "Toko");
        _host.Step();
        var shop = TokoJajan.Instances!;
        // The offer is found by its goods, as its label is not needed here; its Cost is the source
        // of the expected lines below.
        var offer = shop.LootIkan.First(o => o.Loot?.ID == "Cupang:Plakat");
        shop.Cards.First(c => c.GetComponent<TavoItemDisplayInven>()!.item!.ID == "Cupang:Plakat").GetComponent<Button>()!.Press();
        _host.Step();
        At("Canvas Toko/Rincian/Beli").GetComponent<Button>()!.Press();
        _host.Step(3);

        var konf = _host.World.FindFirst<Konfirmasi>()!;
        Assert.True(konf.Object.ActiveInHierarchy);
        // One line per cost, in the order of the Cost array, written as the looked-up name, a
        // space and CountMin. Comparing whole arrays checks the number and order of the lines as
        // well as their words.
        var expected = offer.Cost!.Select(c => Strings.Lookup(TavoItemSaveData.MainTable, c.item!.ID) + " " + c.CountMin).ToArray();
        // Lines marked for destruction can still be children of DescParent, so they are left out
        // before the texts are compared.
        var shown = Enumerable.Range(0, konf.DescParent!.ChildCount)
            .Select(i => konf.DescParent.GetChild(i).Object)
            .Where(o => !o.IsDestroying())
            .Select(o => o.GetComponentInChildren<Text>(includeInactive: true)!.Content).ToArray();
        Assert.Equal(expected, shown);
        // The goods are a fish and are looked up in the fish table, while the costs above come
        // from the main table.
        Assert.Equal(Strings.Lookup(TavoItemSaveData.FishTable, "Cupang:Plakat"), konf.Goods!.Name!.Content);
    }

    // Opening the shop lists its cards afresh: their names are the looked-up ones from the start.
    [Theory]
    [InlineData("id")]
    [InlineData("en-US")]
    public void The_shops_cards_show_their_names_in_the_players_language_as_soon_as_they_are_listed(string locale)
    {
        Speak(locale);
        HomeButtons.Press(_host, "Toko");
        _host.Step(3);
        var cards = TokoJajan.Instances!.Cards.Select(c => c.GetComponent<TavoItemDisplayInven>()!).ToArray();
        // Without this check an empty list would pass, as the loop below would compare nothing.
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            // TableOf picks the table from the item itself, so the expected name does not depend
            // on which kind of goods a card carries.
            var item = card.item!.item!;
            Assert.Equal(Strings.Lookup(TavoItemSaveData.TableOf(item), item.ID), card.Name!.Content);
        }
    }

    [Theory]
    [InlineData("id")]
    [InlineData("en-US")]
    public void The_bag_opens_on_its_first_fish_with_the_price_tag_named_in_the_players_language(string locale)
    {
        Speak(locale);
        Tab();
        _host.Step(2);
        var bag = InventoryDisplay.IDss!;
        Assert.True(bag.InventoryPanel!.ActiveSelf);
        // The first fish in button order, which need not be the first button. Assert.Same then
        // asks for this very entry, not merely one with an equal ID.
        var first = bag.InstancedButton.Select(b => b.item!).First(e => e.item is CupangCharacter);
        Assert.Same(first, bag.LateClick);
        // The first start's fish still has the name the game gave it: shown in the language chosen now.
        Assert.Equal(Strings.Lookup(TavoItemSaveData.FishTable, first.ID), bag.NameTexs!.Text);

        var tag = _host.World.FindFirst<CupPrice>()!;
        Assert.Equal(Strings.Lookup(TavoItemSaveData.FishTable, first.ID), tag.namae!.Content);
        Assert.NotNull(tag.mag!.Sprite);
        // A sprite alone could still be drawn transparent, so the alpha is checked too.
        Assert.True(tag.mag.Color.A > 0.9f);
    }

    // Without a fish the bag opens on nothing: no stats and no price tag with an empty picture.
    [Fact]
    public void A_bag_without_fish_opens_on_an_empty_detail()
    {
        var inventory = TavoInventory.instance!;
        // The counts are set to zero and the entries stay in the list, which is being enumerated
        // here and must not change its length.
        foreach (var entry in inventory.ItemOnInventory.Where(e => inventory.SearchItemByID(e.ID) is CupangCharacter)) entry.Count = 0;
        _host.Step(2);
        Tab();
        _host.Step(2);
        var bag = InventoryDisplay.IDss!;
        Assert.True(bag.InventoryPanel!.ActiveSelf);
        // The detail falls back to the placeholder entry; a null LateClick would fail here as
        // well.
        Assert.Equal(PartionManager.PlaceholderID, bag.LateClick?.ID);
        Assert.False(bag.TitikTiga!.ActiveInHierarchy);
        Assert.Equal("", bag.NameTexs!.Text);
    }

    // The welcome banner of a first start lies over the home screen only.
    [Theory]
    [InlineData("Kampung", "Kampung/Layar Kampung")]
    [InlineData("Turnamen", "Turnamen/Layar Turnamen")]
    [InlineData("Menara Juara", "Menara/Layar Menara")]
    [InlineData("Toko", "Canvas Toko")]
    [InlineData("Misi", "Canvas Misi")]
    public void A_first_starts_welcome_banner_lies_under_every_screen_a_home_button_opens(string button, string screen)
    {
        var banner = At("CNVS/WanTaim");
        Assert.True(banner.ActiveInHierarchy);
        var bannerCanvas = At("CNVS").GetComponent<Canvas>()!;
        // The banner's order has to lie strictly between two others: above the home canvas,
        // checked here, and below the opened screen, checked at the end. Together they prove it is
        // visible at home and covered elsewhere.
        Assert.True(bannerCanvas.SortOrder > At("Canvas Menu").GetComponent<Canvas>()!.SortOrder, "the banner must still show on the home screen");

        HomeButtons.Press(_host, button);
        _host.Step(2);
        var opened = At(screen).GetComponent<Canvas>()!;
        Assert.True(opened.Object.ActiveInHierarchy);
        Assert.True(bannerCanvas.SortOrder < opened.SortOrder, screen + " sorts " + opened.SortOrder + ", the banner " + bannerCanvas.SortOrder);
    }

    // Tab over an open panel: the bag is what a tap in the middle of the screen reaches.
    [Theory]
    [InlineData("Misi")]
    [InlineData("Toko")]
    [InlineData("Turnamen")]
    [InlineData("Pengaturan")]
    public void Tab_opens_the_bag_over_the_panel_already_open(string button)
    {
        HomeButtons.Press(_host, button);
        _host.Step(2);
        Tab();
        _host.Step(2);
        var ui = _host.World.GetSystem<UISystem>()!;
        // The middle of the surface is half its width and height, so 1920 by 1080 would give (960,
        // 540). The hit may be a deeply nested child, hence the climb to its root for the
        // comparison.
        var hit = ui.RaycastAt(new Vector2(ui.SurfaceWidth / 2f, ui.SurfaceHeight / 2f));
        Assert.NotNull(hit);
        Assert.Equal("Canvas Tas", RootName(hit!.Object));
    }

    // The village buttons read each open village's name in the base language and its own title in
    // another, also after a change of language.
    [Theory]
    [InlineData("id", "en-US")]
    [InlineData("en-US", "id")]
    public void The_village_buttons_name_their_villages_in_the_players_language(string first, string then)
    {
        Speak(first);
        HomeButtons.Press(_host, "Kampung");
        _host.Step(2);
        var villages = _host.World.FindFirst<Gillbrawl.Game.Modes.BattleKampung>()!;
        // The screen was opened once, in the first language. The first pass checks that state; the
        // second changes the language with the screen still open, so the buttons must be renamed
        // without being built again.
        foreach (var locale in new[] { first, then })
        {
            Speak(locale);
            // Only villages whose button can be pressed are compared; closed ones are left aside.
            var open = villages.Perdandingan.Where(v => v.MyButton != null && v.MyButton.Interactable).ToArray();
            Assert.NotEmpty(open);
            foreach (var village in open)
            {
                // In the base language the expected title is the village's Name. In another one it
                // is read from the table called after the village, under the village's Name as
                // key.
                string title = village.Name;
                if (locale != Strings.BaseLocaleCode)
                    Assert.True(Strings.GetTable(village.Name, locale)!.TryGet(village.Name, out title), "no title for " + village.Name + " in " + locale);
                Assert.Equal(title, village.MyButton!.Object.GetComponentInChildren<Text>(includeInactive: true)!.Content);
                // The object keeps the village's Name in both languages; only the text on it is
                // translated.
                Assert.Equal(village.Name, village.MyButton.Object.Name);
            }
        }
    }
}
