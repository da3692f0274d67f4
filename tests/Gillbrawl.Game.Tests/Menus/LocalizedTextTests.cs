/*
 * Tests how menu texts and the language chip react to the tables loading and to a change of
 * language. The fixture writes a small "Menu" table in two languages and restarts its world; each
 * test then places its components and steps the host frame by frame or by seconds. Timing matters
 * throughout: a component may run before the tables are ready, and a label may go on showing the
 * old language until its next refresh. Strings gives the tests the world's own StringTables,
 * through which they switch the language.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

public class LocalizedTextTests
{
    /// <summary>A world with the table "Menu" in Indonesian and English; the tables start up at the second frame.</summary>
    private static GameFixture TwoLocales()
    {
        // The caller owns the fixture and disposes it, which each test does with a using
        // declaration.
        var f = new GameFixture();
        f.WriteStrings("id", new[] { ("Menu", "Play", "Main"), ("Menu", "Pick", "Pilih tahap") });
        f.WriteStrings("en-US", new[] { ("Menu", "Play", "Play"), ("Menu", "Pick", "Pick a stage") });
        // The restart follows both writes, so that the world handed to the test starts with the
        // strings already on disk.
        f.Restart();
        return f;
    }

    private static StringTables Strings(GameFixture f) => f.World.GetSystem<StringTables>()!;

    private static Text Label(GameFixture f, string content)
    {
        var text = f.World.Create("Label").AddComponent<Text>();
        text.Content = content;
        return text;
    }

    [Fact]
    public void A_localized_label_keeps_its_text_until_the_tables_are_ready_then_follows_the_language_at_its_next_refresh()
    {
        using var f = TwoLocales();
        var label = Label(f, "designer");
        var l = label.Object.AddComponent<LocalizeText>();
        (l.txt, l.Table, l.Key, l.rate) = (label, "Menu", "Play", 0.5f);

        // A single frame is too early for the tables, so the label must keep the designer's text
        // and not show a missing-entry text.
        f.Host.Step();
        Assert.False(Strings(f).Initialization.IsDone);
        Assert.Equal("designer", label.Content);
        // With rate at 0.5, half a second carries the label past a refresh, and by then the tables
        // have loaded.
        f.Host.RunSeconds(0.5f);
        Assert.Equal("Main", label.Content);

        Strings(f).SelectLocale(Strings(f).IndexOfLocale("en-US"));
        // Changing the language does not touch the label at once: one frame later it still reads
        // the Indonesian text, and only the next refresh brings the English one.
        f.Host.Step();
        Assert.Equal("Main", label.Content);
        f.Host.RunSeconds(0.5f);
        Assert.Equal("Play", label.Content);
    }

    [Fact]
    public void A_localized_label_without_an_entry_shows_the_missing_entry_text()
    {
        using var f = TwoLocales();
        var label = Label(f, "designer");
        var l = label.Object.AddComponent<LocalizeText>();
        (l.txt, l.Table, l.Key) = (label, "Menu", "Nope");
        // The rate keeps its default here, so the run is longer than in the test above to get past
        // a refresh.
        f.Host.RunSeconds(1.1f);
        Assert.Equal(StringTables.MissingEntryText("Menu", "Nope"), label.Content);
    }

    /// <summary>
    /// The first two rows equal From and From2 and are replaced by the "Pick" entry. The third
    /// equals neither, stands for a text that code has written, and must survive.
    /// </summary>
    [Theory]
    [InlineData("Pilih tahap", "Pick a stage")]
    [InlineData("placeholder", "Pick a stage")]
    [InlineData("Preman pasar menantangmu.", "Preman pasar menantangmu.")]
    public void A_placeholder_is_replaced_only_while_it_reads_a_source_text(string shown, string expected)
    {
        using var f = TwoLocales();
        // English is chosen before the first step, so the first text the component writes must
        // already be English.
        Strings(f).SelectLocale(Strings(f).IndexOfLocale("en-US"));
        var label = Label(f, shown);
        var l = label.Object.AddComponent<LocalizeTextIfText>();
        (l.Texts, l.Table, l.Key, l.From, l.From2) = (label, "Menu", "Pick", "Pilih tahap", "placeholder");

        // The first frame finds the tables unready and leaves the label alone; the second finds
        // them ready and replaces it.
        f.Host.Step();
        Assert.Equal(shown, label.Content);
        f.Host.Step();
        Assert.True(Strings(f).Initialization.IsDone);
        Assert.Equal(expected, label.Content);

        // Code writes the real text later: it stays.
        label.Content = "Ikan Budi";
        f.Host.Step(3);
        Assert.Equal("Ikan Budi", label.Content);
    }

    private static RandomTextOnEnable Tip(GameFixture f, List<string> other, List<string> english)
    {
        var label = Label(f, "designer");
        // The object is switched off before the component is added, so the tip is not enabled
        // until its label and lists are set. The first SetActive(true) in a test is therefore its
        // first pick.
        label.Object.SetActive(false);
        var tip = label.Object.AddComponent<RandomTextOnEnable>();
        (tip.txt, tip.RandomText, tip.RandomTextEnlis) = (label, other, english);
        return tip;
    }

    [Fact]
    public void A_tip_is_picked_anew_each_time_it_is_shown_from_the_english_list_under_english()
    {
        using var f = TwoLocales();
        var other = Enumerable.Range(0, 6).Select(i => "tip " + i).ToList();
        var english = Enumerable.Range(0, 6).Select(i => "hint " + i).ToList();
        var tip = Tip(f, other, english);

        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // The pick happens on enabling, so the text can be read straight away without stepping
            // the host.
            tip.Object.SetActive(true);
            seen.Add(tip.txt!.Content);
            tip.Object.SetActive(false);
        }
        Assert.All(seen, s => Assert.Contains(s, other));
        // Picks are random and may repeat, so the test asks only for more than two different tips
        // in twelve showings out of six possible ones.
        Assert.True(seen.Distinct().Count() > 2, "the tips did not change: " + string.Join(", ", seen));
        // Each showing logs the current language once, so twelve showings under Indonesian leave
        // exactly twelve such lines.
        Assert.Equal(12, f.Log.Infos.Count(m => m == "Indonesian (id) Naisiku"));

        Strings(f).SelectLocale(Strings(f).IndexOfLocale("en-US"));
        tip.Object.SetActive(true);
        Assert.Contains(tip.txt!.Content, english);
        Assert.Contains("English (United States) (en-US) Naisiku", f.Log.Infos);
    }

    [Fact]
    public void The_language_chip_follows_the_chosen_language()
    {
        using var f = TwoLocales();
        var image = f.World.Create("Chip").AddComponent<Image>();
        var chip = image.Object.AddComponent<LangColor>();
        var coral = new Color(0.95f, 0.42f, 0.36f);
        var lagoon = new Color(0.31f, 0.7f, 0.69f);
        (chip.gc, chip.cl) = (image, new List<Color> { coral, lagoon });
        // LastLanguage serves as the index into the chip's colours: 1 gives lagoon, 0 gives coral.
        // The preferences are static, so the test puts in an object of its own instead of relying
        // on what is there.
        Preference.prefs = new PreferenceSave { LastLanguage = 1 };
        f.Host.Step();
        Assert.Equal(lagoon, image.Color);
        Preference.prefs.LastLanguage = 0;
        f.Host.Step();
        Assert.Equal(coral, image.Color);
    }
}
