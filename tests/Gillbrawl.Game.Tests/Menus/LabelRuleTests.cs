/*
 * Runs the label rules twice over: on the shipped content, which must give no problems, and on a
 * small content folder written to break them in known ways. The rules read screens through a
 * ContentLibrary and look keys up in the StringTables of the same folder, so both are built from
 * one path. A separate theory fixes which content files the rules apply to.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

public class LabelRuleTests
{
    [Fact]
    public void Every_label_and_skinned_button_of_the_shipped_screens_keeps_the_rules()
    {
        var folder = ContentLibrary.FindContentFolder();
        // The game's assembly is added so that its own component types, such as LocalizeText, are
        // known when the files are read.
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(LabelRules).Assembly));
        Assert.Empty(LabelRules.CheckAll(library, new StringTables(folder)));
    }

    /// <summary>
    /// Game scenes and templates under templates/ui are covered; the showcase and preview scenes
    /// and the fighter templates are not, so fixed labels there are no problem.
    /// </summary>
    [Theory]
    [InlineData("scenes/Menu Awal.json", true)]
    [InlineData("scenes/Arena Kampung.json", true)]
    [InlineData("scenes/Story Pantai.json", true)]
    [InlineData("templates/ui/StageButton.json", true)]
    [InlineData("scenes/UIShowcase.json", false)]
    [InlineData("scenes/ArtPreview UI.json", false)]
    [InlineData("templates/fighters/Plakat.json", false)]
    public void The_rules_cover_the_game_screens_and_the_ui_templates(string file, bool covered)
        => Assert.Equal(covered, LabelRules.Covers(file));

    [Fact]
    public void A_fixed_label_a_missing_key_and_a_silent_skinned_button_are_named_by_file_and_object_path()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-labels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "templates", "ui"));
            Directory.CreateDirectory(Path.Combine(folder, "strings", "id"));
            Directory.CreateDirectory(Path.Combine(folder, "strings", "en-US"));
            Directory.CreateDirectory(Path.Combine(folder, "pictures", "ui"));
            Directory.CreateDirectory(Path.Combine(folder, "sounds", "ui"));
            // The real button picture is what puts a button in the warm skin, and with it under
            // the rule about the click sound. Both files must also exist for the references in the
            // template to resolve.
            File.Copy(Path.Combine(ContentLibrary.FindContentFolder(), "pictures", "ui", "button-normal.png"), Path.Combine(folder, "pictures", "ui", "button-normal.png"));
            File.Copy(Path.Combine(ContentLibrary.FindContentFolder(), "sounds", "ui", "click.wav"), Path.Combine(folder, "sounds", "ui", "click.wav"));
            // "Only" is given in Indonesian and left out of the English table below, which is what
            // makes the Half label fail.
            File.WriteAllText(Path.Combine(folder, "strings", "id", "GillbrawlMain.json"),
                "{ \"table\": \"GillbrawlMain\", \"locale\": \"id\", \"entries\": { \"Back\": \"Kembali\", \"Only\": \"Hanya\" } }");
            File.WriteAllText(Path.Combine(folder, "strings", "en-US", "GillbrawlMain.json"),
                "{ \"table\": \"GillbrawlMain\", \"locale\": \"en-US\", \"entries\": { \"Back\": \"Back\" } }");
            // Fixed, Half and Silent break one rule each. Number has no LocalizeText either but
            // passes, since "5/5" holds nothing to translate, and Clicks shows a button and label
            // that keep all the rules.
            File.WriteAllText(Path.Combine(folder, "templates", "ui", "Bar.json"), """
                { "kind": "Template", "root": { "name": "Bar", "children": [
                  { "name": "Fixed", "components": [ { "type": "Text", "Content": "Stamina" } ] },
                  { "name": "Number", "components": [ { "type": "Text", "Content": "5/5" } ] },
                  { "name": "Half", "components": [ { "id": "half", "type": "Text", "Content": "Hanya" }, { "type": "LocalizeText", "txt": "#half", "Key": "Only" } ] },
                  { "name": "Silent", "components": [ { "type": "Image", "Sprite": "@pictures/ui/button-normal.png" }, { "type": "Button" } ] },
                  { "name": "Clicks", "components": [
                    { "type": "Image", "Sprite": "@pictures/ui/button-normal.png" },
                    { "type": "Button", "onClick": [ { "target": "#click", "method": "PlayAudio", "ref": "@sounds/ui/click.wav" } ] },
                    { "type": "audioLauncher", "id": "click" } ],
                    "children": [ { "name": "Label", "components": [ { "id": "back", "type": "Text", "Content": "Kembali" }, { "type": "LocalizeText", "txt": "#back", "Key": "Back" } ] } ] }
                ] } }
                """);
            var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(LabelRules).Assembly));
            // The general content check must find nothing, so that the problems below come from
            // the label rules and not from a badly written template.
            Assert.Empty(ContentCheck.Run(folder, library.Types).Issues);

            var problems = LabelRules.CheckAll(library, new StringTables(folder));

            // The exact count also proves that Number and Clicks were not reported.
            Assert.Equal(3, problems.Count);
            // Only the start of the message is compared: the file, the object's path and the
            // broken rule, leaving the rest of the wording free.
            Assert.Contains(problems, p => p.StartsWith("templates/ui/Bar.json: /Bar/Fixed: the label \"Stamina\" has no LocalizeText"));
            Assert.Contains(problems, p => p.StartsWith("templates/ui/Bar.json: /Bar/Half: LocalizeText key 'Only' is missing from the en-US table 'GillbrawlMain'"));
            Assert.Contains(problems, p => p.StartsWith("templates/ui/Bar.json: /Bar/Silent: the button in the warm skin does not play sounds/ui/click.wav"));
        }
        finally
        {
            // A file still in use must not fail the test or hide its real result, so an
            // IOException while clearing up is ignored.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
