/*
 * Checks how DesktopContent finds, preloads and validates the game's content, without opening a
 * window. The first tests use the shipped folder, while the checking tests write small content
 * trees into a temporary folder and delete them afterwards. Check returns one line per problem,
 * starting with the file and the JSON path, and an empty list means the content passed. Two kinds
 * of mark let it skip the files beyond the first scene: a pass mark holding the Fingerprint from
 * the last good check, and a shipped mark holding the ContentHash written by WriteShippedMark.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Desktop.Tests;

[Collection(GameWorldCollection.Name)]
public class DesktopContentTests
{
    [Fact]
    public void The_first_scene_exists_and_draws_its_title_through_a_camera()
    {
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder());
        Assert.True(scenes.Exists(DesktopContent.FirstScene));
        using var host = new HeadlessHost(scenes);
        DesktopContent.ConfigureWorld(host.World, scenes);

        // Loads at once and reports success as a bool. The steps after it are what fill the draw
        // list examined below.
        Assert.True(host.World.LoadSceneNow(DesktopContent.FirstScene));
        host.Step(2);

        Assert.NotNull(host.Host.Renderer.MainCamera);
        Assert.Contains(host.Draw.LastFrame, c => c.Kind == DrawKind.Text && c.Text == "Gillbrawl");
    }

    [Fact]
    public void The_loading_screen_every_battle_opens_with_is_decoded_first_and_stays_ready_under_the_menu()
    {
        // The same decoder goes into the scene source, so the BeginLoad below works on the list
        // that Prefetch filled.
        using var decoder = new Gillbrawl.Desktop.Backends.PictureDecoder();
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder(), decoder);
        var library = DesktopContent.LibraryOf(scenes)!;
        var registry = library.Load<Gillbrawl.Game.Data.StatusEffectGlobalVarialbe>(BattleLaunch.RegistryPath);
        // Compares identity: the template preloaded by its constant must be the very one the
        // registry shows, or the wrong pictures would be made ready.
        Assert.Same(library.LoadTemplate(DesktopContent.LoadingScreenTemplate), registry.LoadingScreen);

        var loading = Gillbrawl.Desktop.Backends.PictureDecoder.NamedIn(library.ContentFolder, library.FullPath(DesktopContent.LoadingScreenTemplate + ".json")).Pictures;
        var menu = DesktopContent.NamedIn(scenes, DesktopContent.FirstScene).Pictures;
        var (pictures, _) = DesktopContent.NamedAtStart(scenes, DesktopContent.FirstScene);
        // Without this, an empty list would let the comparison and the loop below pass with
        // nothing checked.
        Assert.NotEmpty(loading);
        // The loading screen's pictures must head the list in their own order, with the menu's
        // somewhere in it and no repeats. For example, loading [a, b] and menu [b, c] may give [a,
        // b, c].
        Assert.Equal(loading, pictures.Take(loading.Count));
        Assert.All(menu, p => Assert.Contains(p, pictures));
        Assert.Equal(pictures.Count, pictures.Distinct().Count());

        // The menu's own load keeps them on the decoder's list (a scene's load drops what it does not name).
        decoder.Prefetch(pictures);
        scenes.BeginLoad(DesktopContent.FirstScene);
        foreach (var picture in loading)
        {
            // Taking a picture hands it over to the caller, which is why the next line unloads it.
            // The picture's name is the failure message.
            Assert.True(decoder.TryTake(picture, out var image), picture);
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void The_shipped_font_is_in_the_content_folder_with_its_licence()
    {
        var fonts = Path.Combine(DesktopContent.ContentFolder(), "fonts");
        Assert.True(File.Exists(Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
        Assert.Contains("Permission is hereby granted", File.ReadAllText(Path.Combine(fonts, "DejaVuSans-LICENSE.txt")));
    }

    [Fact]
    public void An_unknown_scene_does_not_exist_and_refuses_to_load()
    {
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder());
        Assert.False(scenes.Exists("Menu Utama"));
        using var host = new HeadlessHost(scenes);
        // Capturing starts before the load so that its error is caught. The refusal shows as a
        // false result and a logged error naming the scene, not as an exception.
        using var log = Engine.Logging.Log.Capture();
        Assert.False(host.World.LoadSceneNow("Menu Utama"));
        Assert.Contains(log.Errors, e => e.Contains("Menu Utama"));
    }

    [Fact]
    public void The_start_check_in_two_halves_names_each_broken_file_once()
    {
        // The random part keeps runs from meeting in the same folder.
        string root = Path.Combine(Path.GetTempPath(), "gillbrawl-halves-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Write(string path, string text)
            {
                var full = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
            // The quantity is a word where a number is expected, which is why the reported path
            // ends in Variable[0].Quantity.
            const string Broken = """{ "kind": "CupangFood", "ID": "Pakan:Rusak", "Name": "Rusak", "Variable": [ { "Name": "AtkBNS", "Quantity": "lima" } ] }""";
            // One broken item reached from the first scene and checked on its own too, one reached by nothing.
            Write("items/Rusak.json", Broken);
            // The replacement changes both the ID and the name, so the two broken items do not
            // share an ID.
            Write("items/Lain.json", Broken.Replace("Rusak", "Lain"));
            // The scene names this template and the template names the item, so Rusak is reached
            // through two references while Lain is reached by none.
            Write("templates/Holder.json", """{ "kind": "Template", "root": { "name": "Holder", "components": [ { "type": "DPTinBarang", "Item": "@items/Rusak" } ] } }""");
            Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "name": "Holder", "template": "@templates/Holder" } ] }""");
            Write("scenes/Other.json", """{ "kind": "Scene", "objects": [ { "name": "Plain" } ] }""");
            var scenes = DesktopContent.CreateSceneSource(root);

            var lines = DesktopContent.Check(scenes, "Menu Awal");

            // Two lines for two broken files proves that Rusak, met in both halves, is not
            // reported twice. On failure the message prints the lines found.
            Assert.True(lines.Count == 2, string.Join("\n", lines));
            Assert.Single(lines, l => l.StartsWith("items/Lain.json: $.Variable[0].Quantity", StringComparison.Ordinal));
            Assert.Single(lines, l => l.StartsWith("items/Rusak.json: $.Variable[0].Quantity", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_build_marks_only_content_that_passes_and_a_first_start_skips_the_check_until_a_byte_changes()
    {
        string root = Path.Combine(Path.GetTempPath(), "gillbrawl-shipped-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The content sits one level down so that the marks and data folders beside it stay
            // out of the hash.
            string content = Path.Combine(root, "content");
            string Full(string path) => Path.Combine(content, path);
            void Write(string path, string text)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Full(path))!);
                File.WriteAllText(Full(path), text);
            }
            // The digit 5 occurs once in this text, so the later replacement changes exactly one
            // byte and keeps the length.
            const string Good = """{ "kind": "CupangFood", "ID": "Pakan:Baik", "Name": "Baik", "Variable": [ { "Name": "AtkBNS", "Quantity": 5 } ] }""";
            const string Broken = """{ "kind": "CupangFood", "ID": "Pakan:Lain", "Name": "Lain", "Variable": [ { "Name": "AtkBNS", "Quantity": "lima" } ] }""";
            Write("items/Baik.json", Good);
            Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "name": "Plain" } ] }""");
            string shipped = Path.Combine(root, "ContentCheck.shipped");

            // The build's step: a passing folder gets its hash, a broken one its lines and no mark.
            Assert.Empty(DesktopContent.WriteShippedMark(content, shipped));
            Assert.Equal(DesktopContent.ContentHash(content), File.ReadAllText(shipped).Trim());
            Write("items/Lain.json", Broken);
            // The mark from the earlier pass is still on disk here. A failing run must remove it,
            // or it would go on vouching for content that no longer passes.
            Assert.Single(DesktopContent.WriteShippedMark(content, shipped), l => l.StartsWith("items/Lain.json: $.Variable[0].Quantity", StringComparison.Ordinal));
            Assert.False(File.Exists(shipped));

            // Only the hash decides: a mark naming this very folder (broken file and all) skips the
            // other files on a first start (no mark in the data folder), which then gets its own mark.
            IReadOnlyList<string> FirstStart(string data) =>
                DesktopContent.Check(DesktopContent.CreateSceneSource(content), "Menu Awal", Path.Combine(root, data, "ContentCheck.pass"), shipped);
            // Written by hand, because WriteShippedMark gives no mark to a folder holding a broken
            // item.
            File.WriteAllText(shipped, DesktopContent.ContentHash(content));
            // Each simulated start has its own empty data folder, so no pass mark from the other
            // one can decide the result.
            Directory.CreateDirectory(Path.Combine(root, "first"));
            Assert.Empty(FirstStart("first"));
            Assert.True(File.Exists(Path.Combine(root, "first", "ContentCheck.pass")));

            // New file times (a copy, an unpack) change nothing; one changed byte, even under the old
            // time, is another folder: every file is checked and the broken one named.
            File.SetLastWriteTimeUtc(Full("items/Baik.json"), new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            Assert.Equal(File.ReadAllText(shipped).Trim(), DesktopContent.ContentHash(content));
            // The item stays valid with a 6, so the only line expected below is the one for Lain,
            // seen because the hash no longer matches the shipped mark.
            Write("items/Baik.json", Good.Replace("5", "6"));
            File.SetLastWriteTimeUtc(Full("items/Baik.json"), new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            Directory.CreateDirectory(Path.Combine(root, "second"));
            Assert.Single(FirstStart("second"), l => l.StartsWith("items/Lain.json: $.Variable[0].Quantity", StringComparison.Ordinal));
            // A failed check leaves no pass mark, so the next start checks again.
            Assert.False(File.Exists(Path.Combine(root, "second", "ContentCheck.pass")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_files_beyond_the_first_scene_are_checked_again_only_after_a_change_since_the_last_pass()
    {
        string root = Path.Combine(Path.GetTempPath(), "gillbrawl-mark-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Write(string path, string text)
            {
                var full = Path.Combine(root, "content", path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
            const string Good = """{ "kind": "CupangFood", "ID": "Pakan:Baik", "Name": "Baik", "Variable": [ { "Name": "AtkBNS", "Quantity": 5 } ] }""";
            const string Broken = """{ "kind": "CupangFood", "ID": "Pakan:Lain", "Name": "Lain", "Variable": [ { "Name": "AtkBNS", "Quantity": "lima" } ] }""";
            Write("items/Baik.json", Good);
            Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "name": "Plain" } ] }""");
            // The mark lies beside the content folder, not in it, so writing it does not alter the
            // fingerprint.
            string content = Path.Combine(root, "content");
            string mark = Path.Combine(root, "ContentCheck.pass");
            // Builds a new scene source for each call, so items loaded by an earlier check cannot
            // hide what is now on disk.
            IReadOnlyList<string> Check() => DesktopContent.Check(DesktopContent.CreateSceneSource(content), "Menu Awal", mark);

            Assert.Empty(Check());
            Assert.Equal(DesktopContent.Fingerprint(content), File.ReadAllText(mark).Trim());

            // A new broken file changes the fingerprint: found, and the mark is gone.
            Write("items/Lain.json", Broken);
            Assert.Single(Check(), l => l.StartsWith("items/Lain.json: $.Variable[0].Quantity", StringComparison.Ordinal));
            Assert.False(File.Exists(mark));
            // With the mark gone, an unchanged folder is checked in full again and still reports
            // its broken file.
            Assert.Single(Check());

            // Only the fingerprint decides: a mark that matches skips the other files (so the broken
            // one goes unseen), while the first scene is still read and checked.
            File.WriteAllText(mark, DesktopContent.Fingerprint(content));
            Assert.Empty(Check());
            // Now the first scene itself reaches the broken item. The rewrite changes the
            // fingerprint, so the mark is written again below; the line then reported can only
            // come from the half that is not skipped.
            Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "name": "Holder", "components": [ { "type": "DPTinBarang", "Item": "@items/Lain" } ] } ] }""");
            File.WriteAllText(mark, DesktopContent.Fingerprint(content));
            Assert.Single(Check(), l => l.StartsWith("items/Lain.json: $.Variable[0].Quantity", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
