/*
 * Checks the battle controller's start against stored counters, against a scene read from JSON,
 * and against battles with one part taken away. The fixture tests ask for no ready-made
 * controller, so they can alter the save, stage and team first; f.Battle then adds the controller,
 * and stepping the world runs its start. The scene test builds its own HeadlessHost over a
 * temporary content folder instead, because the order of objects in the file is what it checks.
 * Results are read from the store, from static state such as JmlhPertarungan.Count and
 * GameManager.instance, and from the captured log.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using static Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The controller's start: counting battles, its place before every combatant, and scenes missing a part.</summary>
public class ControllerStartTests
{
    /// <summary>
    /// Reads the counters back through the world's store, so a start that changed the list in
    /// memory without saving it would fail here.
    /// </summary>
    private static List<int> StoredCounters(BattleFixture f)
    {
        Assert.True(GameFiles.Store(f.World).TryLoad<List<int>>(JmlhPertarungan.FileName, out var count));
        return count;
    }

    /// <summary>
    /// With Hass false the counters in slots 0 and 11 go from 40 and 3 to 41 and 4, then to 42 and
    /// 5 on the second start; with Hass true they stay at 40 and 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Every_start_counts_a_battle_in_the_stored_counters_unless_the_scene_is_not_counted(bool hass, int step)
    {
        using var f = new BattleFixture(controller: false);
        // Built from a zeroed array so that the slots exist and can be assigned by index; an empty
        // list would throw at stored[0].
        var stored = new List<int>(new int[JmlhPertarungan.Slots]);
        stored[0] = 40;
        stored[6] = 2;
        stored[11] = 3;
        GameFiles.Store(f.World).Save(JmlhPertarungan.FileName, stored, savedLogText: null);
        var s = f.Battle(f.Stage(EndlessBattle), f.Team(5, 6, 7), setup: gm => gm.Hass = hass);

        f.Step();
        var once = StoredCounters(f);
        Assert.Equal((40 + step, 3 + step, 2), (once[0], once[11], once[6]));
        // The static list and the saved file must agree after a start.
        Assert.Equal(once, JmlhPertarungan.Count);

        // The restart between endless rounds runs the start again.
        s.C.StartUp();
        var twice = StoredCounters(f);
        Assert.Equal((40 + 2 * step, 3 + 2 * step), (twice[0], twice[11]));
        // Leaves out 0 and 11, which may move, and 6, which was seeded with 2 and is checked on
        // its own.
        Assert.All(new[] { 1, 2, 3, 4, 5, 7, 8, 9, 10 }, i => Assert.Equal(0, twice[i]));
        Assert.Equal(2, twice[6]);
    }

    [Fact]
    public void A_fighter_listed_before_the_controller_in_a_scene_file_is_still_announced_and_gets_its_holder()
    {
        // The random suffix keeps parallel runs and leftover folders apart.
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-order-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(folder, "templates/Hold.json", """
                { "kind": "Template", "root": { "name": "Hold", "components": [ { "type": "DamageCollision" }, { "type": "StatusHoldFollow" } ] } }
                """);
            // The scene names this registry and the registry names the Hold template, so the
            // fish's holder depends on both references resolving.
            Write(folder, "data/Registry.json", """
                { "kind": "StatusEffectGlobalVarialbe", "StatusEffectHold": "@templates/Hold", "WorldColor": ["#CCCCCC", "#4CCC4C", "#3380FF", "#994CE5", "#FFB319", "#FF3333"] }
                """);
            Write(folder, "scenes/Order.json", """
                {
                  "kind": "Scene",
                  "objects": [
                    { "name": "Fish", "components": [ { "type": "Health" }, { "type": "CharacterAttribution" }, { "type": "EnemyBehaviour" } ] },
                    { "name": "GameManager", "components": [ { "type": "GameManager", "segv": "@data/Registry", "Hass": true } ] }
                  ]
                }
                """);
            // The game's assembly is registered so that type names in the JSON, such as Health,
            // can be matched to classes.
            var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(GameManager).Assembly));
            using var log = Engine.Logging.Log.Capture();
            using var host = new HeadlessHost(scenes: library, dataFolder: Path.Combine(folder, "data-saves"), contentFolder: folder);
            library.ConfigureWorld(host.World);
            var announced = new List<CharaBaseBehaviour>();
            // Subscribed before the load, so an announcement raised during the load itself is
            // recorded too.
            GameManager.OnAdd += announced.Add;
            Assert.True(host.World.LoadSceneNow("Order"), string.Join("\n", log.Errors));

            host.Step();

            var fish = host.World.FindFirst<EnemyBehaviour>()!;
            // Comparing whole lists also rejects a second announcement of the same fish.
            Assert.Equal(new CharaBaseBehaviour[] { fish }, announced);
            Assert.NotNull(fish.Hold);
            Assert.Same(host.World.FindFirst<GameManager>(), GameManager.instance);
            Assert.Same(fish.GetComponent<Health>(), fish.Hold!.GetComponent<DamageCollision>()!.Owner);
        }
        finally
        {
            // A file still held open must not turn a finished test into a failure during clean-up.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Write(string folder, string path, string text)
    {
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public static TheoryData<string, string, bool, bool> MissingParts => new()
    {
        // what is missing, a word of the one error, whether the enemy and the player's fish still come
        { "team record", "chosen-team record", true, false },
        { "fighting fish", "CupangName", true, false },
        { "registry entry", "Cupang:Hilang", true, false },
        { "fighter template", "no fighter template", true, false },
        { "launcher", "FightBaten", true, false },
        { "carrier", "NextScene", true, true },
        { "result carrier", "BattleSession", true, true },
        { "stage", "no stage", false, false },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_missing_part_is_reported_once_and_the_rest_of_the_battle_goes_on(string missing, string named, bool enemyComes, bool playerComes)
    {
        // Each name in the table must match a case below or one of the two comparisons in the
        // f.Battle call; a misspelt one would remove nothing.
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        var team = f.Team(5, 6, 7);
        var without = BattleFixture.Without.Nothing;
        switch (missing)
        {
            case "team record": team = null!; break;
            case "fighting fish": team.CupangName = null; break;
            // This ID is well formed but has no registry entry, and the error is expected to quote
            // it.
            case "registry entry": team.CupangName = new TavoItemSaveData { ID = "Cupang:Hilang", Name = "Hilang" }; break;
            case "fighter template": f.Fish.Items[0].Character = null; break;
            case "launcher": without = BattleFixture.Without.Launcher; break;
            case "carrier": without = BattleFixture.Without.Carrier; break;
            case "result carrier": without = BattleFixture.Without.Session; break;
        }
        var s = f.Battle(missing == "stage" ? null : stage, team, without, gm =>
        {
            // Without a carrier nothing else brings the stage.
            if (missing == "carrier") gm.CurrentBattle = stage;
        });
        // Two seconds leave time for a message that repeats every frame to show up as more than
        // one error.
        f.Seconds(2f);

        // The launcher's own start says when the file is missing; the controller adds one line of its own.
        var error = Assert.Single(f.Log.Errors, e => e != Engine.Persistence.SaveStore.NoSaveDataText);
        Assert.Contains(named, error);
        // The store's own message was filtered out above, so its count is checked here: one
        // without a team record, none otherwise.
        Assert.True(f.Log.Errors.Count(e => e == Engine.Persistence.SaveStore.NoSaveDataText) == (missing == "team record" ? 1 : 0));
        Assert.Equal(enemyComes, s.Enemy != null);
        Assert.Equal(playerComes, s.Player != null);
    }
}
