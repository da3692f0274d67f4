/*
 * Builds a small shop menu in code, so that shop tests need no shipped scene. The constructor
 * creates the game fixture and registers the extra items; Build then creates and wires the
 * objects, lets the test fill the catalogues, and starts and loads the menu. Build has to run
 * before Settings, Inventory, Shop, Konf or Panels are used. The tests then act through OpenTab,
 * Tap and Buy, which call the shop and its dialog directly instead of pressing buttons.
 */
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>
/// A small main menu for shop tests: settings, an inventory carrying the shop, a confirmation,
/// card and cost-line templates, and (when asked) an advert gate over the scripted service.
/// Extra items (gems, the two unlock keys, an advert-paid pack and box) join the test registry.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// Owned by this fixture and disposed with it.
    /// </summary>
    public readonly GameFixture F;
    public readonly MataUang Gem = TestItems.Item<MataUang>("Duit:Permata", "Gem", stack: true);
    public readonly Key FullKey = TestItems.Item<Key>("Kunci:KartuPasar", "Market card", stack: true);
    public readonly Key OneKey = TestItems.Item<Key>("Kunci:KuponPasar", "Market coupon", stack: true);
    public readonly TavoItem Info = TestItems.Item<TavoItem>(TokoJajan.InfoID, "Deals", stack: true);
    public readonly ItemPack AdvertPack;
    public readonly KotakMisteri AdvertBox;
    /// <summary>
    /// Created in every fixture, but it reaches the world only when Build is called with withGate.
    /// </summary>
    public readonly ScriptedAdService Ads = new();

    /// <summary>
    /// This and the following fields are empty until Build assigns them; Gate stays null unless the
    /// gate was asked for.
    /// </summary>
    public Preference Settings = null!;
    public TavoInventory Inventory = null!;
    public TokoJajan Shop = null!;
    public Konfirmasi Konf = null!;
    public RewardedItemAds? Gate;
    public SceneObject Panels = null!;

    /// <summary>
    /// The seed goes to the game fixture, so a test can repeat its rolls with different seeds. The
    /// items join the registry here, before an inventory or a shop exists.
    /// </summary>
    public ShopFixture(int seed = 7)
    {
        F = new GameFixture(seed);
        var items = F.Items;
        AdvertPack = TestItems.Item<ItemPack>("Paket:Sponsor", "Sponsor coins", false, new Attributes("Iklan", "", 2));
        AdvertPack.Pack = new List<Loot> { new() { item = items.Coin, CountMin = 300 } };
        AdvertBox = TestItems.Item<KotakMisteri>("Gacha:KotakSponsor", "Sponsor box", false, new Attributes("Iklan", "", 3));
        // One entry with equal minimum and maximum leaves the box a single possible content: 5 of
        // Food.
        AdvertBox.dapatkan = new List<Loot> { new() { weight = 100, array = { new() { item = items.Food, CountMin = 5, CountMax = 5 } } } };
        items.Registry.registem.AddRange(new TavoItem[] { Gem, FullKey, OneKey, Info, AdvertPack, AdvertBox });
    }

    /// <summary>
    /// Without a cost argument Cost is an empty array, not null, so its Length can be read.
    /// </summary>
    public static ShopLoot Offer(string label, TavoItem goods, int count = 1, params Loot[] cost) => new() { Label = label, Loot = goods, Count = count, Cost = cost };

    /// <summary>
    /// The amount of a price is held in CountMin; CountMax is left at its default.
    /// </summary>
    public static Loot Price(TavoItem currency, int amount) => new() { item = currency, CountMin = amount };

    /// <summary>Builds and starts the menu; <paramref name="setup"/> fills the shop's catalogues before it starts.</summary>
    public ShopFixture Build(Action<TokoJajan>? setup = null, bool withGate = false, params (TavoItem Item, int Count)[] holdings)
    {
        // The advert system joins the world before the gate component is created and before the
        // first frame.
        if (withGate) F.World.AddSystem(new AdsSystem(F.World, Ads));
        Settings = F.World.Create("Settings").AddComponent<Preference>();
        // The start is held back, because the shop still has to be added to the same object and
        // wired. The list is replaced, so the player owns exactly the given holdings.
        Inventory = F.Inventory(inv =>
        {
            inv.ItemOnInventory = new List<TavoItemSaveData>();
            foreach (var (item, count) in holdings) inv.ItemOnInventory.Add(TestItems.Entry(item, count));
        }, start: false);
        Shop = Inventory.Object.AddComponent<TokoJajan>();
        Shop.pilihan = TokoJajan.ShopBarang.Ikan;

        var canvas = F.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Shop.IkanParent = F.World.Create("Cards", canvas.Transform).Transform;
        Shop.CostPoint = F.World.Create("Costs", canvas.Transform).Transform;
        // Cards carry a button and a ShopCard; cost lines are display only.
        Shop.IkanCard = Template("Card", withButton: true);
        Shop.CostObj = Template("Cost", withButton: false);
        Shop.BuyButton = F.World.Create("Beli", canvas.Transform).AddComponent<Button>();
        Shop.LimitCounter = F.World.Create("Sisa", canvas.Transform).AddComponent<Text>();
        Shop.TimeCounter = F.World.Create("Waktu", canvas.Transform).AddComponent<Text>();
        Shop.FailSell = Hidden("FailSell", canvas);
        Shop.EmptyNotice = Hidden("Kosong", canvas);
        Shop.disp = F.World.Create("Disp", canvas.Transform).AddComponent<TavoItemDisplayInven>();
        Shop.disp.JustWorthForJajan = true;
        Shop.disp.Haas = true;

        var dialog = F.World.Create("Konfirmasi", canvas.Transform);
        Konf = dialog.AddComponent<Konfirmasi>();
        Panels = F.World.Create("Panels", canvas.Transform);
        Konf.TungguNanti = Hidden("TungguNanti", Panels);
        Konf.MaxAdsPanel = Hidden("MaxAdsPanel", Panels);
        Konf.TidakCukupPanel = Hidden("TidakCukupPanel", Panels);
        Konf.GagalPanel = Hidden("GagalPanel", Panels);
        Konf.Prent = F.World.Create("Results", canvas.Transform).Transform;
        var result = F.World.Create("ResultCard");
        // Switched off before its components are added, so the template is not an active card of
        // its own.
        result.SetActive(false);
        var card = result.AddComponent<RewardCard>();
        card.Icon = result.AddComponent<Image>();
        card.Counter = F.World.Create("Counter", result.Transform).AddComponent<Text>();
        // Both result fields share this one template.
        Konf.GachaResult = result;
        Konf.AdsRes = result;
        var box = F.World.Create("GachaBox");
        box.SetActive(false);
        Konf.GachaBox = box;
        Shop.konf = Konf;
        // The dialog is hidden once its fields are wired and before the first frame, so a test
        // finds it closed.
        dialog.SetActive(false);

        if (withGate) Gate = F.World.Create("Iklan").AddComponent<RewardedItemAds>();
        // Runs with the shop fully wired but not yet started, so the catalogues are in place when
        // the first frame comes.
        setup?.Invoke(Shop);
        // The first frame starts the components, LoadGame then reads the settings, and the second
        // frame lets the menu react to them. ShopFixtureRestart keeps the same order of step and
        // load.
        F.Host.Step();
        Settings.LoadGame();
        F.Host.Step();
        return this;
    }

    /// <summary>
    /// The object is inactive before its first component is added, and stays so as a pattern for
    /// the shop's lists.
    /// </summary>
    private SceneObject Template(string name, bool withButton)
    {
        var t = F.World.Create(name);
        t.SetActive(false);
        var display = t.AddComponent<TavoItemDisplayInven>();
        display.ssss = true;
        display.kuantity = F.World.Create("Count", t.Transform).AddComponent<Text>();
        display.Name = F.World.Create("Name", t.Transform).AddComponent<Text>();
        if (withButton)
        {
            t.AddComponent<Button>();
            t.AddComponent<ShopCard>();
        }
        return t;
    }

    /// <summary>
    /// Hidden from the beginning, so a panel found active in a test was opened by the shop or its
    /// dialog.
    /// </summary>
    private SceneObject Hidden(string name, SceneObject parent)
    {
        var o = F.World.Create(name, parent.Transform);
        o.SetActive(false);
        return o;
    }

    public int Held(TavoItem item) => Inventory.GetCountOfItem(item.ID);

    public void Give(TavoItem item, int count)
    {
        Inventory.AddItem(item, count);
    }

    /// <summary>The cards listed now, with their displays.</summary>
    public List<TavoItemDisplayInven> Cards() => Shop.Cards.Where(c => c.IsAlive()).Select(c => c.GetComponent<TavoItemDisplayInven>()!).ToList();

    /// <summary>Taps the card at <paramref name="position"/> of the listed cards, then Buy and "Beli" on the confirmation.</summary>
    public void Buy(int position = 0)
    {
        // The three calls follow each other without a frame between them. A test that reads
        // refreshed texts or lists must step the host afterwards.
        Tap(position);
        Shop.Purpace();
        Konf.Terima(1);
    }

    public void Tap(int position)
    {
        // The position counts the live cards, not the catalogue: if the tab lists only the
        // catalogue's second offer, position 0 taps the card whose index is 1. A position past the
        // end throws.
        Cards()[position].Display();
    }

    /// <summary>Opens a tab by its button and steps a frame.</summary>
    public void OpenTab(int i)
    {
        // In the tests 1 opens the fish, 2 the feed, 4 the limited and 5 the special offers.
        Shop.LihatPilihanJualUI(i);
        F.Host.Step();
    }

    public void Dispose() => F.Dispose();
}
