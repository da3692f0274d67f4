/*
 * Checks that a dropdown reads its option texts from a string table by key and rewrites them when
 * the locale changes. The fixture writes two small tables, the headless host loads them from its
 * content folder, and a locale switch on the host's StringTables then has to reach both the
 * table-driven dropdown and one with fixed texts.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Tests.Text;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

public class DropdownTableTests
{
    [Fact]
    public void Option_texts_come_from_the_string_table_and_follow_a_change_of_language()
    {
        using var strings = new StringFixture()
            .Table("id", "GillbrawlMain", ("QualityLow", "Rendah"), ("QualityMedium", "Sedang"), ("QualityHigh", "Tinggi"))
            .Table("en-US", "GillbrawlMain", ("QualityLow", "Low"), ("QualityMedium", "Medium"));
        using var host = new HeadlessHost(contentFolder: strings.Folder);
        var canvas = UIFixture.Canvas(host);
        var dropdown = UIFixture.Rect(canvas, "Quality", 0, 0, 200, 50).With<Dropdown>();
        var caption = UIFixture.Rect(canvas, "Caption", 0, 0, 200, 50).With<Gillbrawl.Engine.UI.Text>();
        dropdown.CaptionText = caption;
        dropdown.OptionsTable = "GillbrawlMain";
        dropdown.OptionKeys = new List<string> { "QualityLow", "QualityMedium", "QualityHigh" };
        // Table and keys were set after the component was added, so switching the object off and
        // on enables it again with both in place.
        dropdown.Object.SetActive(false);
        dropdown.Object.SetActive(true);
        dropdown.SetValueWithoutNotify(2);
        host.Step();
        Assert.Equal(new[] { "Rendah", "Sedang", "Tinggi" }, dropdown.Options);
        Assert.Equal("Tinggi", caption.Content);

        var tables = host.World.GetSystem<StringTables>()!;
        tables.SelectLocale(tables.IndexOfLocale("en-US"));
        // English lacks the last key: the base locale's text stands in.
        Assert.Equal(new[] { "Low", "Medium", "Tinggi" }, dropdown.Options);
        // The choice is kept as an index, so new texts leave it alone.
        Assert.Equal(2, dropdown.Value);

        // A dropdown without a table keeps its own texts.
        var rates = UIFixture.Rect(canvas, "Rates", 0, 0, 200, 50).With<Dropdown>();
        rates.Options.AddRange(new[] { "24", "30", "60", "120" });
        host.Step();
        // Locale 0 is the Indonesian one, so this switches back.
        tables.SelectLocale(0);
        Assert.Equal(new[] { "24", "30", "60", "120" }, rates.Options);
        Assert.Equal(new[] { "Rendah", "Sedang", "Tinggi" }, dropdown.Options);
    }
}
