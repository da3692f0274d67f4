/*
 * Feeds menu widgets values they cannot use, or leaves a reference unset, and expects unchanged
 * state, no errors and a single warning. Build turns a row's text into a scene object and two
 * closures; the first theory runs the poke closure and a frame five times, then the check closure.
 * The second theory creates each widget by reflection from its class name, then writes the same
 * defect into a scene file so that ContentCheck has to report the field as well. Row strings serve
 * as both test names and switch keys, so rewording one means changing Build too.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>Widgets given data they cannot use: each does nothing, keeps running, and warns once.</summary>
public class WidgetFaultTests
{
    /// <summary>Builds the widget with the fault, then pokes it (a press; frames run regardless); returns a check of what must have stayed.</summary>
    public static TheoryData<string> BadData => new()
    {
        "LangColor without a settings record",
        "LangColor with a language beyond its colours",
        "RandomTextOnEnable with no lines",
        "RandomTextOnEnable under English with no English lines",
        "Persaingan6Raja with a name that is not a number",
        "DropdownMenuOpener with a choice beyond its menus",
        "AddItemButton with a reward beyond its list",
    };

    /// <summary>
    /// A row that matches no case lands in the default one, so a new row added without its own case
    /// would quietly test AddItemButton instead.
    /// </summary>
    private static (Action Poke, Action Check) Build(GameFixture f, string row)
    {
        var o = f.World.Create(row);
        switch (row)
        {
            case "LangColor without a settings record":
            case "LangColor with a language beyond its colours":
            {
                var image = o.AddComponent<Image>();
                var c = o.AddComponent<LangColor>();
                (c.gc, c.cl) = (image, new List<Gillbrawl.Engine.Backends.Color> { new Gillbrawl.Engine.Backends.Color(1f, 0f, 0f) });
                // The colour list has one entry, so language 3 points past its end. The other row
                // assigns no settings record here, and in both rows the image must stay white.
                if (row.Contains("beyond")) Preference.prefs = new PreferenceSave { LastLanguage = 3 };
                return (() => { }, () => Assert.Equal(Gillbrawl.Engine.Backends.Color.White, image.Color));
            }
            case "RandomTextOnEnable with no lines":
            case "RandomTextOnEnable under English with no English lines":
            {
                // Switched off before the component joins, so the widget is first enabled by the
                // poke. Each poke ends by switching off again, which makes the next one a fresh
                // enable.
                o.SetActive(false);
                var text = o.AddComponent<Text>();
                text.Content = "designer";
                var r = o.AddComponent<RandomTextOnEnable>();
                r.txt = text;
                bool english = row.Contains("English");
                if (english)
                {
                    // Only the non-English list is filled, so choosing en-US leaves no English
                    // line to pick and the text must fall back to "satu".
                    r.RandomText = new List<string> { "satu" };
                    var strings = f.World.GetSystem<Gillbrawl.Engine.Text.StringTables>()!;
                    strings.SelectLocale(strings.IndexOfLocale("en-US"));
                }
                return (() => { o.SetActive(true); o.SetActive(false); },
                    () => Assert.Equal(english ? "satu" : "designer", text.Content));
            }
            case "Persaingan6Raja with a name that is not a number":
            {
                o.AddComponent<Persaingan6Raja>();
                // Expected order is 3, 10, raja: the numbers are still sorted and the unreadable
                // name goes last.
                foreach (var n in new[] { "10", "raja", "3" }) f.World.Create(n, o.Transform).AddComponent<Raja>();
                return (() => { }, () => Assert.Equal(new[] { "3", "10", "raja" }, o.Transform.Children.Select(c => c.Object.Name)));
            }
            case "DropdownMenuOpener with a choice beyond its menus":
            {
                var d = o.AddComponent<Dropdown>();
                d.Options.AddRange(new[] { "a", "b", "c" });
                // Choice 2 is valid among the three options but has no counterpart in the
                // one-entry menu list.
                d.Value = 2;
                var shown = f.World.Create("Menu 0");
                shown.SetActive(false);
                var opener = o.AddComponent<DropdownMenuOpener>();
                opener.MenuObj = new List<SceneObject?> { shown };
                return (opener.OpenMenu, () => Assert.False(shown.ActiveSelf));
            }
            default:
            {
                var under = f.World.Create("Panels");
                var b = o.AddComponent<AddItemButton>();
                (b.rewardPanel, b.rewardP, b.Reward) = (new SceneObject("Reward Panel"), under.Transform, new List<Loot> { new() });
                // With one reward, 1 is just past the end and -1 is below the start; neither may
                // create a panel.
                return (() => { b.GetReward(1); b.GetReward(-1); }, () => Assert.Equal(0, under.Transform.ChildCount));
            }
        }
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Data_a_widget_cannot_use_changes_nothing_and_warns_once(string row)
    {
        using var f = new GameFixture();
        f.WriteStrings("en-US", new[] { ("Menu", "Play", "Play") });
        f.Restart();
        var (poke, check) = Build(f, row);
        // Five rounds make repetition visible: a widget that warned on each frame or press would
        // log five or more entries and fail Assert.Single.
        for (int i = 0; i < 5; i++)
        {
            poke();
            f.Host.Step();
        }
        check();
        Assert.Empty(f.Log.Errors);
        Assert.Single(f.Log.Warnings);
    }

    /// <summary>A widget with its reference left unset, and the field the check must name.</summary>
    public static TheoryData<string, string> Unset => new()
    {
        { nameof(ActiveWhen), "obj" },
        { nameof(CulikFillAmount), "dua" },
        { nameof(Text2), "lain" },
        { nameof(CentralPadding), "grup" },
        { nameof(HideWhenSame), "sh" },
        { nameof(LastSibling), "panelRectTransform" },
        { nameof(AddItemButton), "rewardPanel" },
        { nameof(LocalizeText), "txt" },
        { nameof(LangColor), "gc" },
    };

    [Theory]
    [MemberData(nameof(Unset))]
    public void A_widget_with_an_unset_reference_does_nothing_warns_once_and_fails_the_content_check_by_field(string kind, string field)
    {
        using var f = new GameFixture();
        var o = f.World.Create(kind);
        // The lookup needs the class to sit in the Gillbrawl.Game.Menus namespace. The instance
        // stays detached until its other references are set.
        var widget = (Component)Activator.CreateInstance(typeof(ActiveWhen).Assembly.GetType("Gillbrawl.Game.Menus." + kind)!)!;
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        // Text2 holds two references; filling ini leaves lain as the only one the warning can
        // name.
        if (widget is Text2 t2) t2.ini = o.AddComponent<Text>();
        o.AddComponent(widget);
        for (int i = 0; i < 5; i++)
        {
            (widget as AddItemButton)?.GetReward(0);
            f.Host.Step();
        }
        Assert.Empty(f.Log.Errors);
        Assert.Single(f.Log.Warnings);
        Assert.Contains("(" + field + ")", f.Log.Warnings[0]);

        // The same component in a content file: the check names the file and the field.
        string folder = Path.Combine(f.Root, "check");
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        // Same exception as above, in file form: ini points at the Text component of object W,
        // leaving lain unset.
        string extra = kind == nameof(Text2) ? ", \"ini\": \"#W:Text\"" : "";
        File.WriteAllText(Path.Combine(folder, "scenes", "Bad.json"),
            "{ \"kind\": \"Scene\", \"objects\": [ { \"name\": \"W\", \"components\": [ { \"type\": \"Text\" }, { \"type\": \"" + kind + "\"" + extra + " } ] } ] }");
        var report = ContentCheck.Run(folder, new ContentTypes().Add(typeof(ActiveWhen).Assembly));
        var issue = Assert.Single(report.Issues);
        Assert.Equal("scenes/Bad.json", issue.File);
        // Index 1 because the Text component is written first, at index 0, and the widget second.
        Assert.Contains("components[1]." + field, issue.Message);
    }
}
