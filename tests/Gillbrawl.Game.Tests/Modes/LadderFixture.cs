/*
 * Builds a small, fully known scene for tests of ActiveTournament and ChampionTower. The
 * constructor sets the shared Preference.prefs, the clock and four enemy templates, and builds a
 * village menu unless told not to. AddTournament or AddTower then fills one component with the
 * tables and screen parts, lets the caller alter it through setup, and leaves it to start on the
 * next host step. Rewards and Names turn results into short strings for comparison, and Dispose
 * passes on to the menu fixture.
 */
using System.Numerics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>
/// The tournament and the tower over a village menu fixture (inventory, next-battle carrier,
/// team panel, stamina): four enemy templates A-D with their icons, and tables small enough to
/// read: levels (0, 5), (3, 8); opponents {1: A, B}, {7: C}; amulet table Fang (from round 6)
/// before Scale (from round 1); 150 (tower 100) coins every stage; round 2 prize 3 worms or 300
/// coins; the tower's bonus tables {15: a stone}, {5: 2 worms}.
/// </summary>
internal sealed class LadderFixture : IDisposable
{
    public readonly VillageMenuFixture M;
    /// <summary>
    /// Parallel to Icons: Enemies[i] carries Icons[i], so a test can tell from a shown picture
    /// which opponent was chosen.
    /// </summary>
    public readonly SceneObject[] Enemies;
    public readonly Picture[] Icons;
    /// <summary>
    /// Stays null until AddTournament runs, as Tower does until AddTower; a second call replaces
    /// the reference but leaves the first object in the world.
    /// </summary>
    public ActiveTournament Tour = null!;
    public ChampionTower Tower = null!;

    public LadderFixture(BattleData.GameMode villageMode = BattleData.GameMode.Battle, bool build = true)
    {
        M = new VillageMenuFixture(new GameFixture(scenes: VillageMenuFixture.ArenaOnly()));
        // Replaces the static settings with a fresh record before the menu is built, naming the
        // same village that Build is given below.
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        M.F.Host.Clock.Set(VillageMenuFixture.Noon);
        Icons = new Picture[4];
        Enemies = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            // The cast matters: 'A' + i is an int, so without it the first name would be "Musuh
            // 65" instead of "Musuh A".
            string name = "Musuh " + (char)('A' + i);
            Icons[i] = Asset.Create<Picture>(name + " icon");
            Enemies[i] = new SceneObject(name);
            Enemies[i].AddComponent<EnemyBehaviour>().icon = Icons[i];
        }
        // With build false this step is skipped, and with it the switch of the team panel to three
        // against three.
        if (build) M.Build(new[] { VillageMenuFixture.Village("Kampung A", 2, mode: villageMode) }, setup: _ => M.Team.Is3VS3 = true);
    }

    public GameFixture F => M.F;
    public World World => M.World;
    public TestItems Items => M.F.Items;

    /// <summary>
    /// Builds a new array at each read, so a test that edits its levels does not change those of
    /// another cup or of the tower.
    /// </summary>
    public static Vector2[] Levels => new[] { new Vector2(0, 5), new Vector2(3, 8) };

    /// <summary>
    /// The rows are new at each call, but they point to the fixture's own enemy objects, so a
    /// change to one enemy is seen through each table. Musuh D is in neither row.
    /// </summary>
    public EnemyListTournament[] Opponents() => new[]
    {
        new EnemyListTournament { MinimumLevel = 1, EnemyTable = { Enemies[0], Enemies[1] } },
        new EnemyListTournament { MinimumLevel = 7, EnemyTable = { Enemies[2] } },
    };

    /// <summary>
    /// forCharacter counts from zero: 5 and 0 are the rounds 6 and 1 of the class summary. The
    /// higher row stands first. Each table holds a single amulet, so its weighted draw has one
    /// possible result.
    /// </summary>
    public AzimatFullTable[] Amulets() => new[]
    {
        new AzimatFullTable { forCharacter = 5, table = { new AzimatTableTournament { Weight = 1, table = { Items.AmuletAttack } } } },
        new AzimatFullTable { forCharacter = 0, table = { new AzimatTableTournament { Weight = 1, table = { Items.AmuletPercent } } } },
    };

    /// <summary>
    /// Texts and icon are derived from the id, so "CupA" gives "CupA name", "CupADesc" and "CupA
    /// icon", and a test can see which cup is on screen. The prize at 2 lists two alternatives in
    /// its array, 3 worms or 300 coins.
    /// </summary>
    public Tournament Cup(string id, int rounds = 8) => new()
    {
        IdentifierName = id,
        BattleScene = "Arena Kampung",
        PanjangPertarungan = rounds,
        Name = new[] { id + " name" },
        Deskripsi = new[] { id + "Desc" },
        Icon = Asset.Create<Picture>(id + " icon"),
        LevelMap = Levels,
        EnemyList = Opponents(),
        AzimatList = Amulets(),
        AlwaysReward = new Loot { array = { new Loot { item = Items.Coin, CountMin = 150 } } },
        HadiahPasti = new[]
        {
            new RoundDrop { LootAt = 2, Barang = new Loot { item = Items.Food, array = { new Loot { item = Items.Food, CountMin = 3 }, new Loot { item = Items.Coin, CountMin = 300 } } } },
        },
    };

    /// <summary>The tournament on "Turnamen" with its screen parts, tournaments CupA (the default) and CupB; not started until a step.</summary>
    public ActiveTournament AddTournament(Action<ActiveTournament>? setup = null)
    {
        var root = World.Create("Turnamen");
        Tour = root.AddComponent<ActiveTournament>();
        Tour.tur = new[] { Cup("CupA"), Cup("CupB") };
        // Has to equal the IdentifierName of one of the cups above.
        Tour.Default = "CupA";
        Tour.sel = M.Team;
        Tour.trnsfm = Child(root, "Ladder").Transform;
        Tour.RepeatBtn = RoundButtonTemplate();
        Tour.RepeatRewardTournamentOBJ = CardTemplate();
        Tour.RepeatRewardTournamentTRF = Child(root, "Cards").Transform;
        Tour.ic44 = Child(root, "Lawan");
        // The three opponent images are children of ic44, the group object, not of the root.
        Tour.Ic1 = Child(Tour.ic44, "Ic1").AddComponent<Image>();
        Tour.Ic2 = Child(Tour.ic44, "Ic2").AddComponent<Image>();
        Tour.Ic3 = Child(Tour.ic44, "Ic3").AddComponent<Image>();
        Tour.InCompleteButton = Child(root, "InComplete");
        Tour.CompleteButton = Child(root, "Complete");
        Tour.StaminaHabisIndicator = Child(root, "Stamina habis");
        Tour.StaminaHabisIndicator.SetActive(false);
        Tour.ReachedLevelT = Child(root, "Babak").AddComponent<Text>();
        Tour.WaktuTersisaT = Child(root, "Sisa").AddComponent<Text>();
        Tour.Deskripsi = Child(root, "Deskripsi").AddComponent<Text>();
        Tour.FinalRewardIcon = Child(root, "Final").AddComponent<Image>();
        // Runs last, after the parts are assigned and before the component starts, so a test can
        // replace or remove any of them.
        setup?.Invoke(Tour);
        return Tour;
    }

    /// <summary>The tower on "Menara" with its screen parts and the fixture's tables; not started until a step.</summary>
    public ChampionTower AddTower(Action<ChampionTower>? setup = null)
    {
        var root = World.Create("Menara");
        Tower = root.AddComponent<ChampionTower>();
        Tower.BattleScene = "Arena Kampung";
        Tower.sel = M.Team;
        Tower.LevelMap = Levels;
        Tower.EnemyList = Opponents();
        Tower.AzimatList = Amulets();
        Tower.AlwaysReward = new Loot { array = { new Loot { item = Items.Coin, CountMin = 100 } } };
        // Ordered from the higher StageMinimal to the lower, like the amulet rows. One reward per
        // row makes the drawn item predictable.
        Tower.HadiahAcak = new[]
        {
            new RandomLoot { StageMinimal = 15, Reward = { new Loot { item = Items.Stone, CountMin = 1, weight = 1 } } },
            new RandomLoot { StageMinimal = 5, Reward = { new Loot { item = Items.Food, CountMin = 2, weight = 1 } } },
        };
        Tower.RepeatRewardTournamentOBJ = CardTemplate();
        Tower.RepeatRewardTournamentTRF = Child(root, "Cards").Transform;
        Tower.curentsta = Child(root, "Lantai").AddComponent<Text>();
        Tower.ic44 = Child(root, "Lawan");
        Tower.Ic1 = Child(Tower.ic44, "Ic1").AddComponent<Image>();
        Tower.Ic2 = Child(Tower.ic44, "Ic2").AddComponent<Image>();
        Tower.Ic3 = Child(Tower.ic44, "Ic3").AddComponent<Image>();
        Tower.StaminaHabisIndicator = Child(root, "Stamina habis");
        Tower.StaminaHabisIndicator.SetActive(false);
        setup?.Invoke(Tower);
        return Tower;
    }

    /// <summary>The settings component the tower saves through, started (it loads nothing).</summary>
    public Preference AddSettings()
    {
        var settings = World.Create("Settings").AddComponent<Preference>();
        return settings;
    }

    /// <summary>
    /// Creates the object through the parent's world, so the parent must already be in one; a
    /// template made with new has to use Part instead.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.World!.Create(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// For templates: the part is made outside any world and only attached to its parent, so it
    /// exists in a scene only through copies of the template.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>
    /// The button and its BattleSelectionDes sit on the same object, and the rim starts hidden
    /// while the won mark is left as created.
    /// </summary>
    public static SceneObject RoundButtonTemplate()
    {
        var root = new SceneObject("RoundButton");
        var button = root.AddComponent<Button>();
        var des = root.AddComponent<BattleSelectionDes>();
        des.CanSelect = false;
        des.tombol = button;
        des.sas = Part(root, "Number").AddComponent<Text>();
        des.ituloh = Part(root, "Won");
        des.itulohd = Part(root, "Rim");
        des.itulohd.SetActive(false);
        return root;
    }

    public static SceneObject CardTemplate()
    {
        var root = new SceneObject("PrizeCard");
        var card = root.AddComponent<TournamentRewardCard>();
        card.Icon = Part(root, "Icon").AddComponent<Image>();
        card.Name = Part(root, "Name").AddComponent<Text>();
        card.Lantai = Part(root, "Lantai").AddComponent<Text>();
        card.Count = Part(root, "Count").AddComponent<Text>();
        return root;
    }

    /// <summary>The item IDs and counts of a reward list, "Duit:Koin x150, ...".</summary>
    public static string Rewards(List<Loot> list) => string.Join(", ", list.Select(l => l.item!.ID + " x" + l.CountMin));

    /// <summary>The object names of a stage's opponents.</summary>
    public static string Names(BattleData stage) => string.Join(" ", stage.EnemyTable.Select(e => e.Name));

    public void Dispose() => M.Dispose();
}
