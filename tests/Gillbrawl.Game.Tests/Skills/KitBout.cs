using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>
/// A shipped fish against a plain enemy that never acts: the game's layers, the round started, and the fish's
/// own target holder already on the enemy. Each kit test class passes its own library: the classes run side by
/// side, and a library takes no locks.
/// </summary>
internal class KitBout : IDisposable
{
    public static readonly string Folder = ContentLibrary.FindContentFolder();

    public static ContentLibrary NewLibrary() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    /// <summary>The registry and the status look every fish's effects reach for.</summary>
    public static void Dress(BattleFixture f, ContentLibrary library)
    {
        f.Controller!.segv = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        f.Controller.StatusVX = library.LoadTemplate("templates/battle/StatusVX");
    }

    /// <summary>A fish's five cards by their table keys: the basic attack, the three skills, the passive.</summary>
    public static (string Key, TexDes Card)[] Cards(CupangCharacter fish) =>
        [("bsa", fish.bsa), ("sk1", fish.sk1), ("sk2", fish.sk2), ("sk3", fish.sk3), ("psv", fish.psv)];

    /// <summary>The fish-name tables in indonesian and in english.</summary>
    public static (StringTable Id, StringTable En) NameTables()
    {
        var strings = new StringTables(Folder);
        return (strings.GetTable("CupangName", "id")!, strings.GetTable("CupangName", "en-US")!);
    }

    /// <summary>
    /// Each of the five cards has its own picture under pictures/skills/<paramref name="pictures"/>, a number in its
    /// text, and a title and text in both tables, the item's being the indonesian and the english title its own.
    /// </summary>
    public static void CheckCards(CupangCharacter fish, string pictures, StringTable id, StringTable en)
    {
        var seen = new HashSet<string>();
        foreach (var (key, card) in Cards(fish))
        {
            string at = fish.ID + ":" + key;
            Assert.NotNull(card.tex);
            Assert.EndsWith("pictures/skills/" + pictures + "/" + key + ".png", card.tex!.File.Replace('\\', '/'));
            seen.Add(card.tex.File);
            Assert.True(id.TryGet(at, out var title), at + " in id");
            Assert.True(id.TryGet(at + "Desc", out var desc), at + "Desc in id");
            Assert.Equal((title, desc), (card.Judul, card.Description));
            // Every card gives a number (a share, a time or a cool-down).
            Assert.Matches("[0-9]", card.Description);
            Assert.True(en.TryGet(at, out var enTitle) && enTitle.Length > 0, at + " in en-US");
            Assert.True(en.TryGet(at + "Desc", out var enDesc) && enDesc.Length > 0, at + "Desc in en-US");
            Assert.NotEqual(title, enTitle);
        }
        Assert.Equal(5, seen.Count);
    }

    /// <summary>Bytes this thread allocates over <paramref name="frames"/> steps.</summary>
    public static long AllocatedOver(BattleFixture f, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public readonly BattleFixture F = new();
    public readonly SceneObject Fish;
    public readonly EnemyBehaviour Enemy;
    public readonly Animator Anim;
    /// <summary>The fish's attack as it stood when the round began.</summary>
    public readonly float StartAttack;

    /// <param name="fighter">the template's name under templates/fighters</param>
    /// <param name="enemyLayer">a layer to put the enemy on before the round starts (none: the plain one)</param>
    public KitBout(ContentLibrary library, string fighter, float gap, string? enemyLayer = null)
    {
        library.ConfigureWorld(F.World);
        Dress(F, library);
        F.Arena();
        var (player, enemy) = F.Duel(gap, library.LoadTemplate("templates/fighters/" + fighter),
            BattleFixture.Plain<EnemyBehaviour>("Enemy", maxHP: 100000f, maxShield: 0f));
        Fish = player.Object;
        Enemy = enemy;
        if (enemyLayer != null) enemy.Object.Layer = F.World.Layers.IndexOf(enemyLayer);
        Anim = Fish.GetComponent<Animator>()!;
        StartAttack = Attack;
        F.StartRound();
        F.Step(2);
        // The fish's own target holder has found the enemy by itself.
        Assert.Same(enemy.Transform, Fish.GetComponent<Targeted>()!.target);
    }

    public float EnemyLoss => Enemy.hp!.MaxHP - Enemy.hp.CurrentHP;
    public float Attack => Fish.GetComponent<CharacterAttribution>()!.BaseDMG;
    public Vector3 At => Fish.Transform.Position;

    public float OwnLoss
    {
        get
        {
            var hp = Fish.GetComponent<Health>()!;
            return hp.MaxHP - hp.CurrentHP + hp.MaxShield - hp.CurrentShield;
        }
    }

    /// <summary>Live objects carrying <typeparamref name="T"/>, not being destroyed.</summary>
    public List<T> Live<T>() where T : Component
    {
        var found = new List<T>();
        F.World.FindAll(found);
        return found.Where(c => c.Object.IsAlive() && !c.Object.IsDestroying()).ToList();
    }

    public int LiveCount<T>() where T : Component => Live<T>().Count;

    /// <summary>Casts and steps until <paramref name="done"/> holds, at most 2 s.</summary>
    public void Cast(string trigger, Func<bool> done)
    {
        Anim.SetTrigger(trigger);
        int frames = (int)MathF.Round(2f / BattleFixture.Dt);
        for (int i = 0; i < frames; i++)
        {
            F.Step();
            if (done()) return;
        }
        Assert.Fail(trigger + " gave no result within 2 s");
    }

    /// <summary>Casts each in turn, stepping <paramref name="each"/> seconds after each.</summary>
    public void CastEach(float each, params string[] casts)
    {
        foreach (var cast in casts)
        {
            Anim.SetTrigger(cast);
            F.Seconds(each);
        }
    }

    /// <summary>Turns the fish to face left and puts the enemy as far off on that side.</summary>
    public void FaceLeft()
    {
        Fish.GetComponent<Movement>()!.DireksiKu = -1f;
        var me = Fish.Transform.Position;
        var e = Enemy.Transform.Position;
        Enemy.GetComponent<Rigidbody2D>()!.Position = new Vector2(2f * me.X - e.X, e.Y);
        F.Step(2);
        Assert.True(Fish.Transform.LocalScale.X < 0f, "the fish faces left");
        Assert.True(Enemy.Transform.Position.X < me.X);
    }

    public void Dispose()
    {
        F.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A shipped fish spawned by hand beside a plain enemy that never acts, the battle's controller told of both; the
/// round is left to the test to start.
/// </summary>
internal class FishBout : IDisposable
{
    public readonly BattleFixture F = new();
    public readonly ContentLibrary Lib = KitBout.NewLibrary();
    public readonly PlayerBehaviour Fish;
    public readonly EnemyBehaviour Enemy;
    public Animator Anim => Fish.GetComponent<Animator>()!;

    /// <param name="fighter">the template's name under templates/fighters; the fish stands at x = -2</param>
    /// <param name="gameLayers">the game's own layers, for a fish whose objects pass through it</param>
    /// <param name="enemyFirst">the enemy spawned first, so the fish's first look for a target finds it</param>
    /// <param name="settle">frames stepped once both are in</param>
    /// <param name="arena">anything more the arena needs before the fish come in</param>
    public FishBout(string fighter, float enemyX, bool gameLayers, bool enemyFirst, int settle, Action<BattleFixture>? arena = null)
    {
        F.Arena();
        if (gameLayers) Lib.ConfigureWorld(F.World);
        KitBout.Dress(F, Lib);
        arena?.Invoke(F);
        EnemyBehaviour SpawnEnemy() =>
            F.Spawn(BattleFixture.Plain<EnemyBehaviour>("Enemy", maxHP: 100000f), new Vector3(enemyX, 0, 0)).GetComponent<EnemyBehaviour>()!;
        PlayerBehaviour SpawnFish() =>
            F.Spawn(Lib.LoadTemplate("templates/fighters/" + fighter), new Vector3(-2, 0, 0)).GetComponent<PlayerBehaviour>()!;
        if (enemyFirst)
        {
            Enemy = SpawnEnemy();
            Fish = SpawnFish();
        }
        else
        {
            Fish = SpawnFish();
            Enemy = SpawnEnemy();
        }
        F.Controller!.player = Fish;
        F.Controller.enemy = Enemy;
        F.Step(settle);
    }

    public float Lost => Enemy.hp!.MaxHP - Enemy.hp.CurrentHP;

    /// <summary>
    /// Each of the five cards has its picture under pictures/skills/<paramref name="pictures"/>, a number in its text,
    /// and a title and text in both languages, the item's being the indonesian; with <paramref name="numberInEachText"/>
    /// the tables' texts give a number too.
    /// </summary>
    public static void CheckCards(CupangCharacter fish, string pictures, bool numberInEachText)
    {
        var strings = new StringTables(KitBout.Folder);
        foreach (var (key, card) in KitBout.Cards(fish))
        {
            Assert.EndsWith("pictures/skills/" + pictures + "/" + key + ".png", card.tex!.File.Replace('\\', '/'));
            Assert.Matches("[0-9]", card.Description); // the numbers are on the card
            foreach (var locale in new[] { "id", "en-US" })
            {
                var table = strings.GetTable("CupangName", locale)!;
                Assert.True(table.TryGet(fish.ID + ":" + key, out var title) && title.Length > 0, key + " title in " + locale);
                Assert.True(table.TryGet(fish.ID + ":" + key + "Desc", out var text) && text.Length > 0, key + " text in " + locale);
                if (numberInEachText) Assert.Matches("[0-9]", text);
                if (locale == "id") Assert.Equal((card.Judul, card.Description), (title, text));
            }
        }
    }

    public void Dispose()
    {
        F.Dispose();
        GC.SuppressFinalize(this);
    }
}
