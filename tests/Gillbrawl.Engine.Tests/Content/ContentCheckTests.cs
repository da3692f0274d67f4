/*
 * Runs ContentCheck over whole folders, both the game's real content and small made-up ones, and
 * reads the report: issues, checked files and ignored files. The made-up folders mix good and
 * broken files to show that a fault is listed once, under the file that holds it, and does not
 * stop the rest from being checked. The last test goes further than loading: it runs the real menu
 * scene in a headless host and inspects the components and the recorded draw commands.
 */
using System.Reflection;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.Tests.Content;

public class ContentCheckTests
{
    /// <summary>The engine's classes and the game's: everything the real content may name.</summary>
    private static ContentTypes GameTypes() => new ContentTypes().Add(Assembly.Load("Gillbrawl.Game"));

    /// <summary>
    /// Guards the shipped content, so a broken edit to a real content file fails here, with the
    /// issues joined as the failure text.
    /// </summary>
    [Fact]
    public void Every_file_of_the_real_content_folder_loads_and_every_reference_resolves()
    {
        var report = ContentCheck.Run(ContentLibrary.FindContentFolder(), GameTypes());

        Assert.True(report.Passed, string.Join("\n", report.Issues));
        // Passed would also hold for a folder in which nothing was found. These known names show
        // that the check reached the scenes and project folders and set a non-content file aside.
        Assert.Contains("scenes/Menu Awal.json", report.CheckedFiles);
        Assert.Contains("project/layers.json", report.CheckedFiles);
        Assert.Contains("CREDITS.md", report.IgnoredFiles);
    }

    /// <summary>
    /// Three faults of different kinds: a reference to a missing picture, a scene outside scenes/,
    /// and a sidecar with no picture beside it.
    /// </summary>
    [Fact]
    public void The_check_reports_each_broken_file_and_passes_the_rest()
    {
        using var f = new ContentFixture()
            .WritePng("pictures/ok.png")
            .Write("pictures/ok.png.json", """{ "PixelsPerUnit": 10 }""")
            .Write("pictures/gone.png.json", """{ "PixelsPerUnit": 10 }""")
            .Write("items/ok.json", """{ "kind": "TestItem", "Icon": "@pictures/ok.png" }""")
            .Write("items/bad.json", """{ "kind": "TestItem", "Icon": "@pictures/missing.png" }""")
            .Write("templates/t.json", """{ "kind": "Template", "root": { "name": "T", "components": [ { "type": "Mover", "Item": "@items/ok" } ] } }""")
            .Write("scenes/S.json", """{ "kind": "Scene", "objects": [ { "template": "@templates/t" } ] }""")
            .Write("levels/Lost.json", """{ "kind": "Scene", "objects": [] }""")
            .Write("notes.txt", "not content");

        var report = ContentCheck.Run(f.Folder, TestContent.Types());

        // The issues are expected in path order, and the indexes used below depend on it.
        Assert.Equal(new[] { "items/bad.json", "levels/Lost.json", "pictures/gone.png.json" }, report.Issues.Select(i => i.File));
        Assert.Contains("'pictures/missing.png' does not exist", report.Issues[0].Message);
        Assert.Contains("scene files live in scenes/", report.Issues[1].Message);
        Assert.Contains("which does not exist", report.Issues[2].Message);
        Assert.Equal(new[] { "notes.txt" }, report.IgnoredFiles);
        // Nine files are written and notes.txt is ignored, which leaves 8. The three broken ones
        // count as checked too.
        Assert.Equal(8, report.CheckedFiles.Count);
    }

    /// <summary>
    /// Four files lead to items/broken: a directly, z through a, the template through z, and the
    /// scene both through the template and directly. None of them may appear as an issue.
    /// </summary>
    [Fact]
    public void A_broken_file_is_reported_once_in_its_own_words_however_many_files_reach_it()
    {
        // "a" sorts before the broken file, so the check meets the fault through a reference first.
        using var f = new ContentFixture()
            .Write("items/broken.json", """{ "kind": "TestItem", "Value": "many" }""")
            .Write("items/a.json", """{ "kind": "TestItem", "Next": "@items/broken" }""")
            .Write("items/z.json", """{ "kind": "TestItem", "Next": "@items/a" }""")
            .Write("templates/t.json", """{ "kind": "Template", "root": { "name": "T", "components": [ { "type": "Mover", "Item": "@items/z" } ] } }""")
            .Write("scenes/S.json", """{ "kind": "Scene", "objects": [ { "template": "@templates/t" }, { "components": [ { "type": "Mover", "Item": "@items/broken" } ] } ] }""")
            .Write("items/other.json", """{ "kind": "TestItem", "Value": 1.5 }""");

        var report = ContentCheck.Run(f.Folder, TestContent.Types());

        Assert.Equal(new[] { "items/broken.json", "items/other.json" }, report.Issues.Select(i => i.File));
        // Compared in full, so a "(referenced from ...)" ending would fail: the fault met by way
        // of items/a has to be reported as if items/broken had been loaded on its own.
        Assert.Equal("items/broken.json: $.Value: expected a whole number, found the text \"many\"", report.Issues[0].Message);
        Assert.StartsWith("items/other.json: $.Value: ", report.Issues[1].Message);
        Assert.Equal(6, report.CheckedFiles.Count);
    }

    /// <summary>
    /// Needs the real content folder and the game's classes. It follows the menu from loaded
    /// components to the commands of the last frame, since a scene can load well and still draw
    /// nothing useful.
    /// </summary>
    [Fact]
    public void The_main_menu_shows_its_background_and_title()
    {
        var lib = new ContentLibrary(ContentLibrary.FindContentFolder(), GameTypes());
        using var host = new HeadlessHost(scenes: lib);
        lib.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        // Past the title card, which shows the same picture for the run's first seconds.
        host.RunSeconds(2.5f);

        Assert.NotNull(host.World.FindFirst<Camera>());
        var background = host.World.FindFirst<SpriteRenderer>()!;
        // Reads the size from the picture file itself, as the headless run has no decoded image to
        // measure.
        Assert.True(PngInfo.TryReadSize(background.Sprite!.File, out int w, out int h));
        Assert.Equal((1920, 1080), (w, h));
        var title = host.World.FindFirst<TextRenderer>()!;
        Assert.Equal("Gillbrawl", title.Text);
        Assert.True(File.Exists(title.Font!.File));
        Assert.Equal(host.World.Layers.IndexOf("UI"), title.Object.Layer);

        // Commands stand in the order they were drawn, so the index comparisons below are
        // comparisons of what lies over what.
        var frame = host.Draw.LastFrame;
        // The background is the one full-size picture (the settings panel draws small avatar pictures).
        var sprite = Assert.Single(frame, c => c.Kind == DrawKind.Sprite && c.Sprite.Texture.Width == 1920);
        // The first sprite in the frame has to be the background; any sprite drawn earlier would
        // lie beneath it and be hidden.
        Assert.Equal(frame.FindIndex(c => c.Kind == DrawKind.Sprite), frame.IndexOf(sprite));
        // The background fills the 1280x720 view.
        Assert.Equal(1280f, sprite.Rect.Width, 1f);
        // Both sizes have the same shape: 1920 / 1.5 = 1280 and 1080 / 1.5 = 720, so the picture
        // fills the view without being stretched. The last argument allows a difference of 1.
        Assert.Equal(720f, sprite.Rect.Height, 1f);
        Assert.Contains(frame, c => c.Kind == DrawKind.Text && c.Text == "Gillbrawl");
        Assert.True(frame.FindLastIndex(c => c.Kind == DrawKind.Text) > frame.FindIndex(c => c.Kind == DrawKind.Sprite), "the title is drawn over the background");
    }
}
