using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>
/// A mission screen built in code over a game fixture: the inventory with the mission list on
/// its object (and a shop when asked), code-built row, group and claim-panel templates, and a
/// village menu on an inactive object (it never starts, so only its villages matter) holding
/// "Kampung Uji" with two stages. Achievements are made with <see cref="Kind{T}"/> and registered
/// before the inventory starts.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public const string Village = "Kampung Uji";

    public readonly GameFixture F;
    public readonly List<TavoItem> Extra = new();
    public TavoInventory Inventory = null!;
    public AchievementRuntime List = null!;
    public TokoJajan? Shop;
    public BattleKampung Menu = null!;
    public Transform Rows = null!, Canvas = null!;

    public MissionRig(GameFixture? fixture = null) => F = fixture ?? new GameFixture();

    public TestItems Items => F.Items;

    /// <summary>An achievement asset of kind T, registered with the test registry.</summary>
    public T Kind<T>(string id, Action<T>? setup = null, float weight = 1, params Loot[] rewards) where T : Achievement, new()
    {
        var kind = TestItems.Item<T>(id, id + " name", stack: false);
        kind.Weight = weight;
        kind.Reward = new List<Loot>(rewards);
        setup?.Invoke(kind);
        Items.Registry.registem.Add(kind);
        return kind;
    }

    public static Loot Reward(TavoItem item, int count) => new() { item = item, CountMin = count, CountMax = count };

    /// <summary>
    /// The scene: the village menu first, the inventory (with the list unless told not to, a shop
    /// when asked) holding <paramref name="start"/> as its starting list. Steps no frame: the
    /// caller decides when the inventory starts (<see cref="Start"/>) or runs passes by hand.
    /// </summary>
    public MissionRig Build(bool list = true, bool shop = false, bool villageMenu = true, params TavoItemSaveData[] start)
    {
        Preference.prefs ??= new PreferenceSave();
        var village = World.Create("Kampung");
        village.SetActive(false);
        Menu = village.AddComponent<BattleKampung>();
        Menu.Perdandingan = new[] { Modes.VillageMenuFixture.Village(Village, 2) };

        Inventory = F.Inventory(start: false);
        Inventory.ItemOnInventory = new List<TavoItemSaveData>(start);
        Inventory.UpdateRegisteredItem();
        if (shop) Shop = Inventory.Object.AddComponent<TokoJajan>();

        Canvas = World.Create("Canvas").Transform;
        var screen = World.Create("Misi", Canvas);
        Rows = World.Create("AchievementParent", screen.Transform).Transform;
        Rows.Object.AddComponent<VerticalLayoutGroup>();
        if (list)
        {
            List = Inventory.Object.AddComponent<AchievementRuntime>();
            List.AchievementParent = Rows;
            List.NoCanvas = Canvas;
            List.Achievement = RowTemplate();
            List.AcvPar = GroupTemplate();
            List.AchievementRewardPanel = PanelTemplate();
            if (villageMenu) List.bk = Menu;
        }
        return this;
    }

    public World World => F.World;

    /// <summary>Starts the inventory (and everything else made so far) with one frame.</summary>
    public MissionRig Start()
    {
        F.Host.Step();
        return this;
    }

    /// <summary>A fresh record of <paramref name="kind"/> for a starting list or a file.</summary>
    public static TavoItemSaveData Record(TavoItem kind, int registerId) => TestItems.Entry(kind, 1, registerId);

    public TavoItemSaveData Entry(string id) => Inventory.ItemOnInventory.Single(e => e.ID == id);

    public static float Value(TavoItemSaveData entry, string name) => entry.SearchVariableFloat(name);

    /// <summary>The rows alive now (a claimed one stays until the end of its frame).</summary>
    public List<HoverAchievement> LiveRows() => List.DispAcv.Where(r => r.IsAlive()).ToList();

    public HoverAchievement Row(string id) => List.DispAcv.Single(r => r.IsAlive() && r.dat!.ID == id);

    /// <summary>Open claim panels.</summary>
    public List<RewardPanel> Panels()
    {
        var panels = new List<RewardPanel>();
        Canvas.Object.GetComponentsInChildren(panels, includeInactive: true);
        return panels.Where(p => p.IsAlive() && !p.Object.IsDestroying()).ToList();
    }

    public static SceneObject RowTemplate()
    {
        var root = new SceneObject("AchievementRow");
        var row = root.AddComponent<HoverAchievement>();
        row.mage = Child(root, "Icon").AddComponent<Image>();
        row.Name = Child(root, "Name").AddComponent<Text>();
        row.Desc = Child(root, "Desc").AddComponent<Text>();
        row.Proggress = Child(root, "Proggress").AddComponent<Text>();
        row.TempatReward = Child(root, "Rewards").Transform;
        row.RewardButton = Child(root, "Klaim").AddComponent<Button>();
        var icon = new SceneObject("RewardIcon");
        var card = icon.AddComponent<RewardCard>();
        card.Icon = icon.AddComponent<Image>();
        card.Counter = Child(icon, "Count").AddComponent<Text>();
        row.Reward = icon;
        return root;
    }

    public static SceneObject GroupTemplate()
    {
        var root = new SceneObject("AchievementGroup");
        root.AddComponent<VerticalLayoutGroup>();
        return root;
    }

    public static SceneObject PanelTemplate()
    {
        var root = new SceneObject("RewardPanel");
        var panel = root.AddComponent<RewardPanel>();
        var hold = Child(root, "Isi");
        panel.RewardHold = hold.Transform;
        var card = new SceneObject("ItemCard");
        var shown = card.AddComponent<RewardCard>();
        shown.Icon = card.AddComponent<Image>();
        shown.Counter = Child(card, "Count").AddComponent<Text>();
        panel.RewardCards = card;
        Child(root, "Ambil").AddComponent<Button>();
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    public void Dispose()
    {
        ChampionTower.CT = null;
        F.Dispose();
    }
}
