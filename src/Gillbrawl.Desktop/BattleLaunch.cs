using System.Globalization;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Desktop;

/// <summary>
/// A battle started from the command line (<c>--stage &lt;stage&gt; --team &lt;fish ID&gt;[,...]</c>),
/// until the menu can start one: an inventory holding the team's fish and the chosen-team record
/// are written to a throw-away data folder, never the player's, and the stage rides a kept
/// next-battle carrier into its scene.
/// </summary>
internal sealed record BattleLaunch(string Stage, IReadOnlyList<string> Team)
{
    public const string Usage = "--stage <stage> --team <fish ID>[,<fish ID>[,<fish ID>]]";

    /// <summary>A team has one to three fish, one per slot.</summary>
    public const int MaxTeam = 3;

    /// <summary>
    /// Takes the two options out of <paramref name="args"/>. No options: true with no launch. One
    /// without the other, a missing value, a repeated option or a team of more than three: false
    /// with the reason.
    /// </summary>
    public static bool TryTake(List<string> args, out BattleLaunch? launch, out string error)
    {
        launch = null;
        error = "";
        string? stage = null, team = null;
        for (int i = 0; i < args.Count;)
        {
            string a = args[i];
            if (a != "--stage" && a != "--team")
            {
                i++;
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = a + " needs a value";
                return false;
            }
            if ((a == "--stage" ? stage : team) != null)
            {
                error = a + " is given twice";
                return false;
            }
            if (a == "--stage") stage = args[i + 1];
            else team = args[i + 1];
            args.RemoveRange(i, 2);
        }
        if (stage == null && team == null) return true;
        if (stage == null || team == null)
        {
            error = stage == null ? "--team needs --stage" : "--stage needs --team";
            return false;
        }
        var ids = team.Split(',', StringSplitOptions.TrimEntries);
        if (ids.Length > MaxTeam || Array.Exists(ids, string.IsNullOrEmpty))
        {
            error = "--team takes one to " + MaxTeam + " fish IDs separated by commas, got " + ShownText.Quoted(team);
            return false;
        }
        launch = new BattleLaunch(stage.StartsWith("stages/", StringComparison.Ordinal) ? stage : "stages/" + stage, ids);
        return true;
    }

    /// <summary>A new, empty data folder of this run (under the system's temporary folder).</summary>
    public static string NewDataFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-battle-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes a folder made by <see cref="NewDataFolder"/>; a folder in use stays.</summary>
    public static void DeleteDataFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Finds the stage and the fish in <paramref name="library"/> and writes the inventory (one
    /// entry per fish, at the fish item's own starting values) and the chosen-team record (the
    /// first fish fights first; the fish fill the team slots in order) into
    /// <paramref name="dataFolder"/>. False with one line naming what was not found.
    /// </summary>
    public bool TryPrepare(ContentLibrary library, string dataFolder, out BattleData? stage, out string error)
    {
        stage = null;
        // A name that leads out of the content folder ("stages/../../x") is answered as a missing
        // one, so the answer tells nothing about the files elsewhere.
        if (!IsInside(library.ContentFolder, library.FullPath(Stage + ".json")) || !File.Exists(library.FullPath(Stage + ".json")))
        {
            error = "--stage: there is no stage " + ShownText.Quoted(Stage) + " in the content folder";
            return false;
        }
        try
        {
            stage = library.Load<BattleData>(Stage);
        }
        catch (ContentException e)
        {
            error = "--stage: " + ShownText.Quoted(Stage) + " is no stage: " + e.Message;
            return false;
        }

        var registry = library.Load<StatusEffectGlobalVarialbe>(RegistryPath);
        var team = new List<CupangCharacter>(Team.Count);
        foreach (var id in Team)
        {
            var fish = registry.registem.OfType<CupangCharacter>().FirstOrDefault(f => f.ID == id);
            if (fish == null)
            {
                error = "--team: " + ShownText.Quoted(id) + " is no fish (the fish are " + string.Join(", ", registry.registem.OfType<CupangCharacter>().Select(f => f.ID)) + ")";
                return false;
            }
            team.Add(fish);
        }
        if (!TeamFiles.Write(new SaveStore(dataFolder), team))
        {
            error = "could not write the battle's data files in '" + dataFolder + "'";
            return false;
        }
        error = "";
        return true;
    }

    private static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The registry naming every item.</summary>
    public const string RegistryPath = "data/GlobalRegistry";

    /// <summary>Deletes a throw-away data folder when disposed.</summary>
    public sealed class FolderLease(string folder) : IDisposable
    {
        public void Dispose() => DeleteDataFolder(folder);
    }

    /// <summary>
    /// The game's start: without a battle the first scene is the menu; with one, its files are
    /// written to <paramref name="saves"/>, the stage is carried and its scene comes first. False
    /// (the reason logged) when the stage or a fish is not found.
    /// </summary>
    public static bool Begin(BattleLaunch? battle, World world, ISceneSource scenes, string saves, out string firstScene)
    {
        firstScene = DesktopContent.FirstScene;
        if (battle == null) return true;
        // The game's own source wraps the library (pictures decoded ahead), so look through it.
        if (DesktopContent.LibraryOf(scenes) is not { } library)
        {
            Engine.Logging.Log.Error("Gillbrawl: a battle starts only from a content folder");
            return false;
        }
        if (!battle.TryPrepare(library, saves, out var stage, out var error))
        {
            Engine.Logging.Log.Error("Gillbrawl: " + error);
            return false;
        }
        Carry(world, stage!);
        firstScene = stage!.Scene;
        Engine.Logging.Log.Info("Battle '" + battle.Stage + "' with " + string.Join(", ", battle.Team) + "; saves in the throw-away folder '" + saves + "'.");
        return true;
    }

    /// <summary>Puts <paramref name="stage"/> on a next-battle carrier kept across scene loads, as a village's stage button would.</summary>
    public static NextScene Carry(World world, BattleData stage)
    {
        var carrier = world.Create("NextScene").AddComponent<NextScene>();
        carrier.nextbattle = stage;
        carrier.kampung = new Tenar { battle = stage };
        // A story stage starts its conversation only when launched into its own scene.
        if (stage.mode == BattleData.GameMode.StoryMode) FightBaten.LastScene = stage.Scene;
        world.KeepAcrossLoads(carrier.Object);
        return carrier;
    }
}
