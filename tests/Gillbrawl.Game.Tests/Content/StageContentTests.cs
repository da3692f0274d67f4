/*
 * Checks the shipped stages and fighters as data, without running a battle. Stages loads each
 * stage file and Missing lists what a fighter template lacks; the stage and fish tests gather such
 * lines and assert at the end that there are none, so one run reports every problem. The other
 * tests compare enemy portraits with their rigs' pictures and look up opponent names in both
 * locales.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Mode = Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped stages, the fish's fighters and the opponent names the battle shows.</summary>
public class StageContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Each call builds a new library. A test that compares loaded objects by reference must take
    /// both from the same one.
    /// </summary>
    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    private static List<(string Path, BattleData Stage)> Stages(ContentLibrary library) =>
        Directory.GetFiles(Path.Combine(Folder, "stages"), "*.json")
            .Select(f => "stages/" + Path.GetFileNameWithoutExtension(f))
            .Select(p => (p, library.Load<BattleData>(p)))
            .ToList();

    /// <summary>What a battle needs of a fighter template, as "what is missing" lines.</summary>
    private static IEnumerable<string> Missing<TSide>(SceneObject t) where TSide : CharaBaseBehaviour
    {
        // TSide is the behaviour the side needs: EnemyBehaviour for stages, PlayerBehaviour for
        // fish. The checks don't stop at the first gap, so a template can yield several lines.
        if (t.GetComponent<TSide>() == null) yield return typeof(TSide).Name;
        if (t.GetComponent<Health>() == null) yield return "Health";
        if (t.GetComponent<CharacterAttribution>() == null) yield return "CharacterAttribution";
        if (t.GetComponent<Rigidbody2D>() == null) yield return "Rigidbody2D";
        // The "is not" pattern also matches null, so an absent circle and one that is no trigger
        // give the same line.
        if (t.GetComponent<CircleCollider2D>() is not { IsTrigger: true }) yield return "a trigger body circle";
        // The hitbox on the root must not strike, while the one on the "Attack" child must.
        // Swapping the flags yields both lines.
        if (t.GetComponent<DamageCollision>() is not { CanStrike: false }) yield return "a body hitbox";
        if (t.GetComponent<Animator>()?.Controller == null) yield return "an animator";
        if (t.FindChild("Attack")?.GetComponent<DamageCollision>() is not { CanStrike: true }) yield return "an \"Attack\" hitbox";
        if (t.FindChild("Body")?.GetComponent<SpriteRenderer>() == null) yield return "a \"Body\"";
    }

    [Fact]
    public void Every_stage_names_an_enemy_and_the_round_modes_an_enemy_table_of_fighters()
    {
        var library = Library();
        var stages = Stages(library);
        Assert.Equal(34, stages.Count); // the test village's seven, Citarung's eight and two stories, Cibiru's four and a story, Cimanuk's story and five, the raid and the five bosses of the day
        var problems = new List<string>();
        foreach (var (path, stage) in stages)
        {
            if (stage.Enemy == null) problems.Add(path + ": no Enemy");
            // The other modes may leave EnemyTable empty.
            bool rounds = stage.mode is Mode.EndlessBattle or Mode.Vs3 or Mode.Vs2 or Mode.Raid;
            if (rounds && stage.EnemyTable.Count == 0) problems.Add(path + ": no EnemyTable");
            // OfType drops a null Enemy, which was already reported above, so Missing never gets
            // null.
            foreach (var t in stage.EnemyTable.Prepend(stage.Enemy).OfType<SceneObject>())
                problems.AddRange(Missing<EnemyBehaviour>(t).Select(m => path + ": " + t.Name + " lacks " + m));
            if (stage.mode is Mode.Vs3 or Mode.Vs2)
            {
                // A boss of the day fights a whole team alone.
                int size = path.StartsWith("stages/Bos_", StringComparison.Ordinal) ? 1 : stage.mode == Mode.Vs3 ? 3 : 2;
                // A Vs3 stage needs three enemies and a Vs2 stage two, but one whose path starts
                // with "stages/Bos_" needs exactly one in either mode.
                if (stage.EnemyTable.Count != size) problems.Add(path + ": a team of " + stage.EnemyTable.Count);
                // Ordered holds zero-based indexes into EnemyTable: with three enemies 0 to 2 pass
                // and 3 is reported. An empty Ordered passes.
                if (stage.Ordered.Any(i => i < 0 || i >= stage.EnemyTable.Count)) problems.Add(path + ": Ordered points past the table");
            }
        }
        Assert.Empty(problems);
        // Every mode the village fights in has a stage: single, endless, both team modes; the raid; and the stories.
        Assert.Equal(new[] { Mode.Battle, Mode.Raid, Mode.EndlessBattle, Mode.Vs3, Mode.Vs2, Mode.StoryMode }.Order(), stages.Select(s => s.Stage.mode).Distinct().Order());
        // The raid is not on a village's list.
        var villages = Directory.GetFiles(Path.Combine(Folder, "templates", "modes"), "*.json").Select(File.ReadAllText);
        // The templates are searched as raw text, so any mention of the path counts, even one in a
        // comment.
        Assert.DoesNotContain(villages, v => v.Contains("stages/Serbuan_1", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_fish_fights_as_a_player_fighter()
    {
        var library = Library();
        var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        var problems = new List<string>();
        // The registry also takes other kinds of item; OfType keeps the fish.
        foreach (var fish in registry.registem.OfType<CupangCharacter>())
        {
            if (fish.Character == null) problems.Add(fish.ID + ": no fighter");
            else problems.AddRange(Missing<PlayerBehaviour>(fish.Character).Select(m => fish.ID + " lacks " + m));
            // A fish without a Character gets this line as well as "no fighter", since the null
            // carries through.
            if (fish.Character?.GetComponent<Movement>() == null) problems.Add(fish.ID + " lacks Movement");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_enemy_shows_its_rigs_portrait()
    {
        var library = Library();
        // Rigs may be shared: Bandit and JagoanSerit both show the crowntail portrait.
        foreach (var (name, rig) in new[] { ("Preman", "wild"), ("Bandit", "crowntail"), ("PremanKuat", "giant"), ("RajaSungai", "veiltail"), ("RatuKarang", "halfmoon"), ("JagoanPlakat", "plakat"), ("JagoanHalfmoon", "halfmoon"), ("JagoanSerit", "crowntail"), ("JagoanOmbak", "halfmoon") })
        {
            var enemy = library.LoadTemplate("templates/enemies/" + name).GetComponent<EnemyBehaviour>()!;
            // Assert.Same compares references, so it relies on the library giving one Picture per
            // path.
            Assert.Same(library.Load<Picture>("pictures/fish/" + rig + "/portrait.png"), enemy.icon);
            Assert.NotEqual("Common", enemy.LocalName);
        }
    }

    [Fact]
    public void Both_locales_name_every_opponent()
    {
        var library = Library();
        var strings = new StringTables(Folder);
        // The names the battle looks up: the enemies' LocalName (single modes) and the stages' own OpponentName.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, stage) in Stages(library))
        {
            // A fighter without EnemyBehaviour would throw here; the stage test above reports that
            // case by name.
            foreach (var t in stage.EnemyTable.Prepend(stage.Enemy).OfType<SceneObject>())
                names.Add(t.GetComponent<EnemyBehaviour>()!.LocalName);
            // OpponentName counts only when PenamaanKhusus is set.
            if (stage.PenamaanKhusus) names.Add(stage.OpponentName);
        }
        // Proves that names were gathered; with an empty set the checks below would pass without
        // testing anything.
        Assert.Contains("Geng Preman", names);

        foreach (var locale in new[] { "id", "en-US" })
        {
            var table = strings.GetTable("EnemyName", locale);
            Assert.NotNull(table);
            var missing = names.Where(n => !table!.TryGet(n, out _)).ToList();
            Assert.Empty(missing);
        }
        // The loop only proves that entries exist, so one known pair checks the translated text
        // itself.
        Assert.True(strings.GetTable("EnemyName", "en-US")!.TryGet("Geng Preman", out var english));
        Assert.Equal("Thug Gang", english);
    }
}
