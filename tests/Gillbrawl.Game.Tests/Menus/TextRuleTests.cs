/*
 * Checks that texts shown to the player have entries in both the Indonesian and the English string
 * tables. One test runs the rules over the shipped content, and the others build small content
 * folders or object trees with known gaps and compare the reported problems. CheckAll works on a
 * whole library, while CheckTree takes one object tree and adds its findings to the list it is
 * given. The tests that write folders use a fresh temporary one and delete it in a finally block.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Menus;

public class TextRuleTests
{
    /// <summary>
    /// The content types come from the assembly that holds TextRules, so files naming the game's
    /// own components and assets can be resolved.
    /// </summary>
    private static ContentLibrary Library(string folder) => new(folder, new ContentTypes().Add(typeof(TextRules).Assembly));

    [Fact]
    public void The_shipped_content_has_every_shown_text_in_both_languages()
    {
        var folder = ContentLibrary.FindContentFolder();
        var problems = TextRules.CheckAll(Library(folder), new StringTables(folder));
        // The joined list becomes the failure message, so one run shows all the gaps found and not
        // just the first.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The expected answer depends on the folder: scenes and templates, nested ones included, are
    /// covered, while items and string tables are not.
    /// </summary>
    [Theory]
    [InlineData("scenes/Menu Awal.json", true)]
    [InlineData("scenes/EffectShowcase.json", true)]
    [InlineData("scenes/ArtPreview UI.json", true)]
    [InlineData("templates/fighters/Plakat.json", true)]
    [InlineData("templates/modes/KampungUji.json", true)]
    [InlineData("scenes/UIShowcase.json", true)]
    [InlineData("items/Duit_Koin.json", false)]
    [InlineData("strings/id/GillbrawlMain.json", false)]
    public void The_label_rule_covers_every_scene_and_template(string file, bool covered)
        => Assert.Equal(covered, LabelRules.CoversLabels(file));

    /// <summary>
    /// Writes one string table where StringTables looks for it, under strings, then locale, then
    /// table name. Keys and texts are escaped as JSON, but the table and locale names are inserted
    /// as they are, so they must not hold quotes or backslashes.
    /// </summary>
    private static void Table(string folder, string locale, string table, params (string Key, string Text)[] entries)
    {
        var dir = Path.Combine(folder, "strings", locale);
        Directory.CreateDirectory(dir);
        var body = string.Join(", ", entries.Select(e => System.Text.Json.JsonSerializer.Serialize(e.Key) + ": " + System.Text.Json.JsonSerializer.Serialize(e.Text)));
        File.WriteAllText(Path.Combine(dir, table + ".json"), "{ \"table\": \"" + table + "\", \"locale\": \"" + locale + "\", \"entries\": { " + body + " } }");
    }

    // One gap of each kind the rule knows, in a folder of its own; every line names the file (and
    // the object) and the key, and nothing complete is reported.
    [Fact]
    public void A_missing_key_of_each_kind_is_reported_with_its_file_and_key()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-texts-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "templates", "ui"));
            Directory.CreateDirectory(Path.Combine(folder, "scenes"));
            Directory.CreateDirectory(Path.Combine(folder, "items"));
            // The English table below has two gaps against this one: 'Bahan:KayuDesc' is absent
            // and 'Hold' is present but empty. An empty text counts as a gap too.
            Table(folder, "id", "GillbrawlMain", ("Back", "Kembali"), ("Hold", "Tahan"), ("Bahan:Kayu", "Kayu"), ("Bahan:KayuDesc", "Bahan bangunan."), ("ModeBattle", "Tarung"));
            Table(folder, "en-US", "GillbrawlMain", ("Back", "Back"), ("Hold", ""), ("Bahan:Kayu", "Wood"), ("ModeBattle", "Battle"));
            Table(folder, "id", "Character Name Collection", ("Darsa", "Pak Darsa"));
            Table(folder, "en-US", "Character Name Collection", ("Darsa", "Old Darsa"));
            // Dialogue lines are keyed by their position counted from 1, so the second sentence,
            // "dua", looks for key '2', which English lacks.
            Table(folder, "id", "T", ("1", "satu"), ("2", "dua"));
            Table(folder, "en-US", "T", ("1", "one"));
            // The whole table is absent in English here, and the Extra table below is absent in
            // Indonesian, so the check is tried in both directions.
            Table(folder, "id", "DialogueButton", ("Pulang", "Pulang"));
            Table(folder, "en-US", "Extra", ("Only", "Only here"));
            Table(folder, "id", "Kampung A", ("Kampung A", "Desa A"), ("A_1", "Tahap pertama."));
            Table(folder, "en-US", "Kampung A", ("Kampung A", "Village A"), ("A_1", "The first stage."));
            // Each side has a key the other lacks, which gives one problem line per language.
            Table(folder, "id", "StageName", ("Tahap Satu", "Tahap Satu"));
            Table(folder, "en-US", "StageName", ("Something", "Something"));
            // Takes the keys from SaveNotice itself, so a newly added key is filled in here
            // without a change. Only 'Hint' is then left out of the English table.
            var notice = SaveNotice.Keys().Select(k => (k, "teks " + k)).ToArray();
            Table(folder, "id", SaveNotice.Table, notice);
            Table(folder, "en-US", SaveNotice.Table, notice.Where(n => n.k != "Hint").ToArray());

            // Four labels, two of them faulty: Fixed has no localizer and Hold points to the empty
            // English text. Back is complete, and the single-letter key cap passes without a
            // localizer.
            File.WriteAllText(Path.Combine(folder, "templates", "ui", "Bar.json"), """
                { "kind": "Template", "root": { "name": "Bar", "children": [
                  { "name": "Fixed", "components": [ { "type": "Text", "Content": "Stamina" } ] },
                  { "name": "KeyCap", "components": [ { "type": "Text", "Content": "E" } ] },
                  { "name": "Back", "components": [ { "id": "back", "type": "Text", "Content": "Kembali" }, { "type": "LocalizeText", "txt": "#back", "Key": "Back" } ] },
                  { "name": "Hold", "components": [ { "id": "hold", "type": "Text", "Content": "Tahan" }, { "type": "LocalizeText", "txt": "#hold", "Key": "Hold" } ] }
                ] } }
                """);
            // The speaker's name has entries in both languages, so only the second line and the
            // option 'Pulang' are reported for this scene.
            File.WriteAllText(Path.Combine(folder, "scenes", "Cerita.json"), """
                { "kind": "Scene", "objects": [ { "name": "Cerita", "components": [ { "type": "DialogueTrigger", "dialogue": {
                    "name": "Darsa", "LocalizationTableName": "T", "sentences": [ "satu", "dua" ],
                    "events": [ { "Index": 2, "events": [ { "Indetifier": "Pulang", "Name": "Pulang" } ] } ] } } ] } ] }
                """);
            File.WriteAllText(Path.Combine(folder, "items", "Bahan_Kayu.json"),
                "{ \"kind\": \"TavoItem\", \"ID\": \"Bahan:Kayu\", \"Name\": \"Kayu\", \"Description\": \"Bahan bangunan.\" }");
            var library = Library(folder);
            // The files must be valid content first; otherwise a mistake in the JSON above could
            // pass for a text gap or hide one.
            Assert.Empty(ContentCheck.Run(folder, library.Types).Issues);
            var strings = new StringTables(folder);

            // Both sets of rules feed one list, because the expected lines below mix label
            // problems with table and content problems.
            var problems = LabelRules.CheckAll(library, strings).Concat(TextRules.CheckAll(library, strings)).ToList();

            // A stage card: a village menu over one stage whose name has no English entry.
            var stage = Asset.Create<BattleData>("A_1");
            (stage.Name, stage.Deskripsi, stage.mode) = ("Tahap Satu", "Tahap pertama.", BattleData.GameMode.Battle);
            var root = new SceneObject("Menu");
            // The village name and the stage description have entries in both 'Kampung A' tables,
            // which leaves the stage title as the only gap on this card.
            root.AddComponent<BattleKampung>().Perdandingan = new[] { new Kampung { Name = "Kampung A", battle = new[] { new Tenar { Root = "Kampung A", battle = stage } } } };
            TextRules.CheckTree("scenes/Village.json", root, strings, problems);

            // Compared in full and in ordinal order, so the order of the checks does not matter
            // but an extra or lost line fails. A single gap may give two lines: the missing
            // 'Bahan:KayuDesc' appears once for the item that uses it and once for the table. A
            // new line must be placed where ordinal sorting puts it.
            Assert.Equal(new[]
            {
                "items/Bahan_Kayu.json: item description key 'Bahan:KayuDesc' is missing from the en-US table 'GillbrawlMain'",
                "scenes/Cerita.json: /Cerita: dialogue line key '2' is missing from the en-US table 'T'",
                "scenes/Cerita.json: /Cerita: dialogue option key 'Pulang' is missing from the en-US table 'DialogueButton'",
                "scenes/Village.json: /Menu: stage card title key 'Tahap Satu' is missing from the en-US table 'StageName'",
                "strings/en-US/DialogueButton.json: the table is missing (it exists in strings/id/DialogueButton.json)",
                "strings/en-US/GillbrawlMain.json: key 'Bahan:KayuDesc' is missing (it is in strings/id/GillbrawlMain.json)",
                "strings/en-US/GillbrawlMain.json: key 'Hold' is empty",
                "strings/en-US/SaveNotice.json: key 'Hint' is missing (it is in strings/id/SaveNotice.json)",
                "strings/en-US/StageName.json: key 'Tahap Satu' is missing (it is in strings/id/StageName.json)",
                "strings/en-US/T.json: key '2' is missing (it is in strings/id/T.json)",
                "strings/id/Extra.json: the table is missing (it exists in strings/en-US/Extra.json)",
                "strings/id/StageName.json: key 'Something' is missing (it is in strings/en-US/StageName.json)",
                "templates/ui/Bar.json: /Bar/Fixed: the label \"Stamina\" has no LocalizeText (or LocalizeTextIfText) with a key in id and en-US",
                "templates/ui/Bar.json: /Bar/Hold: LocalizeText key 'Hold' is missing from the en-US table 'GillbrawlMain'",
                "the save notice: notice text key 'Hint' is missing from the en-US table 'SaveNotice'",
            }, problems.Order(StringComparer.Ordinal));
        }
        finally
        {
            // A folder that is still locked or was never made raises an IOException, which is
            // swallowed so that cleaning up does not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The bag writes the rarity's and each attribute's own (English or Indonesian) names; localizers on those texts turn them into the chosen language.
    [Fact]
    public void The_bag_s_rarity_and_attribute_names_need_a_localizer_each()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bagnames-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only 'HP' and 'Common' get entries, in both languages; the gaps expected later
            // follow from what is left out here.
            Table(folder, "id", "AttributeName", ("HP", "Darah"));
            Table(folder, "en-US", "AttributeName", ("HP", "HP"));
            Table(folder, "id", "RarityName", ("Common", "Biasa"));
            Table(folder, "en-US", "RarityName", ("Common", "Common"));
            var strings = new StringTables(folder);
            var root = new SceneObject("Tas");
            var rarity = new SceneObject("Rarity");
            rarity.Transform.SetParent(root.Transform);
            var rarityText = rarity.AddComponent<Engine.UI.Text>();
            // Never attached under the bag: the rule can reach this row only through AttsText,
            // which is why its path is reported as /AttributeRow/Nama and not below /Tas.
            var row = new SceneObject("AttributeRow");
            var name = new SceneObject("Nama");
            name.Transform.SetParent(row.Transform);
            var nameText = name.AddComponent<Engine.UI.Text>();
            row.AddComponent<BonusStatsDisp>().NameT = nameText;
            var bag = root.AddComponent<InventoryDisplay>();
            (bag.Rarity, bag.AttsText) = (rarityText, row);
            // Adds a localizer that replaces one fixed word on a text. The word serves as both
            // source forms and as the key, so it must be in the given table to resolve.
            void Swap(SceneObject o, Engine.UI.Text t, string from, string table)
            {
                var l = o.AddComponent<LocalizeTextIfText>();
                (l.Texts, l.From, l.From2, l.Table, l.Key) = (t, from, from, table, from);
            }
            Swap(rarity, rarityText, "Common", "RarityName");
            Swap(name, nameText, "HP", "AttributeName");
            Swap(name, nameText, "Shield", "AttributeName"); // a localizer whose key the tables lack
            var problems = new List<string>();

            // The attribute names are passed in, which fixes the cases: 'HP' is complete, 'Shield'
            // has a localizer without entries and 'AtkDMG' has no localizer.
            TextRules.CheckTree("scenes/Menu.json", root, strings, problems, new[] { "HP", "Shield", "AtkDMG" });

            var shown = string.Join("\n", problems);
            // Every other rarity lacks its localizer; of the attributes, AtkDMG has none and Shield no entries.
            foreach (var missing in new[] { "Uncommon", "Rare", "Epic", "Legendary", "GM Only", "Secret" })
                Assert.Contains("scenes/Menu.json: /Tas: the text \"" + missing + "\" written into /Tas/Rarity has no LocalizeTextIfText", shown);
            // The quotes keep this to the exact rarity name, the one that has both a localizer and
            // its entries.
            Assert.DoesNotContain("\"Common\"", shown);
            Assert.Contains("scenes/Menu.json: /Tas (its attribute row AttributeRow): the text \"AtkDMG\" written into /AttributeRow/Nama has no LocalizeTextIfText", shown);
            Assert.Contains("scenes/Menu.json: /Tas (its attribute row AttributeRow) (\"Shield\" on /AttributeRow/Nama): fixed text key 'Shield' is missing from the id table 'AttributeName'", shown);
            // Six rarities without a localizer, one for 'AtkDMG' and two for 'Shield', which is
            // missing from the id and the en-US table. The total of 9 rules out reports beyond
            // these.
            Assert.Equal(6 + 1 + 2, problems.Count);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
