/*
 * Assembles a working village menu object by object, so that tests can tap, page and launch with
 * no authored scene. A test picks or creates a game fixture, may set the static preferences, and
 * then calls Build, which wires inventory, carrier, launcher, menu, panels, templates and progress
 * component in that order and normally runs one frame. After that the test acts on the public
 * fields and reads the result back through the small query helpers. The fields set in Build stay
 * null until it has run, and Inventory stays null when Build is told to leave it out.
 */
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>
/// A village menu built in code over a game fixture: the inventory, the next-battle carrier, the
/// menu with its button holders, two pre-fight panels with their notices, a launcher and the
/// progress component linked to the menu. Villages come from <see cref="Village"/>.
/// </summary>
internal sealed class VillageMenuFixture : IDisposable
{
    /// <summary>
    /// Fixed clock time for tests that depend on time; they set the host clock to it before Build,
    /// because Build may already run the first frame.
    /// </summary>
    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    public readonly GameFixture F;
    public BattleKampung Menu = null!;
    public AmankanKampung Progress = null!;
    public NextScene Carrier = null!;
    public BattleSelection One = null!, Team = null!;
    public FightBaten Launcher = null!;
    public TavoInventory Inventory = null!;
    public readonly Picture Locked = Asset.Create<Picture>("Hitam1px");

    /// <summary>
    /// Takes over the given fixture or makes its own. Either way Dispose disposes it, so a fixture
    /// passed in is not left open for its caller.
    /// </summary>
    public VillageMenuFixture(GameFixture? fixture = null) => F = fixture ?? new GameFixture();

    public World World => F.World;

    /// <summary>A scene source knowing only an empty "Arena Kampung", the scene the test stages are fought in.</summary>
    public static InlineScenes ArenaOnly() => new InlineScenes().Add("Arena Kampung", static () => new[] { new SceneObject("Arena") });

    /// <summary>A village pass item.</summary>
    public static KampungLokalSave Pass(string id) => TestItems.Item<KampungLokalSave>(id, id, stack: true);

    /// <summary>A key item (page keys, stage keys).</summary>
    public static Key KeyItem(string id) => TestItems.Item<Key>(id, id, stack: true);

    /// <summary>A village of <paramref name="slots"/> stages "name 1".."name n" of <paramref name="mode"/>, each with the given conditions.</summary>
    public static Kampung Village(string name, int slots, KampungLokalSave? pass = null, BattleData.GameMode mode = BattleData.GameMode.Battle, params FightCondition[] conditions)
    {
        // Slot indexes start at 0 but names at 1: Village("Besar", 120) puts "Besar 120", asset
        // name "Besar_120", into battle[119]. The underscore form serves as the key of a stage's
        // description in the string tables, the form with a space as the key of its name.
        var village = new Kampung { Name = name, AccessItem = pass, PenampakanKampung = Asset.Create<Picture>(name + " picture"), battle = new Tenar[slots] };
        for (int i = 0; i < slots; i++)
        {
            var stage = Asset.Create<BattleData>(name + "_" + (i + 1));
            stage.Name = name + " " + (i + 1);
            stage.Deskripsi = "Stage text " + (i + 1);
            stage.Scene = "Arena Kampung";
            stage.mode = mode;
            // The same condition objects go into the list of each stage, so a change to one
            // condition shows in the whole village.
            stage.fc.AddRange(conditions);
            village.battle[i] = new Tenar { Root = name, battle = stage };
        }
        return village;
    }

    /// <summary>Builds the scene (the inventory first, holding <paramref name="held"/>); steps one frame unless told not to.</summary>
    public VillageMenuFixture Build(Kampung[] villages, TavoItem[]? held = null, bool inventory = true, bool step = true, Action<BattleKampung>? setup = null)
    {
        // Keeps preferences a test has set beforehand, such as LastKampung or LastRow. They are
        // static, so they must be in place before the menu's first frame.
        Preference.prefs ??= new PreferenceSave();
        if (inventory)
        {
            Inventory = F.Inventory(start: false);
            // Items enter the registry before the step and the inventory after it, so the first
            // frame already runs with the registry filled.
            foreach (var item in held ?? Array.Empty<TavoItem>()) F.Items.Registry.registem.Add(item);
            F.Host.Step();
            foreach (var item in held ?? Array.Empty<TavoItem>()) Inventory.AddItem(item, 1);
        }
        Carrier = World.Create("NextScene").AddComponent<NextScene>();
        Launcher = World.Create("Launcher").AddComponent<FightBaten>();

        var root = World.Create("Kampung");
        Menu = root.AddComponent<BattleKampung>();
        Menu.Perdandingan = villages;
        Menu.Hitam1px = Locked;
        Menu.fb = Launcher;
        // Menu and launcher need links in both directions: the menu launches through fb, and the
        // launcher takes stamina from the menu.
        Launcher.kampung = Menu;
        Menu.KampungHolder = Child(root, "KampungHolder").Transform;
        var par = Child(root, "par");
        Menu.par = par;
        Menu.ButtonHolder = Child(par, "ButtonHolder").Transform;
        Menu.Hak = Child(root, "Hak").AddComponent<Text>();
        Menu.KampungCD = Child(root, "KampungCD").AddComponent<Text>();
        Menu.partOfKampung = Child(root, "partOfKampung").AddComponent<Text>();
        Menu.NamaKampung = Child(root, "NamaKampung").AddComponent<Text>();
        Menu.Deskripsi = Child(root, "Deskripsi").AddComponent<Text>();
        Menu.Level = Child(root, "Level").AddComponent<Text>();
        Menu.StoryType = Child(root, "StoryType").AddComponent<Text>();
        Menu.UpButton = Child(root, "UpButton").AddComponent<Button>();
        Menu.DownButton = Child(root, "DownButton").AddComponent<Button>();
        One = Panel(root, "selector");
        Team = Panel(root, "selector3vs3");
        Menu.selector = One;
        Menu.selector3vs3 = Team;
        Menu.KampungButtonTemplate = VillageButtonTemplate();
        Menu.ButtonTemplate = StageButtonTemplate();
        // Runs when the references are filled in but before the progress component exists and
        // before the menu's first frame, so a test can still replace or clear a reference.
        setup?.Invoke(Menu);

        // Sits on an object of its own beside the menu, not under it, so that tests can destroy
        // the two separately and in either order.
        Progress = World.Create("Progress").AddComponent<AmankanKampung>();
        Progress.kampung = Menu;
        if (step) F.Host.Step();
        return this;
    }

    /// <summary>
    /// Creates the object in the parent's world, so the parent must already belong to one.
    /// Templates use Part instead, which makes objects outside a world.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.World!.Create(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// The notice is a sibling of the panel and not its child, so it can be visible while the panel
    /// is off. Both start inactive; a test that finds one active knows the menu turned it on.
    /// </summary>
    private static BattleSelection Panel(SceneObject root, string name)
    {
        var panel = Child(root, name);
        var selection = panel.AddComponent<BattleSelection>();
        selection.Notif = Child(root, name + " Notif");
        selection.Notif.SetActive(false);
        panel.SetActive(false);
        return selection;
    }

    /// <summary>
    /// The names matter: VillagePicture finds the picture under "Profil", which keeps it apart from
    /// the second Image under "Selector". The label is the single Text in the template.
    /// </summary>
    private static SceneObject VillageButtonTemplate()
    {
        var root = new SceneObject("VillageButton");
        root.AddComponent<Button>();
        var sel = root.AddComponent<KampungSel>();
        var profile = new SceneObject("Profil");
        profile.Transform.SetParent(root.Transform);
        profile.AddComponent<Image>();
        var mark = new SceneObject("Selector");
        mark.Transform.SetParent(root.Transform);
        sel.SelectorImage = mark.AddComponent<Image>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(root.Transform);
        label.AddComponent<Text>();
        return root;
    }

    /// <summary>
    /// itulohd and FameFail start inactive so that a tap has to switch them on, while ituloh starts
    /// active and has to be switched off for an open stage.
    /// </summary>
    private static SceneObject StageButtonTemplate()
    {
        var root = new SceneObject("StageButton");
        var button = root.AddComponent<Button>();
        var des = root.AddComponent<BattleSelectionDes>();
        des.tombol = button;
        des.Colored = root.AddComponent<Image>();
        des.sas = Part(root, "Number").AddComponent<Text>();
        des.ituloh = Part(root, "ituloh");
        des.itulohd = Part(root, "itulohd");
        des.itulohd.SetActive(false);
        des.FameFail = Part(root, "FameFail");
        des.FameFail.SetActive(false);
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>The village button made for village <paramref name="i"/>.</summary>
    public SceneObject VillageButton(int i) => Menu.Perdandingan[i].MyButton!.Object;

    /// <summary>
    /// Includes inactive objects, so the label can be read even while part of the button is hidden.
    /// </summary>
    public string VillageLabel(int i) => VillageButton(i).GetComponentInChildren<Text>(includeInactive: true)!.Content;

    public Picture? VillagePicture(int i) => VillageButton(i).FindChild("Profil")!.GetComponent<Image>()!.Sprite;

    /// <summary>The numbers, orders and open flags of the page shown.</summary>
    public (string Number, int Order, bool Open)[] Page() =>
        Menu.BattleBut.Select(b => (b.sas!.Content, b.Order, b.tombol!.Interactable)).ToArray();

    /// <summary>
    /// Counts the holder's children, which exposes buttons that were built twice.
    /// </summary>
    public int VillageButtonCount => Menu.KampungHolder!.ChildCount;

    public void Dispose() => F.Dispose();
}
