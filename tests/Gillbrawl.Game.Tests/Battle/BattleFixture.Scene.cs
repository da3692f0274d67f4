using System.Numerics;
using System.Text.Json;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// The fixture's battle scene: the real controller with a HUD a test can read, the next-battle
/// carrier holding the stage, the launcher over a chosen-team file in the fixture's data
/// folder, an inventory whose registry holds three fish, the result carrier, a camera, and
/// three enemy templates for the stages of every mode. Make the fixture without the stand-in
/// (<c>new BattleFixture(controller: false)</c>), then <see cref="Battle"/>.
/// </summary>
public sealed partial class BattleFixture
{
    /// <summary>The "EnemyName" table: "Bandit" is left out, so its name stays as it is.</summary>
    public static readonly (string Locale, string Key, string Text)[] EnemyNames =
    {
        ("id", "Preman", "Preman Pasar"),
        ("id", "Geng Preman", "Geng Preman"),
        ("id", "Raja", "Raja Sungai"),
        ("en-US", "Preman", "Market Thug"),
        ("en-US", "Geng Preman", "Thug Gang"),
        ("en-US", "Raja", "River King"),
    };

    private static void WriteEnemyNames(string contentFolder)
    {
        foreach (var locale in EnemyNames.GroupBy(e => e.Locale))
        {
            var dir = Path.Combine(contentFolder, "strings", locale.Key);
            Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(new
            {
                table = GameManager.EnemyNameTable,
                locale = locale.Key,
                entries = locale.ToDictionary(e => e.Key, e => e.Text),
            });
            File.WriteAllText(Path.Combine(dir, GameManager.EnemyNameTable + ".json"), json);
        }
    }

    // ---- the cast ------------------------------------------------------------------------------

    private Cast? _cast;

    /// <summary>Fish items, fighter templates and enemy templates, made once per fixture.</summary>
    public Cast Fish => _cast ??= new Cast(Registry, Picture);

    /// <summary>A picture over a small PNG header in the fixture's folder (the headless devices read only sizes).</summary>
    public Picture Picture(string name)
    {
        var dir = Path.Combine(Root, "pictures");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        File.WriteAllBytes(path, PngInfo.SizeOnlyFile(64, 64));
        var picture = Asset.Create<Picture>(name);
        picture.File = path;
        return picture;
    }

    public sealed class Cast
    {
        /// <summary>Three fish (slots of a team): pictures named after them, fighters with skill icons.</summary>
        public readonly CupangCharacter[] Items = new CupangCharacter[3];

        /// <summary>Three enemies: "Preman", "Bandit", "Raja", each with its portrait.</summary>
        public readonly SceneObject[] Enemies = new SceneObject[3];

        public readonly Picture SkillIcon;

        public Cast(StatusEffectGlobalVarialbe registry, Func<string, Picture> picture)
        {
            SkillIcon = picture("Skill Icon");
            string[] kinds = { "Plakat", "Halfmoon", "Naga" };
            for (int i = 0; i < 3; i++)
            {
                var item = TestItems.Fish("Cupang:" + kinds[i], kinds[i], StatusEffectGlobalVarialbe.Rarity.Common);
                item.Icons = picture(kinds[i] + " Icon");
                var fighter = Fighter<PlayerBehaviour>(kinds[i] + " Fighter", new FighterStats { LV = 0, AtkDamage = 100, MaxHP = 600, MaxShield = 100 });
                // The second fish has no third skill icon: its button shows the empty picture.
                var mv = fighter.GetComponent<Movement>()!;
                mv.ChangeIcon(SkillIcon, SkillIcon, i == 1 ? null : SkillIcon);
                item.Character = fighter;
                Items[i] = item;
            }
            string[] names = { "Preman", "Bandit", "Raja" };
            for (int i = 0; i < 3; i++)
            {
                var enemy = Fighter<EnemyBehaviour>(names[i] + " Fish", new FighterStats { LV = 0, AtkDamage = 80, MaxHP = 400, MaxShield = 100 });
                var eb = enemy.GetComponent<EnemyBehaviour>()!;
                eb.LocalName = names[i];
                eb.icon = picture(names[i] + " Portrait");
                Enemies[i] = enemy;
            }
            registry.registem = new List<TavoItem>(Items);
        }

        public Picture IconOf(int slot) => Items[slot].Icons!;

        public Picture PortraitOf(int enemy) => Enemies[enemy].GetComponent<EnemyBehaviour>()!.icon!;
    }

    /// <summary>A stage of <paramref name="mode"/> against "Preman", with all three enemies in its table, at level 3.</summary>
    public BattleData Stage(BattleData.GameMode mode, string name = "Stage Uji")
    {
        var stage = Asset.Create<BattleData>(name);
        stage.Name = name;
        stage.mode = mode;
        stage.CupangLevel = 3;
        stage.Enemy = Fish.Enemies[0];
        stage.EnemyTable = new List<SceneObject>(Fish.Enemies);
        return stage;
    }

    /// <summary>A fish record of team slot <paramref name="slot"/>'s fish at level <paramref name="level"/>.</summary>
    public TavoItemSaveData Record(int slot, float level)
    {
        var item = Fish.Items[slot];
        return new TavoItemSaveData
        {
            ID = item.ID,
            Name = item.Name,
            Count = 1,
            item = item,
            Modifer = new List<Attributes> { new("LV", "", level), new("Experience", "", 0) },
        };
    }

    /// <summary>A chosen team: slot i holds fish i at <paramref name="levels"/>[i], null for an empty slot; the first filled slot fights.</summary>
    public Batel Team(params float?[] levels)
    {
        var team = new Batel { integer = Batel.NoEntry };
        for (int i = 0; i < 3; i++)
            team.Anopang[i] = i < levels.Length && levels[i] is { } lv ? Record(i, lv) : null;
        team.CupangName = team.Anopang.FirstOrDefault(a => a != null);
        return team;
    }

    // ---- the scene -----------------------------------------------------------------------------

    /// <summary>What a battle test reads: the scene's parts and the controller's HUD.</summary>
    public sealed class Scene
    {
        public GameManager Controller = null!;
        public NextScene? Carrier;
        public BattleSession? Session;
        public FightBaten? Launcher;
        public TavoInventory? Inventory;
        public VirtualCamera Camera = null!;
        public AudioSource Music = null!;
        public FadeIInAudio Fader = null!;

        /// <summary>The banner's first text.</summary>
        public Text Banner = null!;

        /// <summary>The icon images of the three skill buttons (direct children the skill icons go to).</summary>
        public Image[] SkillIcons = new Image[3];

        public GameManager C => Controller;
        public PlayerBehaviour? Player => Controller.player.IsAlive() && !Controller.player.DestroyRequested ? Controller.player : null;
        public EnemyBehaviour? Enemy => Controller.enemy.IsAlive() && !Controller.enemy.DestroyRequested ? Controller.enemy : null;
    }

    /// <summary>Which of the scene's parts to leave out.</summary>
    [Flags]
    public enum Without
    {
        Nothing = 0,
        Launcher = 1,
        Carrier = 2,
        Session = 4,
        Inventory = 8,
    }

    /// <summary>
    /// Writes <paramref name="team"/> as the chosen-team file (none when null), builds the battle
    /// scene for <paramref name="stage"/> (<paramref name="setup"/> edits the controller before
    /// it starts) and steps nothing: the first <see cref="Step"/> starts it all.
    /// </summary>
    public Scene Battle(BattleData? stage, Batel? team, Without without = Without.Nothing, Action<GameManager>? setup = null)
    {
        if (team != null) GameFiles.Store(World).Save(FightBaten.FileName, team, savedLogText: null);
        var scene = new Scene();
        var camera = World.Create("Virtual Camera");
        scene.Camera = camera.AddComponent<VirtualCamera>();

        if (!without.HasFlag(Without.Carrier))
        {
            scene.Carrier = World.Create("NextScene").AddComponent<NextScene>();
            scene.Carrier.nextbattle = stage;
            scene.Carrier.kampung = new Tenar { Root = "Kampung Uji", battle = stage };
        }
        if (!without.HasFlag(Without.Launcher)) scene.Launcher = World.Create("FightBaten").AddComponent<FightBaten>();
        if (!without.HasFlag(Without.Inventory))
        {
            var inventory = World.Create("Inventory").AddComponent<TavoInventory>();
            _ = Fish;
            inventory.gl = Registry;
            scene.Inventory = inventory;
        }
        if (!without.HasFlag(Without.Session)) scene.Session = World.Create("BattleSession").AddComponent<BattleSession>();

        var root = World.Create("GameManager");
        var gm = root.AddComponent<GameManager>();
        scene.Controller = gm;
        gm.segv = Registry;
        BuildHud(gm, scene);
        setup?.Invoke(gm);
        return scene;
    }

    private void BuildHud(GameManager gm, Scene scene)
    {
        var root = gm.Object;
        gm.playerSpawnPoint = Child(root, "PlayerSpawn").Transform;
        gm.playerSpawnPoint.LocalPosition = new Vector3(-3, 0, 0);
        gm.enemySpawnPoint = Child(root, "EnemySpawn").Transform;
        gm.enemySpawnPoint.LocalPosition = new Vector3(3, 0, 0);
        gm.AzimatActiveSkill = Child(root, "AzimatActiveSkill").Transform;

        var music = Child(root, "Music");
        scene.Music = music.AddComponent<AudioSource>();
        scene.Music.Output = AudioGroup.Music;
        scene.Fader = music.AddComponent<FadeIInAudio>();

        var hud = Child(root, "HUD");
        hud.AddComponent<Canvas>();
        gm.StatusVXHoldP = Child(hud, "StatusVXHoldP");
        gm.StatusVXHoldEnemy = Child(hud, "StatusVXHoldEnemy");
        var vx = new SceneObject("StatusVX");
        vx.AddComponent<Image>();
        vx.AddComponent<GriefFriend>();
        gm.StatusVX = vx;

        gm.PlayerHealthBar = Bar(hud, "PlayerHealthBar");
        gm.PlayerDamageTakeBar = Bar(hud, "PlayerDamageTakeBar");
        gm.PlayerShieldBar = Bar(hud, "PlayerShieldBar");
        gm.PlayerShieldBarTakeDamage = Bar(hud, "PlayerShieldBarTakeDamage");
        gm.EnemyHealthBar = Bar(hud, "EnemyHealthBar");
        gm.EnemyDamageTakeBar = Bar(hud, "EnemyDamageTakeBar");
        gm.EnemyShieldBar = Bar(hud, "EnemyShieldBar");
        gm.EnemyShieldBarTakeDamage = Bar(hud, "EnemyShieldBarTakeDamage");

        gm.PlayerName = Label(hud, "PlayerName");
        gm.PlayerLV = Label(hud, "PlayerLV");
        gm.EnemyLV = Label(hud, "EnemyLV");
        gm.EnemyName = Label(hud, "EnemyName");
        gm.PlayerNem = Label(hud, "PlayerNem");
        gm.OpponentName = Label(hud, "OpponentName");
        gm.PlayerAtkDMG = Label(hud, "PlayerAtkDMG");
        gm.EnemyAtkMG = Label(hud, "EnemyAtkMG");

        gm.PlayerFace = Face(hud, "PlayerFace");
        gm.PlayerFace1 = Face(hud, "PlayerFace1");
        gm.PlayerFace2 = Face(hud, "PlayerFace2");
        gm.EnemyFace = Face(hud, "EnemyFace");
        gm.EnemyFace1 = Face(hud, "EnemyFace1");
        gm.EnemyFace2 = Face(hud, "EnemyFace2");
        gm.c1 = Child(hud, "c1");
        gm.c2 = Child(hud, "c2");
        gm.c3 = Child(hud, "c3");

        gm.NullFill = Picture("Empty Skill");
        gm.PlayerATK = Dial(hud, "AttackButton", out _);
        gm.PlayerSK1 = Dial(hud, "Skill1Button", out scene.SkillIcons[0]);
        gm.PlayerSK2 = Dial(hud, "Skill2Button", out scene.SkillIcons[1]);
        gm.PlayerSK3 = Dial(hud, "Skill3Button", out scene.SkillIcons[2]);
        gm.Mag1 = Magazine(hud, "Mag1");
        gm.Mag2 = Magazine(hud, "Mag2");
        gm.Mag3 = Magazine(hud, "Mag3");
        // The movement stick the player fighter walks on.
        var stick = Child(hud, "Stick");
        stick.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50), new Vector2(200, 200));
        stick.AddComponent<AnalogStick>();

        gm.VersusPanel = Panel(hud, "VersusPanel");
        gm.Cup1 = Face(gm.VersusPanel, "Cup1");
        gm.Cup2 = Face(gm.VersusPanel, "Cup2");
        gm.Cup3 = Face(gm.VersusPanel, "Cup3");
        gm.PreparePanel = Panel(hud, "PreparePanel");
        gm.VERSUS3 = Panel(hud, "VERSUS3");
        gm.WinPanel = Panel(hud, "WinPanel");
        gm.RewardPanel = Panel(hud, "RewardPanel");
        BuildResults(gm, scene, hud);
        gm.PlayerStatDebug = Panel(hud, "PlayerStatDebug");
        gm.EnemyStatDebug = Panel(hud, "EnemyStatDebug");
    }

    private static SceneObject Child(SceneObject parent, string name) => parent.World!.Create(name, parent.Transform);

    private static SceneObject Panel(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        o.SetActive(false);
        return o;
    }

    private static Image Bar(SceneObject parent, string name)
    {
        var image = Child(parent, name).AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 1f;
        return image;
    }

    private static Text Label(SceneObject parent, string name) => Child(parent, name).AddComponent<Text>();

    private static ImageSettler Face(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        o.AddComponent<Image>();
        return o.AddComponent<ImageSettler>();
    }

    // A button: its icon a direct child, the cool-down shade one level further down.
    private static Image Dial(SceneObject parent, string name, out Image icon)
    {
        var button = Child(parent, name);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        icon = Child(button, "Icon").AddComponent<Image>();
        var dial = Child(button, "Dial");
        var shade = Child(dial, "Shade").AddComponent<Image>();
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Radial360;
        return shade;
    }

    private static Magaziner Magazine(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        var mag = o.AddComponent<Magaziner>();
        mag.txt = Child(o, "Count").AddComponent<Text>();
        return mag;
    }
}
