/*
 * Checks when a fish's fighter template is read from disk. The first test walks the shipped menu
 * in a headless host and expects four fish without fighters, then just the chosen one loaded after
 * the fight button is pressed. The second writes a tiny content folder with one broken fighter and
 * expects the content check to name it. Both work in a temp folder that the constructor creates
 * and Dispose deletes. Fish reads the live inventory, so a host must be running before it is
 * called.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Desktop.Tests;

/// <summary>The fish's fighter templates: left on disk by the menu, read before a battle needs them, checked at the start.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class FighterLoadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-fighters-" + Guid.NewGuid().ToString("N"));

    public FighterLoadTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static List<CupangCharacter> Fish(World world)
    {
        var inventory = TavoInventory.FindLive();
        Assert.NotNull(inventory);
        var fish = new List<CupangCharacter>();
        // IsType wants the exact type and fails on null, so an ID missing from the inventory stops
        // the test here.
        foreach (var id in new[] { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga", "Cupang:Serit" })
            fish.Add(Assert.IsType<CupangCharacter>(inventory!.SearchItemByID(id)));
        return fish;
    }

    [Fact]
    public void The_menu_leaves_the_fighters_on_disk_and_the_fight_button_reads_the_chosen_one_before_the_arena_loads()
    {
        using var host = ShippedMenuWalk.Start(_data, out var library);
        var world = host.World;
        host.Step(2);
        string? loadBegan = null;
        // Only the first scene name is kept; a later load cannot overwrite it.
        world.SceneLoadBegan += name => loadBegan ??= name;
        var fish = Fish(world);
        Assert.All(fish, f => Assert.False(f.FighterLoaded, f.ID + " was loaded by the menu"));

        var screen = ShippedMenuWalk.OpenFirstStage(host);
        ShippedMenuWalk.Press(screen.Find("Pilih Ikan/Panel/Bertarung")!);
        host.Step(5);

        // Still the menu: the arena is being prepared behind the loading screen, not yet shown.
        Assert.Equal(("Arena Kampung", "Menu Awal"), (loadBegan, world.ActiveScene.Name));
        // The choice is read back from the game, so the test holds for whichever of the four fish
        // the menu picked.
        var chosen = FightBaten.instancess!.io!.CupangName!.ID;
        var fighter = Assert.Single(fish, f => f.ID == chosen);
        Assert.True(fighter.FighterLoaded, "the chosen fish's fighter is read during the wait");
        Assert.All(fish, f => Assert.True(f == fighter || !f.FighterLoaded, f.ID + " is not in the team but was read"));
        // Cutting the prefix turns "Cupang:Plakat" into "templates/fighters/Plakat". Assert.Same
        // then shows that the fish holds the library's own instance, not a second copy.
        Assert.Same(library.LoadTemplate("templates/fighters/" + fighter.ID["Cupang:".Length..]), fighter.Character);
    }

    [Fact]
    public void A_broken_fighter_of_a_fish_the_first_scene_lists_is_named_by_the_start_check()
    {
        string root = Path.Combine(_data, "content");
        void Write(string path, string text)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Write("items/Cupang_Uji.json", """{ "kind": "CupangCharacter", "ID": "Cupang:Uji", "Name": "Uji", "Character": "@templates/fighters/Uji" }""");
        // The fault sits at the end of a chain: scene, Holder template, item, fighter. MaxHP is
        // text where a number belongs, so the check has to follow every link to find it.
        Write("templates/fighters/Uji.json", """{ "kind": "Template", "root": { "name": "Uji", "components": [ { "type": "CharacterAttribution", "MaxHP": "banyak" } ] } }""");
        Write("templates/Holder.json", """{ "kind": "Template", "root": { "name": "Holder", "components": [ { "type": "DPTinBarang", "Item": "@items/Cupang_Uji" } ] } }""");
        Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "name": "Holder", "template": "@templates/Holder" } ] }""");
        var scenes = DesktopContent.CreateSceneSource(root);

        var lines = DesktopContent.Check(scenes, "Menu Awal", Path.Combine(_data, "ContentCheck.pass"));

        var line = Assert.Single(lines);
        Assert.StartsWith("templates/fighters/Uji.json: $.root.components[0].MaxHP: expected a number", line);
        // A failed check must leave no pass mark.
        Assert.False(File.Exists(Path.Combine(_data, "ContentCheck.pass")));
        // The game's own library read the fish for the menu and still holds no fighter for it.
        var item = ((ContentLibrary)scenes).Load<CupangCharacter>("items/Cupang_Uji");
        Assert.False(item.FighterLoaded);
    }
}
