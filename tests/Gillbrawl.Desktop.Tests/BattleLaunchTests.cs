/*
 * Follows a battle from command-line arguments to a loaded scene. TryTake lifts the stage and team
 * out of an argument list and checks only their form; TryPrepare then looks the names up in the
 * content library and writes the save files the game reads; Carry puts the stage into a world so
 * that it outlasts a scene load. Begin covers the last two steps in one call and also picks the
 * first scene. Refusals come back as an error text, which most tests here compare. The tests run
 * against the real content folder, and write only to a data folder of their own.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.SceneShot;
using Gillbrawl.Desktop.Scripting;

namespace Gillbrawl.Desktop.Tests;

/// <summary>Battles started from the command line: the options, the throw-away files and the carried stage.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class BattleLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own call to NewDataFolder. The folder has to exist and start empty: one test writes a file
    /// straight into it, and others assert that it holds no files.
    /// </summary>
    private readonly string _folder = BattleLaunch.NewDataFolder();

    public void Dispose() => BattleLaunch.DeleteDataFolder(_folder);

    /// <summary>
    /// The cast is needed for FullPath, ConfigureWorld and ContentFolder, which the tests call on
    /// the library itself. It relies on CreateSceneSource returning a ContentLibrary when no
    /// picture decoder is passed, and throws if that changes.
    /// </summary>
    private static ContentLibrary Library() => (ContentLibrary)DesktopContent.CreateSceneSource(ContentLibrary.FindContentFolder());

    // arguments, what is left for the program, the stage and team taken (null: none)
    public static TheoryData<string[], string[], string?, string?> Good => new()
    {
        { new[] { "Menu Awal", "5", "x.png" }, new[] { "Menu Awal", "5", "x.png" }, null, null },
        { new[] { "A", "--stage", "stages/KampungUji_3", "--team", "Cupang:Plakat,Cupang:Naga" }, new[] { "A" }, "stages/KampungUji_3", "Cupang:Plakat|Cupang:Naga" },
        // Either order, a stage by its file name alone, spaces after the commas.
        { new[] { "--team", "Cupang:Plakat, Cupang:Naga, Cupang:Halfmoon", "--stage", "KampungUji_6", "B" }, new[] { "B" }, "stages/KampungUji_6", "Cupang:Plakat|Cupang:Naga|Cupang:Halfmoon" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void The_options_are_taken_out_of_the_arguments(string[] args, string[] left, string? stage, string? team)
    {
        // TryTake edits the list it is given, so the row is copied first. In the second row "A" is
        // all that remains, since both options go together with their values.
        var rest = new List<string>(args);
        Assert.True(BattleLaunch.TryTake(rest, out var launch, out var error), error);
        Assert.Equal(left, rest);
        Assert.Equal(stage, launch?.Stage);
        // Without options TryTake still succeeds but leaves launch null, which is why the team is
        // guarded here and the stage is read with "?.". The first row expects null for both.
        Assert.Equal(team, launch == null ? null : string.Join("|", launch.Team));
    }

    [Theory]
    [InlineData(new[] { "--stage", "stages/KampungUji_1" }, "--stage needs --team")]
    [InlineData(new[] { "--team", "Cupang:Plakat" }, "--team needs --stage")]
    [InlineData(new[] { "--stage", "--team", "Cupang:Plakat" }, "--stage needs a value")]
    [InlineData(new[] { "--stage", "KampungUji_1", "--team" }, "--team needs a value")]
    [InlineData(new[] { "--stage", "KampungUji_1", "--stage", "KampungUji_2", "--team", "Cupang:Plakat" }, "--stage is given twice")]
    [InlineData(new[] { "--stage", "KampungUji_1", "--team", "Cupang:Plakat,,Cupang:Naga" }, "one to 3 fish IDs")]
    [InlineData(new[] { "--stage", "KampungUji_1", "--team", "Cupang:Plakat,Cupang:Naga,Cupang:Halfmoon,Cupang:Varnok" }, "one to 3 fish IDs")]
    public void Wrong_options_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.False(BattleLaunch.TryTake(new List<string>(args), out _, out var error));
        Assert.Contains(reason, error);
        // Each Prepend goes in front of the one before, so the chain reads backwards: the parser
        // sees "Arena Kampung", "5", "x.png" and then the options. With those three in place the
        // refusal comes from the battle options, and its reason must reach the screenshot runner's
        // own error text along with the usage.
        Assert.False(SceneShotArgs.TryParse(args.Prepend("x.png").Prepend("5").Prepend("Arena Kampung").ToArray(), out _, out var shotError));
        Assert.Contains(reason, shotError);
        Assert.Contains(SceneShotArgs.Usage, shotError);
    }

    [Theory]
    [InlineData("stages/KampungUji_9", "Cupang:Plakat", "--stage: there is no stage 'stages/KampungUji_9'")]
    [InlineData("stages/conditions/Lanjut", "Cupang:Plakat", "--stage: 'stages/conditions/Lanjut' is no stage")]
    [InlineData("stages/KampungUji_1", "Cupang:Plakat,Cupang:Paus", "--team: 'Cupang:Paus' is no fish (the fish are Cupang:Plakat, ")]
    public void A_stage_or_fish_that_is_not_there_is_named_and_nothing_is_written(string stage, string team, string reason)
    {
        // Parsing accepts these names because it has no library to check them against; only
        // TryPrepare can tell that they do not exist.
        Assert.True(BattleLaunch.TryTake(new List<string> { "--stage", stage, "--team", team }, out var launch, out _));
        Assert.False(launch!.TryPrepare(Library(), _folder, out _, out var error));
        Assert.StartsWith(reason, error);
        // In the last row the first fish is good and the second is not, so this holds only if the
        // whole team is checked before the first file is written.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_stage_name_leading_out_of_the_content_folder_is_answered_as_a_missing_one()
    {
        var library = Library();
        // An existing file beside the content folder, and a name that does not exist at all.
        string outside = Path.Combine(_folder, "outside");
        File.WriteAllText(outside + ".json", """{ "kind": "BattleData" }""");
        // The name is built relative to the stages folder and without ".json", as a stage is named
        // on the command line. Path.GetRelativePath returns an absolute path when the two folders
        // share no root, so the next assertion makes sure the name really climbs out with "../".
        string through = Path.GetRelativePath(library.FullPath("stages"), outside).Replace('\\', '/');
        Assert.StartsWith("../", through);
        string answer(string stage)
        {
            Assert.True(BattleLaunch.TryTake(new List<string> { "--stage", stage, "--team", "Cupang:Plakat" }, out var launch, out _));
            Assert.False(launch!.TryPrepare(library, _folder, out _, out var error));
            // The two names differ, so each is replaced by the same mark before the answers are
            // compared. What is left must be equal whether or not the file exists.
            return error.Replace(launch.Stage, "<stage>");
        }

        Assert.Equal(answer(through + "-gone"), answer(through));
        Assert.Equal("--stage: there is no stage '<stage>' in the content folder", answer(through));
    }

    [Theory]
    [InlineData("--stage", "KampungUji_\u001b[2J", "--stage: there is no stage 'stages/KampungUji_\\x1B[2J'")]
    [InlineData("--team", "Cupang:\u009b31m", "--team: 'Cupang:\\x9B31m' is no fish")]
    [InlineData("--team", "Cupang:\u202eA,B,C,D", "got 'Cupang:\\u202EA,B,C,D'")]
    public void Terminal_codes_in_an_option_are_written_out_when_it_is_named(string option, string value, string shown)
    {
        var args = option == "--stage"
            ? new List<string> { "--stage", value, "--team", "Cupang:Plakat" }
            : new List<string> { "--stage", "KampungUji_1", "--team", value };
        string error;
        // The rows fail at different steps. Four IDs are already refused by TryTake, while the
        // other two values are well formed and fail in TryPrepare. Both write to the same error
        // variable, so the assertions below serve either case.
        if (BattleLaunch.TryTake(args, out var launch, out error)) launch!.TryPrepare(Library(), _folder, out _, out error);

        Assert.Contains(shown, error);
        // U+009B counts as a control character for char.IsControl, but U+202E is a format
        // character and does not, so it is tested by itself.
        Assert.DoesNotContain(error, c => char.IsControl(c) || c == '\u202e');
    }

    [Fact]
    public void The_team_is_written_as_an_inventory_and_a_chosen_team_the_game_reads_back()
    {
        BattleLaunch.TryTake(new List<string> { "--stage", "KampungUji_3", "--team", "Cupang:Naga,Cupang:Plakat" }, out var launch, out _);
        Assert.True(launch!.TryPrepare(Library(), _folder, out var stage, out var error), error);
        Assert.Equal(("Stage 3", BattleData.GameMode.Vs3), (stage!.Name, stage.mode));

        var store = new SaveStore(_folder);
        Assert.True(store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var entries));
        Assert.True(store.TryLoad<Batel>(FightBaten.FileName, out var team));
        // The fish, then a fame entry at their level: the inventory holds a fish at the fame level.
        Assert.Equal(new[] { "Cupang:Naga", "Cupang:Plakat", TavoInventory.FameID }, entries.Select(e => e.ID));
        Assert.Equal(1, entries[2].Count);
        Assert.Equal(3, entries.Select(e => e.RegisterID).Distinct().Count());
        Assert.All(entries.Take(2), e => Assert.Equal(1f, e.SearchVariableFloat("LV"))); // the fish's own starting level
        Assert.Equal(5000f, entries[0].SearchVariableFloat("HP"));
        Assert.Equal("Cupang:Naga", team.CupangName!.ID);
        // A chosen team has three slots however many fish were given; with two fish the last slot
        // stays null.
        Assert.Equal(new[] { "Cupang:Naga", "Cupang:Plakat", null }, team.Anopang.Select(s => s?.ID));
        // These are positions in the inventory list: Naga was named first and is entry 0, Plakat
        // is entry 1, and the empty third slot holds NoEntry.
        Assert.Equal(new[] { 0, 1, Batel.NoEntry }, team.AllCupang);
        // The slots are the inventory's own entries, as a pick on the pre-fight panel leaves them.
        Assert.Same(entries[1].ID, team.OwnedSlot(1, entries)!.ID);
        Assert.Equal(entries[0].RegisterID, team.OwnedPick(entries)!.RegisterID);
    }

    [Fact]
    public void The_carried_stage_survives_the_load_of_its_scene()
    {
        var library = Library();
        BattleLaunch.TryTake(new List<string> { "--stage", "KampungUji_1", "--team", "Cupang:Plakat" }, out var launch, out _);
        Assert.True(launch!.TryPrepare(library, _folder, out var stage, out _));
        using var host = new HeadlessHost(library, dataFolder: _folder);
        library.ConfigureWorld(host.World);

        // The carrier has to be in the world before the scene is loaded, because surviving that
        // load is what is tested.
        var carrier = BattleLaunch.Carry(host.World, stage!);
        // A battle scene holds no carrier of its own: the one that brought the stage serves it.
        Assert.True(host.World.LoadSceneNow("FishShowcase"));
        host.Step(2);

        Assert.True(carrier.IsAlive());
        Assert.Same(carrier, NextScene.ns);
        Assert.Same(stage, carrier.nextbattle);
        // The stage can be reached through two fields of the carrier, and both must lead to the
        // very object TryPrepare returned, not to an equal copy.
        Assert.Same(stage, carrier.kampung.battle);
    }

    [Fact]
    public void The_game_starts_in_the_menu_without_a_battle_and_in_the_stages_scene_with_one()
    {
        var library = Library();
        // The blocks share one data folder, so their order matters: this one asserts that nothing
        // was written and must come before those that start a battle. Each block has its own host,
        // so no carrier is left over from the block before.
        using (var host = new HeadlessHost(library, dataFolder: _folder))
        {
            Assert.True(BattleLaunch.Begin(null, host.World, library, _folder, out var first));
            Assert.Equal(DesktopContent.FirstScene, first);
            Assert.Null(host.World.FindFirst<NextScene>());
            Assert.Empty(Directory.GetFiles(_folder));
        }
        using (var host = new HeadlessHost(library, dataFolder: _folder))
        {
            BattleLaunch.TryTake(new List<string> { "--stage", "KampungUji_6", "--team", "Cupang:Halfmoon,Cupang:Naga" }, out var launch, out _);
            Assert.True(BattleLaunch.Begin(launch, host.World, library, _folder, out var first));
            Assert.Equal("Arena Kampung", first);
            Assert.Equal("Stage 6", host.World.FindFirst<NextScene>()!.nextbattle!.Name);
            // Path.Combine drops the folder when its second part begins with a slash, so a leading
            // slash is trimmed from the save name first.
            Assert.True(File.Exists(Path.Combine(_folder, FightBaten.FileName.TrimStart('/'))));
        }
        // The game's own scene source (decoding pictures ahead) starts a battle too.
        using (var decoder = new Gillbrawl.Desktop.Backends.PictureDecoder())
        {
            var scenes = DesktopContent.CreateSceneSource(library.ContentFolder, decoder);
            // Declared inside the decoder's block, the host is disposed before the decoder its
            // scene source was created with.
            using var host = new HeadlessHost(scenes, dataFolder: _folder);
            BattleLaunch.TryTake(new List<string> { "--stage", "KampungUji_1", "--team", "Cupang:Plakat" }, out var launch, out _);
            Assert.True(BattleLaunch.Begin(launch, host.World, scenes, _folder, out var first));
            Assert.Equal("Arena Kampung", first);
            Assert.Equal("Stage 1", host.World.FindFirst<NextScene>()!.nextbattle!.Name);
        }
        using (var host = new HeadlessHost(library, dataFolder: _folder))
        using (var log = Engine.Logging.Log.Capture())
        {
            BattleLaunch.TryTake(new List<string> { "--stage", "KampungUji_1", "--team", "Cupang:Hiu" }, out var launch, out _);
            Assert.False(BattleLaunch.Begin(launch, host.World, library, _folder, out _));
            // Begin returns only false, so the reason has to be read from the log. Assert.Single
            // also fails if the refusal is logged twice or comes with another error.
            Assert.Contains("'Cupang:Hiu' is no fish", Assert.Single(log.Errors));
        }
    }
}
