/*
 * Runs the designer tool in-process and checks its exit code, its printed text and the files it
 * leaves behind. Tests that change content first make a Copy, a private duplicate of the content
 * folder, and drive it through Run, Read and Edit; the timed test over the shipped graphs uses
 * ToolRun on the real folder instead. Calls within a test build on each other through the files on
 * disk, so their order matters: a graph is created, then extended, then validated or built. Exit
 * code 0 means success, and 1 is expected for both refusals and reported problems.
 */
using Gillbrawl.Designer;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Tools.Tests;

/// <summary>
/// With parallelization disabled, xUnit runs this collection alongside no other. The time limit on
/// the shipped graphs is wall-clock time, so other tests running at once would eat into it.
/// </summary>
[CollectionDefinition(nameof(DesignerToolTests), DisableParallelization = true)]
public sealed class DesignerToolCollection;

/// <summary>The designer tool run in-process on a copy of the content.</summary>
[Collection(nameof(DesignerToolTests))]
public class DesignerToolTests
{
    private static string RealContent => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// One copy per test, so edits and builds never reach the shipped content or another test.
    /// </summary>
    private sealed class Copy : IDisposable
    {
        public readonly TempFolder Temp = new();
        public readonly string Content;

        public Copy()
        {
            Content = Temp.Sub("content");
            // Folders come first, because File.Copy does not create a missing target directory.
            // The relative path keeps the nesting the same on both sides.
            foreach (var dir in Directory.EnumerateDirectories(RealContent, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(Content, Path.GetRelativePath(RealContent, dir)));
            foreach (var file in Directory.EnumerateFiles(RealContent, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(Content, Path.GetRelativePath(RealContent, file)));
        }

        /// <summary>
        /// Puts --content in front of the arguments, so callers pass only the command itself. The
        /// null reader gives end of input at once, so a prompt cannot hang the test, and line ends
        /// are normalised to \n so that splitting and comparing work alike on every platform.
        /// </summary>
        public (int Code, string Out, string Err) Run(params string[] args)
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = DesignerTool.Run(new[] { "--content", Content }.Concat(args).ToArray(), o, e, TextReader.Null);
            return (code, o.ToString().Replace("\r\n", "\n"), e.ToString().Replace("\r\n", "\n"));
        }

        public string Read(string relative) => File.ReadAllText(Path.Combine(Content, relative));

        /// <summary>
        /// Replaces every occurrence of the text, not just the first. The assertion before the
        /// write makes a stale search text fail here, rather than leave the file untouched and the
        /// test proving nothing.
        /// </summary>
        public void Edit(string relative, string from, string to)
        {
            var text = Read(relative);
            Assert.Contains(from, text);
            File.WriteAllText(Path.Combine(Content, relative), text.Replace(from, to));
        }

        public void Dispose() => Temp.Dispose();
    }

    /// <summary>
    /// Uses both output streams as the failure message, so a failing step shows what the tool
    /// printed.
    /// </summary>
    private static void Ok((int Code, string Out, string Err) r) => Assert.True(r.Code == 0, r.Out + r.Err);

    [Fact]
    public void A_graph_made_on_the_command_line_validates_builds_once_previews_in_both_locales_and_its_check_catches_a_hand_edit()
    {
        using var c = new Copy();
        Ok(c.Run("dialogue", "new", "Uji", "--scene", "StoryMode", "--trigger", "UjiGraf", "--table", "UjiGraf"));
        Ok(c.Run("dialogue", "sentence", "Uji", "Halo, pelatih.", "--en", "Hello, trainer."));
        Ok(c.Run("dialogue", "sentence", "Uji", "Siap bertarung?", "--en", "Ready to fight?"));
        // Steps are placed by sentence position counted from 0, so 2 lies just past the two
        // sentences at 0 and 1. The string tables count from 1 instead, which is why the second
        // sentence is stored under "2".
        Ok(c.Run("dialogue", "step", "Uji", "--at", "2", "--option", "Uji_Siap", "Siap!", "Ready!", "--once"));
        Assert.Contains("\"2\": \"Ready to fight?\"", c.Read("strings/en-US/UjiGraf.json"));
        Assert.Contains("\"Uji_Siap\": \"Siap!\"", c.Read("strings/id/DialogueButton.json"));
        Ok(c.Run("dialogue", "validate", "Uji"));

        // Before the first build the scene does not yet match the graph, so the check must report
        // a difference and exit with 1.
        var check = c.Run("dialogue", "build", "Uji", "--check");
        Assert.Equal(1, check.Code);
        Assert.Contains("scenes/StoryMode.json: the trigger 'UjiGraf' differs from its graph", check.Out);
        Ok(c.Run("dialogue", "build", "Uji"));
        var built = c.Read("scenes/StoryMode.json");
        Assert.Contains("Built from dialogue/graphs/Uji", built);
        Assert.True(ContentCheck.Run(c.Content, new ContentTypes().Add(typeof(TavoItem).Assembly)).Passed);

        // A second build of an unchanged graph must write no scene file and leave the text
        // identical.
        var again = c.Run("dialogue", "build", "Uji");
        Ok(again);
        Assert.Contains("0 scene files written", again.Out);
        Assert.Equal(built, c.Read("scenes/StoryMode.json"));
        Ok(c.Run("dialogue", "build", "Uji", "--check"));

        foreach (var (locale, lines) in new[]
        {
            ("id", new[] { "[0] : Halo, pelatih.", "[1] : Siap bertarung?", "1) Siap!", "chose 1: Uji_Siap", "(the options stay on screen)" }),
            ("en-US", new[] { "[0] : Hello, trainer.", "[1] : Ready to fight?", "1) Ready!", "chose 1: Uji_Siap", "(the options stay on screen)" }),
        })
        {
            var preview = c.Run("dialogue", "preview", "Uji", "--locale", locale, "--choose", "1");
            Ok(preview);
            // Starting at -1 covers two failures with one comparison: IndexOf gives -1 for a
            // missing line, which is never greater than the last position, and a line found
            // earlier than its predecessor fails too.
            int at = -1;
            foreach (var line in lines)
            {
                int found = preview.Out.IndexOf(line, StringComparison.Ordinal);
                Assert.True(found > at, locale + ": '" + line + "' missing or out of order in:\n" + preview.Out);
                at = found;
            }
        }

        // Changes only the built scene, not the graph, so the two drift apart. The check that
        // follows names no graph and must still find it.
        c.Edit("scenes/StoryMode.json", "\"Siap bertarung?\"", "\"Siap bertarung sekarang?\"");
        var drift = c.Run("dialogue", "build", "--check");
        Assert.Equal(1, drift.Code);
        Assert.Contains("'UjiGraf' differs", drift.Out);
    }

    [Fact]
    public void Validate_names_the_node_of_a_text_missing_in_a_locale_and_a_face_outside_the_library()
    {
        using var c = new Copy();
        // Without --table the texts go to a table named after the graph, here
        // strings/en-US/Uji.json.
        Ok(c.Run("dialogue", "new", "Uji", "--scene", "StoryMode", "--trigger", "UjiGraf"));
        Ok(c.Run("dialogue", "sentence", "Uji", "Halo", "--en", "Hello"));
        Ok(c.Run("dialogue", "step", "Uji", "--at", "0", "--call", "dialogue/OutScene", "ChangeFace", "3"));
        // Renames the key rather than the text, so the sentence still asks for "1" and finds no
        // English entry while the Indonesian one stays intact.
        c.Edit("strings/en-US/Uji.json", "\"1\": \"Hello\"", "\"9\": \"Hello\"");
        var r = c.Run("dialogue", "validate", "Uji");
        Assert.Equal(1, r.Code);
        Assert.Contains("dialogue/graphs/Uji.json: Nodes[2].sentence: no en-US text under \"1\" in strings/en-US/Uji.json", r.Out);
        Assert.Contains("dialogue/graphs/Uji.json: Nodes[3].events.enven[0].int: ChangeFace(3) is outside the output's library (0 entries)", r.Out);
    }

    [Fact]
    public void A_graph_whose_name_is_held_by_an_object_without_a_trigger_or_by_two_objects_writes_nothing()
    {
        using var c = new Copy();
        // Hashes the whole scenes folder, so a write to any scene by either refused build shows up
        // in the comparison after the loop.
        var before = TempFolder.Hashes(Path.Combine(c.Content, "scenes"));
        foreach (var name in new[] { "Latar", "Pesan" })
        {
            Ok(c.Run("dialogue", "new", "Uji" + name, "--scene", name == "Latar" ? "StoryMode" : "Menu Awal", "--trigger", name));
            var r = c.Run("dialogue", "build", "Uji" + name);
            Assert.Equal(1, r.Code);
            // The count of 8 comes from the shipped Menu Awal scene; adding or removing an object
            // named Pesan there changes this message.
            Assert.Contains(name == "Latar" ? "the object 'Latar' in scenes/StoryMode.json has no DialogueTrigger" : "'Pesan' is the name of 8 objects", r.Out);
        }
        Assert.Equal(before, TempFolder.Hashes(Path.Combine(c.Content, "scenes")));
    }

    [Fact]
    public void Link_and_unlink_set_the_port_that_takes_the_output_and_refuse_a_port_that_does_not()
    {
        using var c = new Copy();
        Ok(c.Run("dialogue", "new", "Uji", "--scene", "StoryMode", "--trigger", "UjiGraf"));
        Ok(c.Run("dialogue", "sentence", "Uji", "Halo", "--en", "Hello"));
        Ok(c.Run("dialogue", "unlink", "Uji", "setup", "sentence1"));
        Assert.Contains("\"In\": \"\"", c.Read("dialogue/graphs/Uji.json"));
        // The link is already cleared, so a repeated unlink is an error rather than a silent
        // success.
        Assert.Equal(1, c.Run("dialogue", "unlink", "Uji", "setup", "sentence1").Code);
        var refused = c.Run("dialogue", "link", "Uji", "lib", "sentence1");
        Assert.Equal(1, refused.Code);
        Assert.Contains("has no input that takes the output of 'lib'", refused.Err);
        Ok(c.Run("dialogue", "link", "Uji", "setup", "sentence1"));
        Assert.Contains("\"In\": \"setup\"", c.Read("dialogue/graphs/Uji.json"));
        // Cutting and restoring this link shows that 'lib' does have a port that takes it, and
        // that the graph is whole again for the validation.
        Ok(c.Run("dialogue", "unlink", "Uji", "lib", "output"));
        Ok(c.Run("dialogue", "link", "Uji", "lib", "output"));
        Ok(c.Run("dialogue", "validate", "Uji"));
    }

    [Fact]
    public void A_build_whose_scene_then_fails_the_content_check_puts_the_scene_back()
    {
        using var c = new Copy();
        Ok(c.Run("dialogue", "new", "Uji", "--scene", "StoryMode", "--trigger", "UjiGraf"));
        Ok(c.Run("dialogue", "sentence", "Uji", "Halo", "--en", "Hello"));
        // With one sentence the valid positions are 0 and 1, so 5 is out of range. The step
        // command accepts it anyway; validate and the content check are what catch it.
        Ok(c.Run("dialogue", "step", "Uji", "--at", "5"));
        var v = c.Run("dialogue", "validate", "Uji");
        Assert.Equal(1, v.Code);
        Assert.Contains("dialogue/graphs/Uji.json: Nodes[3].events.Index: 5 is outside 0..1", v.Out);
        var before = c.Read("scenes/StoryMode.json");
        // The build does write the scene before the content check rejects it, so the comparison
        // below proves the restore and not merely a refusal.
        var r = c.Run("dialogue", "build", "Uji");
        Assert.Equal(1, r.Code);
        Assert.Contains("Index: 5 is outside 0..1", r.Out);
        Assert.Contains("scenes/StoryMode.json: fails the content check after the build; restored as it was", r.Out);
        Assert.Equal(before, c.Read("scenes/StoryMode.json"));
    }

    [Fact]
    public void The_shipped_graphs_validate_and_their_triggers_match_them_quickly()
    {
        var c = new ToolRun(RealContent);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var v = c.Run("dialogue", "validate");
        // This runs on the real content folder, so --check must stay: a plain build could rewrite
        // shipped scenes.
        var b = c.Run("dialogue", "build", "--check");
        watch.Stop();
        Assert.True(v.Code == 0, v.Out);
        Assert.True(b.Code == 0, b.Out);
        Assert.Contains("0 problems", b.Out);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 10);
    }

    /// <summary>
    /// Works on the given folder without copying it. Output and errors share one writer, so a
    /// failure message holds both in the order printed.
    /// </summary>
    private sealed record ToolRun(string Content)
    {
        public (int Code, string Out) Run(params string[] args)
        {
            var o = new StringWriter();
            int code = DesignerTool.Run(new[] { "--content", Content }.Concat(args).ToArray(), o, o, TextReader.Null);
            return (code, o.ToString());
        }
    }

    // ---- designer commands ----------------------------------------------------------------

    [Fact]
    public void Commands_print_the_changed_fields_per_file_and_write_only_those_values_back_in_place()
    {
        using var c = new Copy();
        const string fish = "items/Cupang_Plakat.json";
        // These two edits give the commands something to change: the HP quantity is moved off
        // 3445, and the icon off the one AutoSprite would pick.
        c.Edit(fish, "\"Name\": \"HP\", \"Quantity\": 3445", "\"Name\": \"HP\", \"Quantity\": 4000");
        c.Edit(fish, "\"sk1\": { \"tex\": \"@pictures/skills/plakat/sharp-bubble.png\"", "\"sk1\": { \"tex\": \"@pictures/skills/plakat/tail-spin.png\"");
        var original = c.Read(fish);
        var hashes = TempFolder.Hashes(c.Content);

        var cases = new (string Label, string[] Lines)[]
        {
            ("SetAttByChar", new[] { "items/Cupang_Plakat.json:", "items/Cupang_Plakat.Variable[2].Quantity: 4000 -> 3445" }),
            ("AutoSprite", new[] { "items/Cupang_Plakat.sk1.tex: \"@pictures/skills/plakat/tail-spin.png\" ->" }),
            ("Set Skill Icon By This", new[] { "templates/fighters/Plakat.json:", "Plakat:Movement.Skill1Image:" }),
        };
        foreach (var (label, lines) in cases)
        {
            var dry = c.Run("command", "items/Cupang_Plakat", label);
            Ok(dry);
            foreach (var line in lines) Assert.Contains(line, dry.Out);
            Assert.Contains("Dry run: nothing written", dry.Out);
        }
        // Taken after the edits, the hashes prove that none of the three dry runs wrote anything.
        Assert.Equal(hashes, TempFolder.Hashes(c.Content));

        var write = c.Run("command", "items/Cupang_Plakat", "SetAttByChar", "--write");
        Ok(write);
        Assert.Single(write.Out.Split('\n'), l => l.Contains("Quantity:"));
        // Comparing the whole file, with one value swapped, also proves that formatting and the
        // edited sk1 icon are left alone.
        Assert.Equal(original.Replace("\"Name\": \"HP\", \"Quantity\": 4000", "\"Name\": \"HP\", \"Quantity\": 3445"), c.Read(fish));

        var icons = c.Run("command", "items/Cupang_Plakat", "Set Skill Icon By This", "--write");
        Ok(icons);
        // The icon lands in the fighter template, not the fish. The Replace accepts the value with
        // or without a space after the colon.
        Assert.Contains("\"Skill1Image\": \"@pictures/skills/plakat/tail-spin.png\"", c.Read("templates/fighters/Plakat.json").Replace("\"Skill1Image\":\"", "\"Skill1Image\": \""));
    }

    [Fact]
    public void Save_commands_run_only_on_a_data_folder_given_and_reach_the_save_files()
    {
        using var c = new Copy();
        var data = c.Temp.Sub("data");
        var refused = c.Run("command", "Menu Awal:GameSystem:TavoInventory", "Debug Add");
        Assert.Equal(1, refused.Code);
        Assert.Contains("give --data", refused.Err);
        Assert.Empty(Directory.EnumerateFiles(data));

        Ok(c.Run("command", "Menu Awal:GameSystem:TavoInventory", "Debug Add", "--data", data));
        var store = new SaveStore(data);
        Assert.True(store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var items));
        var coins = Assert.Single(items!, i => i.ID == "Duit:Koin");

        // The second run must start from the first run's save: the coin count rises by exactly one
        // and there is still a single coin entry.
        Ok(c.Run("command", "Menu Awal:GameSystem:TavoInventory", "Debug Add", "--data", data));
        Assert.True(new SaveStore(data).TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var after));
        Assert.Equal(coins.Count + 1, Assert.Single(after!, i => i.ID == "Duit:Koin").Count);

        const string serial = "Designer Tools:Designer Tools:SaveSerial";
        // Loading from an empty data folder succeeds but prints no returned value, which sets it
        // apart from the load after a save below.
        var empty = c.Run("command", serial, "Load", "--data", c.Temp.Sub("empty"));
        Ok(empty);
        Assert.DoesNotContain("returned", empty.Out);
        Ok(c.Run("command", serial, "Save", "--data", data));
        var load = c.Run("command", serial, "Load", "--data", data);
        Ok(load);
        Assert.Contains("\"Load\" returned {\"SavedAbility\":[\"Sabetan Sirip\"", load.Out);
    }

    [Fact]
    public void Unknown_labels_paths_outside_the_content_and_bad_targets_are_refused()
    {
        using var c = new Copy();
        var hashes = TempFolder.Hashes(c.Content);
        var cases = new (string[] Args, string Expected)[]
        {
            (new[] { "command", "items/Cupang_Plakat", "Nope" }, "has no designer command \"Nope\"; it has: \"AutoSprite\", \"Set Skill Icon By This\", \"SetAttByChar\""),
            (new[] { "command", "../outside", "AutoSprite" }, "outside content/"),
            (new[] { "command", "/etc/hosts", "AutoSprite" }, "not a path inside content/"),
            (new[] { "command", "items/Missing", "AutoSprite" }, "There is no items/Missing.json"),
            (new[] { "command", "Designer Tools:Designer Tools:SaveSerial", "Save" }, "give --data"),
        };
        foreach (var (args, expected) in cases)
        {
            var r = c.Run(args);
            Assert.Equal(1, r.Code);
            Assert.Contains(expected, r.Err);
        }
        var list = c.Run("command", "--list", "items/Cupang_Plakat");
        Ok(list);
        Assert.Contains("CupangCharacter: \"AutoSprite\", \"Set Skill Icon By This\", \"SetAttByChar\"", list.Out);
        Assert.Equal(hashes, TempFolder.Hashes(c.Content));
    }
}
