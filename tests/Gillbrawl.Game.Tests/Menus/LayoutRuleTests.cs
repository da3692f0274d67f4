/*
 * Tests that texts fit their boxes, first on the shipped content and then on small content folders
 * written for the purpose. LayoutRules.CheckAll must find nothing in the shipped folder; in the
 * made-up folders the strings and box sizes are chosen so that the expected problem lines are
 * known in advance. Those folders borrow the shipped Quicksand face, so widths are the real ones,
 * and a finally block removes them. The last theory measures FontMetrics on its own, because a
 * wrong width there would shift what the layout checks report.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

public class LayoutRuleTests
{
    [Fact]
    public void Every_shipped_text_fits_its_box_in_both_languages()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(LayoutRules).Assembly));
        var problems = LayoutRules.CheckAll(library, new StringTables(folder));
        // The whole list is the failure message, so one failing run names each text that needs a
        // shorter wording or a larger box.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_label_too_long_for_its_box_is_named_with_its_language_and_overflow()
    {
        var shipped = ContentLibrary.FindContentFolder();
        // The GUID gives each run a folder of its own, so tests running side by side cannot read
        // or delete each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-layout-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folders must exist before the copies and writes below, which do not create them.
            // CreateDirectory makes the parent "strings" and "templates" on the way.
            foreach (var d in new[] { "fonts", "strings/id", "strings/en-US", "templates/ui" }) Directory.CreateDirectory(Path.Combine(folder, d));
            foreach (var f in new[] { "Quicksand-Bold.ttf", "Quicksand-Bold.ttf.json" }) File.Copy(Path.Combine(shipped, "fonts", f), Path.Combine(folder, "fonts", f));
            // "Main" fits the box; "Play the tournament now" does not, in English only.
            File.WriteAllText(Path.Combine(folder, "strings", "id", "GillbrawlMain.json"),
                "{ \"table\": \"GillbrawlMain\", \"locale\": \"id\", \"entries\": { \"Play\": \"Main\", \"Note\": \"Satu dua tiga empat lima enam tujuh\" } }");
            // The overlong text is swapped between the languages: Play is long in English and Note
            // is long in Indonesian. A check that measured one language only would miss one of
            // them.
            File.WriteAllText(Path.Combine(folder, "strings", "en-US", "GillbrawlMain.json"),
                "{ \"table\": \"GillbrawlMain\", \"locale\": \"en-US\", \"entries\": { \"Play\": \"Play the tournament now\", \"Note\": \"One two\" } }");
            // Price and Coin share a row at y -100. Measured from their centres, Price spans x -70
            // to 30 and Coin -30 to 10, so a text can fit its own box and still run under the
            // coin. Title has Wrap off and can only overflow sideways, while Note wraps and
            // overflows downwards.
            File.WriteAllText(Path.Combine(folder, "templates", "ui", "Card.json"), """
                { "kind": "Template", "root": { "name": "Card", "components": [ { "type": "RectTransform", "SizeDelta": [400, 300] } ], "children": [
                  { "name": "Title", "components": [ { "type": "RectTransform", "AnchoredPosition": [0, 100], "SizeDelta": [200, 40] },
                    { "id": "t", "type": "Text", "Content": "Main", "Font": "@fonts/Quicksand-Bold.ttf", "Size": 30, "Wrap": false },
                    { "type": "LocalizeText", "txt": "#t", "Table": "GillbrawlMain", "Key": "Play" } ] },
                  { "name": "Note", "components": [ { "type": "RectTransform", "AnchoredPosition": [0, 0], "SizeDelta": [200, 40] },
                    { "id": "n", "type": "Text", "Content": "x", "Font": "@fonts/Quicksand-Bold.ttf", "Size": 30, "Wrap": true },
                    { "type": "LocalizeText", "txt": "#n", "Table": "GillbrawlMain", "Key": "Note" } ] },
                  { "name": "Price", "components": [ { "type": "RectTransform", "AnchoredPosition": [-20, -100], "SizeDelta": [100, 40] },
                    { "type": "Text", "Content": "1250", "Font": "@fonts/Quicksand-Bold.ttf", "Size": 30, "Wrap": false } ] },
                  { "name": "Coin", "components": [ { "type": "RectTransform", "AnchoredPosition": [-10, -100], "SizeDelta": [40, 40] }, { "type": "Image" } ] }
                ] } }
                """);
            var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(LayoutRules).Assembly));
            // The content check has to pass first, so that the problems counted below come from
            // the layout and not from a mistake in the hand-written JSON.
            Assert.Empty(ContentCheck.Run(folder, library.Types).Issues);

            var problems = LayoutRules.CheckAll(library, new StringTables(folder));

            // Four lines are expected: Title in English, Note in Indonesian, and Price once in
            // each language, since its fixed "1250" is the same in both. The indexes below rely on
            // the order of the objects in the template, with id before en-US for the same object.
            Assert.True(problems.Count == 4, string.Join("\n", problems));
            // The overflow is matched as \d+, so small changes in measuring do not break the test;
            // the path, language, text and box size must match exactly.
            Assert.Matches(@"^templates/ui/Card\.json: /Card/Title \[en-US\] ""Play the tournament now"": \d+ px too wide \(box 200 x 40", problems[0]);
            // Wrapped onto several lines, the Indonesian note is taller than its box; the English one fits.
            Assert.Matches(@"^templates/ui/Card\.json: /Card/Note \[id\] ""Satu dua tiga empat lima enam tujuh"": \d+ px too tall", problems[1]);
            // The price fits its box, but its last figures lie under the coin beside it (once per language).
            Assert.Matches(@"^templates/ui/Card\.json: /Card/Price \[id\] ""1250"": drawn over /Card/Coin by 1[0-9] px", problems[2]);
            Assert.StartsWith("templates/ui/Card.json: /Card/Price [en-US] \"1250\": drawn over /Card/Coin", problems[3]);
        }
        finally
        {
            // A file still held open makes the delete throw an IOException; swallowing it keeps a
            // failed cleanup from hiding the real test result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The bag's cap line lives under the bag's canvas, the bag's component on another root: the
    // line is measured with what the bag writes there (the words, fame 100 and the hint).
    [Fact]
    public void A_text_a_component_of_another_root_fills_is_measured_with_what_it_writes()
    {
        var shipped = ContentLibrary.FindContentFolder();
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-layout-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var d in new[] { "fonts", "strings/id", "strings/en-US", "scenes" }) Directory.CreateDirectory(Path.Combine(folder, d));
            foreach (var f in new[] { "Quicksand-Bold.ttf", "Quicksand-Bold.ttf.json" }) File.Copy(Path.Combine(shipped, "fonts", f), Path.Combine(folder, "fonts", f));
            // The English hint is empty on purpose, so one scene covers both the line with a hint
            // and the line without. The keys come from InventoryDisplay's constants and so stay in
            // step with the class that reads them.
            foreach (var (locale, words, hint) in new[] { ("id", "Batas level: Ketenaran", "Tambah ketenaran untuk menaikkannya."), ("en-US", "Cap: Fame", "") })
                File.WriteAllText(Path.Combine(folder, "strings", locale, "GillbrawlMain.json"),
                    "{ \"table\": \"GillbrawlMain\", \"locale\": \"" + locale + "\", \"entries\": { \"" + InventoryDisplay.LevelCapKey + "\": \"" + words + "\", \""
                    + InventoryDisplay.LevelCapHintKey + "\": \"" + hint + "\" } }");
            // The only link between the two roots is "#cap", which points at the text's id. The
            // text's own Content is empty, so measuring just what the scene holds would find
            // nothing to report.
            File.WriteAllText(Path.Combine(folder, "scenes", "Tas.json"), """
                { "kind": "Scene", "objects": [
                  { "name": "Tas", "components": [ { "type": "InventoryDisplay", "LevelCap": "#cap" } ] },
                  { "name": "Canvas Tas", "components": [ { "type": "RectTransform", "SizeDelta": [800, 600] } ], "children": [
                    { "name": "Cap", "components": [ { "type": "RectTransform", "SizeDelta": [200, 40] },
                      { "id": "cap", "type": "Text", "Content": "", "Font": "@fonts/Quicksand-Bold.ttf", "Size": 20, "Wrap": false } ] } ] }
                ] }
                """);
            var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(LayoutRules).Assembly));

            var problems = LayoutRules.CheckAll(library, new StringTables(folder));

            // Indonesian: far too wide for one line; English, without its hint, fits.
            var problem = Assert.Single(problems);
            // The reported text is the composed line: the words from the table, the fame 100, a
            // full stop and then the hint. Neither table entry contains the number, so it shows
            // that the composed text was measured.
            Assert.Matches(@"^scenes/Tas\.json: /Canvas Tas/Cap \[id\] ""Batas level: Ketenaran 100\. Tambah ketenaran untuk menaikkannya\."": \d+ px too wide", problem);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The managed metrics against widths worked out by hand from the shipped face at its base size.
    [Theory]
    [InlineData("Quicksand-Bold.ttf", 128)]
    [InlineData("DejaVuSans-Bold.ttf", 128)]
    public void Font_metrics_scale_with_size_and_add_the_letter_spacing(string font, int baseSize)
    {
        // Loading at baseSize makes the measurements at that size the reference for the scaled
        // ones below.
        var m = FontMetrics.Load(Path.Combine(ContentLibrary.FindContentFolder(), "fonts", font), baseSize);
        var one = m.Measure("W", baseSize, 0).X;
        Assert.InRange(one, baseSize * 0.5f, baseSize * 1.3f); // a capital W is about as wide as the face is tall
        // The last argument is a number of decimal places, so widths are compared to a thousandth
        // of a pixel.
        Assert.Equal(one * 3, m.Measure("WWW", baseSize, 0).X, 3);
        Assert.Equal(one / 2, m.Measure("W", baseSize / 2f, 0).X, 3);
        // Spacing goes between letters and not after the last one: three letters have two gaps,
        // which at 5 px each add 10 px.
        Assert.Equal(one * 3 + 2 * 5f, m.Measure("WWW", baseSize, 5f).X, 3);
        Assert.True(m.Measure("i", baseSize, 0).X < one);
        Assert.True(m.Has('é') && !m.Has(0x4E00)); // accents yes, CJK no: drawn as the box
        // A character the face lacks still takes up room, so a text made of such characters is not
        // measured as empty and passed as fitting.
        Assert.True(m.Measure("\u4E00", baseSize, 0).X > 0);
    }
}
