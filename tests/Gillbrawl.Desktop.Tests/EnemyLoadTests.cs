using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Desktop.Tests;

/// <summary>The enemies' templates: only the boss pool is read by the menu, a battle still gets its enemy, a broken one is named at the start.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class EnemyLoadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-enemies-" + Guid.NewGuid().ToString("N"));

    public EnemyLoadTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_menu_reads_only_the_boss_pool_and_the_fight_button_reads_the_stage_enemy_before_the_arena()
    {
        using var host = ShippedMenuWalk.Start(_data, out var library);
        var world = host.World;
        var enemyKeys = Directory.GetFiles(Path.Combine(DesktopContent.ContentFolder(), "templates", "enemies"), "*.json")
            .Select(f => "templates/enemies/" + Path.GetFileNameWithoutExtension(f)).ToList();
        host.Step();
        Assert.All(enemyKeys, key => Assert.False(library.IsTemplateLoaded(key), key + " was read for the menu's first frame"));
        host.Step();

        // The fight of the boss of the day shows its enemy's own name: that one template is read
        // after the first frame, no other.
        var daily = Assert.IsType<DailyMission>(DailyMission.dm);
        Assert.Equal(5, daily.enem.Count);
        var boss = daily.BossOnHisDay!;
        Assert.True(boss.EnemyLoaded);
        Assert.False(string.IsNullOrEmpty(boss.OpponentName));
        var only = Assert.Single(enemyKeys, library.IsTemplateLoaded);
        Assert.Same(library.LoadTemplate(only), boss.Enemy);
        Assert.All(daily.enem, e => Assert.True(e!.IsLoaded == (e.Name == boss.EnemyName), e.Name));
        var first = library.Load<BattleData>("stages/Citarung_1");
        Assert.False(library.IsTemplateLoaded("templates/enemies/PremanPasar"), "the village's first enemy was read by the menu");
        Assert.Equal("Preman", first.EnemyName);

        var screen = ShippedMenuWalk.OpenFirstStage(host);
        string? loadBegan = null;
        world.SceneLoadBegan += name => loadBegan ??= name;
        ShippedMenuWalk.Press(screen.Find("Pilih Ikan/Panel/Bertarung")!);
        host.Step(8);

        // Still the menu: the arena is being prepared behind the loading screen, not yet shown.
        Assert.Equal(("Arena Kampung", "Menu Awal"), (loadBegan, world.ActiveScene.Name));
        var stage = NextScene.ns!.nextbattle!;
        Assert.True(stage.EnemyLoaded, "the stage's enemy is read during the wait");
        for (int i = 0; i < stage.EnemyCount; i++) Assert.True(stage.EnemyLoadedAt(i), "opponent " + i + " is read during the wait");

        // The arena spawns that enemy.
        host.Step(240);
        Assert.Equal("Arena Kampung", world.ActiveScene.Name);
        var spawned = world.FindFirst<EnemyBehaviour>();
        Assert.NotNull(spawned);
        Assert.StartsWith(stage.EnemyName!, spawned!.Object.Name);
    }

    [Fact]
    public void A_broken_enemy_of_a_stage_the_first_scene_names_is_named_by_the_start_check_and_its_name_is_read_without_it()
    {
        string root = Path.Combine(_data, "content");
        void Write(string path, string text)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Write("stages/Uji.json", """{ "kind": "BattleData", "Enemy": "@templates/enemies/Uji", "EnemyTable": [ "@templates/enemies/Salinan" ] }""");
        Write("templates/enemies/Uji.json", """{ "kind": "Template", "root": { "name": "Penguji", "components": [ { "type": "CharacterAttribution", "MaxHP": "banyak" } ] } }""");
        Write("templates/enemies/Salinan.json", """{ "kind": "Template", "root": { "template": "@templates/enemies/Uji" } }""");
        Write("templates/Holder.json", """{ "kind": "Template", "root": { "name": "Holder", "components": [ { "type": "NextScene", "nextbattle": "@stages/Uji" } ] } }""");
        Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "name": "Holder", "template": "@templates/Holder" } ] }""");
        var scenes = DesktopContent.CreateSceneSource(root);

        var lines = DesktopContent.Check(scenes, "Menu Awal", Path.Combine(_data, "ContentCheck.pass"));

        var line = Assert.Single(lines);
        Assert.StartsWith("templates/enemies/Uji.json: $.root.components[0].MaxHP: expected a number", line);
        Assert.False(File.Exists(Path.Combine(_data, "ContentCheck.pass")));
        // The game's own library read the stage for the menu, and knows both names without the templates.
        var library = (ContentLibrary)scenes;
        var stage = library.Load<BattleData>("stages/Uji");
        Assert.False(stage.EnemyLoaded);
        Assert.Equal("Penguji", stage.EnemyName);
        Assert.Equal("Penguji", stage.EnemyNameAt(0));
        Assert.False(library.IsTemplateLoaded("templates/enemies/Uji"));
        Assert.Throws<ContentException>(() => stage.Enemy);
    }
    [Fact]
    public void A_boss_enemy_without_its_shown_name_is_still_named_by_the_start_check()
    {
        // The shipped content with the river king of the day's shown name emptied (the boss stage
        // fights the village copy): the menu's own library leaves that template on disk, so the
        // other half of the check must be the one that reads it.
        string root = Path.Combine(_data, "content");
        var shipped = DesktopContent.ContentFolder();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var king = Path.Combine(root, "templates", "enemies", "RajaSungaiCitarung.json");
        var text = File.ReadAllText(king);
        Assert.Contains("\"LocalName\": \"Raja Sungai\", ", text);
        File.WriteAllText(king, text.Replace("\"LocalName\": \"Raja Sungai\", ", "\"LocalName\": \"\", "));
        var scenes = DesktopContent.CreateSceneSource(root);

        var lines = DesktopContent.Check(scenes, "Menu Awal", Path.Combine(_data, "ContentCheck.pass"));

        Assert.Contains(lines, l => l.Contains("has no LocalName", StringComparison.Ordinal) && l.Contains("Bos_RajaSungai", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_data, "ContentCheck.pass")));
        Assert.False(((ContentLibrary)scenes).IsTemplateLoaded("templates/enemies/RajaSungaiCitarung"));
    }
}
