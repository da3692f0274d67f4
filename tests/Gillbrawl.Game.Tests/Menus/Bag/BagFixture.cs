/*
 * Wires a working bag scene from bare scene objects on top of a GameFixture, so that tests can
 * drive the inventory, bag screen, amulet panel and feeding panel together. The constructor sets
 * the clock, gives both fish their fighters and registers the foods. A test then makes its
 * entries, sets the fame level or rarity tiles if it needs them, and calls Build, which fills the
 * component fields and runs two frames. After that it acts on the components, moves the clock with
 * At, advances with Pass or the host's Step, and reads labels back through Shown.
 */
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

/// <summary>
/// A small bag: an inventory, the bag screen with its detail texts and button templates, the
/// amulet panel with four slots and its list, the feeding panel and the scene hub. Plakat's
/// fighter has health 100, shield 40, attack 20, speed 6; Halfmoon's 150, 60, 30, 7. Three foods
/// join the registry (Kutu: "Experience" 60; Artemia: "Experience" 300 and "ShieldBNS" 20). The
/// clock stands at <see cref="Start"/>; <see cref="At"/> moves it to a minute offset from there.
/// </summary>
internal sealed class BagFixture : IDisposable
{
    /// <summary>
    /// Midnight of a fixed day, so minute differences come out the same on each run; At(7) puts the
    /// clock at 00:07.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 10, 0, 0, 0);

    public readonly GameFixture F;
    public readonly CupangFood Kutu = TestItems.Item<CupangFood>("Pakan:Kutu", "Kutu Air", true, new Attributes("Experience", "", 60));
    /// <summary>
    /// Besides experience this food carries ShieldBNS, a value that an entry made by Fish lacks
    /// unless the test passes it in, so feeding it covers the case of a value being added.
    /// </summary>
    public readonly CupangFood Artemia = TestItems.Item<CupangFood>("Pakan:Artemia", "Artemia", true,
        new Attributes("Experience", "", 300), new Attributes("ShieldBNS", "", 20));
    /// <summary>
    /// Reaches the world only when Build is called with withGate set to true.
    /// </summary>
    public readonly ScriptedAdService Ads = new();

    /// <summary>The player's fame level in the inventory <see cref="Build"/> makes (set before it).</summary>
    public int FameLevel = 100;

    /// <summary>
    /// This field and the null! ones below it are filled by Build; a test that uses them earlier
    /// meets a null reference.
    /// </summary>
    public TavoInventory Inventory = null!;
    public InventoryDisplay Bag = null!;
    public AzimatLister Amulets = null!;
    public BeriPanganan Feeding = null!;
    public Kenyang Countdown = null!;
    public GlobalListener Hub = null!;
    /// <summary>
    /// Stays null unless Build runs with withGate, which is why it alone among the components is
    /// declared nullable.
    /// </summary>
    public RewardedItemAds? Gate;
    public SceneObject Canvas = null!;
    public SceneObject FullNotice = null!;
    public SceneObject Model = null!;
    /// <summary>
    /// Keyed by the object name given to the Text helper. Names must be unique across all panels,
    /// because a second text of the same name replaces the first here.
    /// </summary>
    public readonly Dictionary<string, Text> Texts = new();

    /// <summary>
    /// The seed goes straight to GameFixture, so a test that depends on random results can pick its
    /// own.
    /// </summary>
    public BagFixture(int seed = 7)
    {
        F = new GameFixture(seed);
        F.Host.Clock.Set(Start);
        var items = F.Items;
        items.Plakat.Character = Fighter("Plakat", hp: 100, shield: 40, attack: 20, speed: 6);
        items.Halfmoon.Character = Fighter("Halfmoon", hp: 150, shield: 60, attack: 30, speed: 7);
        // Has the root-and-Body shape of a fighter, but with an Animator on the root and no
        // Movement on the body.
        Model = new SceneObject("Plakat Model");
        Model.AddComponent<Animator>().ApplyRootMotion = true;
        Model.AddComponent<CharacterAttribution>();
        new SceneObject("Body").Transform.SetParent(Model.Transform, false);
        items.Registry.registem.AddRange(new TavoItem[] { Kutu, Artemia });
    }

    /// <summary>
    /// Health, shield and attack sit on the root while the speed sits on the child Body, so code
    /// that reads the speed has to look below the root. The widget test expects these same numbers
    /// for Plakat: 6, 20, 100 and 40.
    /// </summary>
    public static SceneObject Fighter(string name, float hp, float shield, float attack, float speed)
    {
        var fighter = new SceneObject(name + " Fighter");
        var stats = fighter.AddComponent<CharacterAttribution>();
        stats.MaxHP = hp;
        stats.MaxShield = shield;
        stats.AtkDamage = attack;
        var body = new SceneObject("Body");
        body.Transform.SetParent(fighter.Transform, false);
        body.AddComponent<Movement>().MovementSpeed = speed;
        return fighter;
    }

    /// <summary>The minute clock at <see cref="Start"/>.</summary>
    public static float StartMinute => WorldCalculator.NowTime(Start);

    /// <summary>Sets the clock <paramref name="minutes"/> after <see cref="Start"/>.</summary>
    public void At(float minutes) => F.Host.Clock.Set(Start.AddMinutes(minutes));

    /// <summary>
    /// Goes through the same conversion as StartMinute, so the two values are on one scale and can
    /// be compared or subtracted.
    /// </summary>
    public float Now => WorldCalculator.NowTime(F.Host.Clock.LocalNow);

    /// <summary>Builds and starts the bag over <paramref name="holdings"/> (entries as loaded: no item links).</summary>
    public BagFixture Build(bool withGate = false, params TavoItemSaveData[] holdings)
    {
        // The advert system joins the world before the component that gates rewards is created
        // near the end of this method.
        if (withGate) F.World.AddSystem(new AdsSystem(F.World, Ads));
        // Fame 100 unless told otherwise, so the pass leaves the fish's levels as they are.
        var entries = new List<TavoItemSaveData>(holdings) { TestItems.Entry(F.Items.Fame, FameLevel) };
        // The list is new but the entries in it are the caller's own objects, so a test can change
        // or check them through the references it kept. Fame is appended last, which leaves the
        // holdings at their indexes from 0. The inventory is not started here because the panels
        // do not exist yet.
        Inventory = F.Inventory(inv => inv.ItemOnInventory = entries, start: false);
        Canvas = F.World.Create("Canvas");
        Canvas.AddComponent<Canvas>();
        var ct = Canvas.Transform;

        // The screen stays active while its panel is closed, so Tab can open it again.
        var screen = F.World.Create("Tas", ct);
        // The component's references are filled in over the following lines, all before the first
        // frame runs at the end of the method.
        Bag = screen.AddComponent<InventoryDisplay>();
        var panel = F.World.Create("InventoryPanel", screen.Transform);
        Bag.InventoryPanel = panel;
        Bag.inventory = Inventory;
        Bag.ButtonHolder = F.World.Create("ButtonHolder", panel.Transform).Transform;
        Bag.AttributeHolder = F.World.Create("Attributes", panel.Transform).Transform;
        Bag.AzimatParentDisp = F.World.Create("Worn", panel.Transform).Transform;
        Bag.SpwCupTran = F.World.Create("SpwCup", panel.Transform).Transform;
        Bag.TitikTiga = F.World.Create("TitikTiga", panel.Transform);
        Bag.NameTexs = F.World.Create("Name", panel.Transform).AddComponent<InputField>();
        Bag.ItemIcon = F.World.Create("Icon", panel.Transform).AddComponent<ImageSettler>();
        Bag.ItemIcon.Object.AddComponent<Image>();
        Bag.LevelCount = Text(panel, "LevelCount");
        Bag.ExpCount = Text(panel, "ExpCount");
        Bag.LevelCap = Text(panel, "LevelCap");
        Bag.DescriptionTexs = Text(panel, "Description");
        Bag.HPName = Text(panel, "HPName");
        Bag.AtkCDName = Text(panel, "AtkCDName");
        Bag.AtkName = Text(panel, "AtkName");
        Bag.ShieldName = Text(panel, "ShieldName");
        Bag.HPNameBNS = Text(panel, "HPNameBNS");
        Bag.AtkNameBNS = Text(panel, "AtkNameBNS");
        Bag.ShieldBns = Text(panel, "ShieldBns");
        Bag.HPNameBNS2 = Text(panel, "HPNameBNS2");
        Bag.AtkNameBNS2 = Text(panel, "AtkNameBNS2");
        Bag.ShieldBns2 = Text(panel, "ShieldBns2");
        Bag.Rarity = Text(panel, "Rarity");
        Bag.Button = ButtonTemplate();
        // Without a call to UseRarityTiles this is skipped and the fish buttons carry no
        // RarityFrame at all.
        if (_tile is { } tile)
        {
            var frame = Bag.Button.AddComponent<RarityFrame>();
            frame.display = Bag.Button.GetComponent<TavoItemDisplayInven>();
            frame.image = Bag.Button.AddComponent<Image>();
            // The template starts out on its own tile, which is the picture a button must return
            // to when its item has no rarity frame.
            frame.image.Sprite = tile.Own;
            frame.frames = tile.Frames;
        }
        Bag.AttsText = RowTemplate();
        Bag.AzimatInvDispObj = new SceneObject("WornIcon");
        Bag.AzimatInvDispObj.AddComponent<Image>();

        var amulets = F.World.Create("AzimatPanel", ct);
        // The lister sits on the very object it is given as its panel, unlike the bag screen,
        // whose panel is a child.
        Amulets = amulets.AddComponent<AzimatLister>();
        Amulets.AzimatPanel = amulets;
        Amulets.AzimatListPos = F.World.Create("List", amulets.Transform).Transform;
        Amulets.SubBuffHolder = F.World.Create("Lines", amulets.Transform).Transform;
        Amulets.Delay = Text(amulets, "Delay");
        Amulets.Name = Text(amulets, "AmuletName");
        Amulets.Description = Text(amulets, "AmuletDescription");
        Amulets.DescriptionSub = Text(amulets, "DescriptionSub");
        Amulets.Icon = F.World.Create("AmuletIcon", amulets.Transform).AddComponent<Image>();
        Amulets.AddButton = F.World.Create("Pasang", amulets.Transform);
        Amulets.AddButton.AddComponent<Button>();
        Amulets.RemoveButton = F.World.Create("Lepas", amulets.Transform);
        Amulets.SellButton = F.World.Create("Jual", amulets.Transform).AddComponent<Button>();
        Amulets.SellPrice = new Loot { item = F.Items.Coin, CountMin = 500 };
        var line = new SceneObject("Line");
        line.AddComponent<Text>();
        Amulets.SubBuffObject = line;
        // The template for one amulet in the list: button, selector and icon image share a single
        // object, so the selector's Icon points to its own object.
        var selector = new SceneObject("AmuletButton");
        selector.AddComponent<Button>();
        selector.AddComponent<AzimatSelectorButton>().Icon = selector.AddComponent<Image>();
        Amulets.AzimatDisp = selector;
        // Object and text names count from 1 while the array counts from 0: azimatlist[0] is "Slot
        // 1", and its label is read as "SlotName 1".
        for (int i = 0; i < 4; i++)
        {
            var slot = F.World.Create("Slot " + (i + 1), amulets.Transform);
            var disp = slot.AddComponent<AzimatSelectedDisp>();
            disp.Icon = slot.AddComponent<Image>();
            disp.Name = Text(slot, "SlotName " + (i + 1));
            disp.HightLight = F.World.Create("HightLight", slot.Transform);
            Amulets.azimatlist[i] = disp;
        }

        FullNotice = F.World.Create("infoKenyang", ct);
        // Deactivated before Kenyang is added, so the countdown begins life hidden.
        FullNotice.SetActive(false);
        Countdown = FullNotice.AddComponent<Kenyang>();
        Countdown.Texture = Text(FullNotice, "Countdown");
        var feeding = F.World.Create("Feeding", ct);
        // The feeding panel starts closed as well; a test opens it by activating Feeding.Object
        // and running a frame before it looks for food buttons.
        feeding.SetActive(false);
        Feeding = feeding.AddComponent<BeriPanganan>();
        // The feeding panel and the countdown share this one notice object, so activating it for
        // one shows the other.
        Feeding.infoKenyang = FullNotice;
        Feeding.Name = Text(feeding, "FoodName");
        Feeding.Deskripsi = Text(feeding, "FoodDescription");
        Feeding.Sisa = Text(feeding, "Sisa");
        Feeding.newpar = F.World.Create("Foods", feeding.Transform).Transform;
        Feeding.BuyBut = F.World.Create("Beri Makan", feeding.Transform).AddComponent<Button>();
        // The template for one food; it is kept outside the panel, and the buttons go under
        // Feeding.newpar.
        var food = new SceneObject("FoodButton");
        food.AddComponent<Image>();
        food.AddComponent<Button>();
        food.AddComponent<PangananButton>();
        Feeding.obj = food;

        Hub = F.World.Create("Hub").AddComponent<GlobalListener>();
        if (withGate) Gate = F.World.Create("Iklan").AddComponent<RewardedItemAds>();
        // Start-up and the first filling of the fish list must be over when Build returns, because
        // tests read InstancedButton straight afterwards without a step of their own.
        F.Host.Step(2);
        return this;
    }

    /// <summary>
    /// Creates a label under the parent and files it under its object name, which is the key that
    /// Shown expects.
    /// </summary>
    private Text Text(SceneObject parent, string name)
    {
        var text = F.World.Create(name, parent.Transform).AddComponent<Text>();
        Texts[name] = text;
        return text;
    }

    /// <summary>
    /// The labels live on child objects and the display on the root refers to them. For a fish the
    /// kuantity label shows the level, as in "LV 1", and not a count.
    /// </summary>
    private static SceneObject ButtonTemplate()
    {
        var t = new SceneObject("FishButton");
        t.AddComponent<Button>();
        var display = t.AddComponent<TavoItemDisplayInven>();
        var name = new SceneObject("Name");
        name.Transform.SetParent(t.Transform, false);
        display.Name = name.AddComponent<Text>();
        var level = new SceneObject("Level");
        level.Transform.SetParent(t.Transform, false);
        display.kuantity = level.AddComponent<Text>();
        return t;
    }

    /// <summary>
    /// Builds the three labels of an attribute row and ties each to its field by the child's name.
    /// </summary>
    private static SceneObject RowTemplate()
    {
        var t = new SceneObject("AttributeRow");
        var row = t.AddComponent<BonusStatsDisp>();
        foreach (var part in new[] { "NameT", "QuantityT", "MidNameT" })
        {
            var o = new SceneObject(part);
            o.Transform.SetParent(t.Transform, false);
            var text = o.AddComponent<Text>();
            switch (part)
            {
                case "NameT": row.NameT = text; break;
                case "QuantityT": row.QuantityT = text; break;
                // Stands for "MidNameT". A further name added to the array without its own case
                // would land here and overwrite that field.
                default: row.MidNameT = text; break;
            }
        }
        return t;
    }

    /// <summary>
    /// Null means no rarity tiles. Build reads it once, so setting it later does not change the
    /// button template.
    /// </summary>
    private (Engine.Rendering.Picture?[] Frames, Engine.Rendering.Picture Own)? _tile;

    /// <summary>Gives the fish button template a rarity tile (call before <see cref="Build"/>).</summary>
    public void UseRarityTiles(Engine.Rendering.Picture?[] frames, Engine.Rendering.Picture own) => _tile = (frames, own);

    /// <summary>A fish entry as loaded, with its level and experience.</summary>
    public TavoItemSaveData Fish(CupangCharacter fish, int registerId, float level = 1, float experience = 0, params Attributes[] more)
    {
        // The level and experience come first and the extra values are appended without a check
        // for duplicates. Fish(plakat, 11, 10) gives level 10, experience 0, count 1 and register
        // id 11.
        var values = new List<Attributes> { new("LV", "", level), new("Experience", "", experience) };
        values.AddRange(more);
        return TestItems.Entry(fish, 1, registerId, values.ToArray());
    }

    /// <summary>An amulet entry as loaded, free ("User" 0).</summary>
    public TavoItemSaveData Amulet(Azimat amulet, int registerId, params Attributes[] values)
    {
        // "User" is appended after the caller's values, so passing another "User" would leave two
        // in the entry.
        var all = new List<Attributes>(values) { new("User", "", 0) };
        return TestItems.Entry(amulet, 1, registerId, all.ToArray());
    }

    /// <summary>
    /// The argument is the label's object name, not its content; a name that Build did not create
    /// throws KeyNotFoundException.
    /// </summary>
    public string Shown(string text) => Texts[text].Content;

    /// <summary>Runs the inventory's pass (registers amulets with the panel) and a frame.</summary>
    public void Pass()
    {
        // One call makes one pass, so effects that advance once per pass need repeated calls: a
        // fish going from level 3 to level 6 takes three.
        Inventory.UpdateInven();
        F.Host.Step();
    }

    /// <summary>The list buttons currently offered (shown).</summary>
    public List<TavoItemSaveData> Offered() =>
        Amulets.ListOfButton.Where(b => b.IsAlive() && b.Object.ActiveSelf && !b.Object.IsDestroying()).Select(b => b.item!).ToList();

    /// <summary>
    /// Tests hold the fixture in a using variable, so the game fixture is released even when an
    /// assertion throws.
    /// </summary>
    public void Dispose() => F.Dispose();
}
