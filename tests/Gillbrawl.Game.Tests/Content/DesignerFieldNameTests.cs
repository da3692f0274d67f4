/*
 * Checks that the JSON keys OnStart and act reach their components and behave as expected in a
 * running world. Each test builds a tiny template through Load, instantiates it in a GameFixture,
 * steps once, and then uses the hidden child "Tanda" as its indicator: whether it is active shows
 * what the call did.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>Designer data writes these fields by the names the designers use, also where the code calls them otherwise.</summary>
public class DesignerFieldNameTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>Loads a template of <paramref name="components"/> (with a hidden child "Tanda") from a scratch content folder.</summary>
    private static SceneObject Load(string components)
    {
        // A fresh GUID in the name keeps tests that run at the same time out of each other's
        // folders.
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "templates"));
            Directory.CreateDirectory(Path.Combine(dir, "project"));
            // Of the shipped content only the layer table is copied; the template must not refer
            // to anything else.
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(dir, "project", "layers.json"));
            File.WriteAllText(Path.Combine(dir, "templates", "Cerita.json"),
                """{ "kind": "Template", "root": { "name": "Cerita", "components": [ """ + components
                + """ ], "children": [ { "name": "Tanda", "active": false } ] } }""");
            return new ContentLibrary(dir, new ContentTypes().Add(typeof(TavoItem).Assembly)).LoadTemplate("templates/Cerita");
        }
        finally
        {
            // The folder is gone once Load returns, so the template has to be fully read by then.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The target path repeats the root and child names written in Load; renaming either there
    /// means changing it here too.
    /// </summary>
    private const string ShowMark = """[ { "target": "#Cerita/Tanda", "method": "SetActive", "flag": true } ]""";

    [Fact]
    public void A_triggers_OnStart_list_from_designer_data_fires_when_its_conversation_starts()
    {
        using var f = new GameFixture();
        var story = f.World.Instantiate(Load("""{ "type": "DialogueTrigger", "OnStart": """ + ShowMark + " }"));
        f.Host.Step();
        var mark = story.Transform.GetChild(0).Object;
        // Still hidden after the first step, so showing it later can only come from
        // TriggerDialogue.
        Assert.False(mark.ActiveSelf);

        story.GetComponent<DialogueTrigger>()!.TriggerDialogue();

        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void A_dropdown_openers_act_list_loads_and_opening_still_follows_the_dropdown()
    {
        using var f = new GameFixture();
        var menus = f.World.Instantiate(Load("""{ "type": "Dropdown", "Options": ["a", "b"] }, { "type": "DropdownMenuOpener", "MenuObj": ["#Cerita/Tanda"], "act": """ + ShowMark + " }"));
        f.Host.Step();
        var mark = menus.Transform.GetChild(0).Object;

        // MenuObj has one entry, so value 1 selects nothing and Tanda stays hidden, although the
        // act list asks to show it. Value 0 selects Tanda and it appears.
        menus.GetComponent<Engine.UI.Dropdown>()!.Value = 1;
        menus.GetComponent<DropdownMenuOpener>()!.OpenMenu();
        Assert.False(mark.ActiveSelf);
        menus.GetComponent<Engine.UI.Dropdown>()!.Value = 0;
        menus.GetComponent<DropdownMenuOpener>()!.OpenMenu();
        Assert.True(mark.ActiveSelf);
    }
}
