using System.Runtime.InteropServices;
using Gillbrawl.Desktop.Platform;
using Gillbrawl.Desktop.Scripting;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Desktop;

/// <summary>
/// Starts the game: log, content check, display, window, first scene. Anything that stops the
/// start is one plain line in the log (shown in the window for a moment when one can open) and
/// exit code 1; 2 is a wrong command line.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Gillbrawl [--content <folder>] [" + BattleLaunch.Usage + "] [" + ScriptedInput.Usage + "] | Gillbrawl --check-content [--content <folder>]";

    /// <summary>Checks every content file and, when all pass, writes the mark a first start skips the check by (the Release build runs it).</summary>
    public const string CheckContentOption = "--check-content";

    public static int Main(string[] args)
    {
        StartupMarks.Begin();
        var rest = new List<string>(args);
        if (rest.Count == 1 && rest[0] == RecordProfileOption) return RecordStartProfile();
        if (rest.Remove(CheckContentOption))
        {
            if (!TryParse(rest, out string? checkedFolder, out var checkError))
            {
                Console.Error.WriteLine("Gillbrawl: " + checkError + "; " + Usage);
                return 2;
            }
            return CheckContent(checkedFolder);
        }
        if (!BattleLaunch.TryTake(rest, out var battle, out var battleError))
        {
            Console.Error.WriteLine("Gillbrawl: " + battleError + "; " + Usage);
            return 2;
        }
        // A script plays the game instead of the keyboard, mouse and pads (docs/scripted-input.md).
        if (!ScriptedInput.TryTake(rest, out var script, out var scriptError))
        {
            Console.Error.WriteLine("Gillbrawl: " + scriptError + "; " + Usage);
            return 2;
        }
        if (!TryParse(rest, out string? contentArg, out var argError))
        {
            Console.Error.WriteLine("Gillbrawl: " + argError + "; " + Usage);
            return 2;
        }

        string dataFolder = DesktopPaths.DataFolder();
        StartContent? content = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            DesktopPaths.StartJitProfile(dataFolder);
            // Before the log: the first scene's build is what the start waits for longest once the
            // window is open (after the compile profile, whose methods it is the first to need).
            content = StartContent.Begin(contentArg, dataFolder);
            // Refused when a link or anything but a regular file stands at its name.
            Log.OpenFile(Path.Combine(dataFolder, DesktopPaths.LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not open the log in '" + dataFolder + "': " + e.Message + " (logging to the console only).");
        }

        try
        {
            return Run(dataFolder, content ?? StartContent.Begin(contentArg, dataFolder), battle, script);
        }
        catch (NoDisplayException e)
        {
            // The display went away after the start's check: the same one line, nothing to show it in.
            Log.Error(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // One line that says what stopped the game; the trace after it is for us.
            Log.Error(StopLine(e));
            Log.Info("Where it stopped: " + e);
            StartupNotice.Show(new[] { StopLine(e) });
            return 1;
        }
        finally
        {
            // Whatever road the game took out, the saves it handed over reach the disk (and the log).
            Engine.Persistence.SaveStore.WaitForEveryWrite();
            Log.CloseFile();
        }
    }

    private static int Run(string dataFolder, StartContent content, BattleLaunch? battle, ScriptedInput? script)
    {
        // Whether a window can open at all, asked on a worker (it connects to the display) while
        // the rest of the start gets going; the answer is needed only just before the window.
        var displayProblem = Task.Run(DisplayCheck.Problem);
        if (content.Problem != null) return Stop(content.Problem);
        string contentFolder = content.Folder!;

        // Every file is read before the first scene loads, so a broken one stops the start with its
        // name, not a crash later. Opening the window takes longest and needs the main thread, so
        // the rest starts on others first: the scene source, then the check (through the game's own
        // source, so nothing is read twice; begun in Main) and the menu's pictures and fonts.
        // Nothing else uses the source until the check is done. The files beyond the first scene
        // are checked only when content or game changed since the last start whose check passed,
        // and on a first start only when the content is not the one the build checked.
        var pictures = content.Pictures;
        var sourceReady = content.SourceReady;
        var check = content.Check;
        // The menu's and the loading screen's pictures decode while the window opens (a battle's
        // when its scene begins to load).
        // The decoder's list of pictures is the main thread's once this has run.
        var startPictures = battle != null
            ? Task.CompletedTask
            : Task.Run(async () => DesktopContent.PrefetchStart(await sourceReady.ConfigureAwait(false), contentFolder, pictures));

        // The first scene loads the saves: the schemas and the decoder get ready meanwhile, then
        // the menu's own files are read and decoded (its loads take them if they are unchanged).
        var codecReady = Task.Run(() => Engine.Persistence.SaveCodec.WarmUp(typeof(Gillbrawl.Game.GameAssembly).Assembly));
        var startSaves = battle != null ? null : Gillbrawl.Game.Data.StartSaves.Prefetch(dataFolder, after: codecReady);

        var noDisplay = displayProblem.GetAwaiter().GetResult();
        if (noDisplay != null)
        {
            var brokenFirst = check.GetAwaiter().GetResult();
            if (brokenFirst.Count > 0) return Stop(brokenFirst);
            Log.Error(noDisplay);
            return 1;
        }

        // A battle from the command line plays on throw-away saves, never the player's.
        string saves = battle != null ? BattleLaunch.NewDataFolder() : dataFolder;
        using var cleanUp = battle != null ? new BattleLaunch.FolderLease(saves) : null;
        using var host = new DesktopHost(new DesktopHostOptions
        {
            DataFolder = saves,
            ContentFolder = contentFolder,
            SceneSourceReady = sourceReady,
            Pictures = pictures,
            // Half a frame at 60 per second for a load behind the loading screen. A scripted run
            // counts its actions in frames, so it takes fixed slices and runs its frames unwaited:
            // the same script reaches the same screen on the same frame on any machine.
            LoadBudgetMilliseconds = script == null ? 8 : 0,
            TargetFrameRate = script == null ? 60 : 0,
            Input = script?.Source,
        });
        var scenes = sourceReady.GetAwaiter().GetResult();
        StartupMarks.Mark("window and host");
        if (startSaves != null) Gillbrawl.Game.Data.GameFiles.Store(host.Engine.World).Prefetched = startSaves;
        // A script at the keys (unlimited frames) or a timing run is not the player choosing: the
        // player's own settings go back to the file as they were found.
        if (script != null || StartupMarks.QuitAfterFirstFrame) Gillbrawl.Game.Data.Preference.KeepPlayerChoices(host.Engine.World);
        // The window is open and the check still runs: put the pictures and fonts the workers
        // have decoded meanwhile on the card now, so the first frame only draws them. The first
        // moment with nothing to upload shows an empty frame, drawing what is on the card unseen:
        // the driver's one-time work for a window's first frame is then done here too.
        bool warmedUp = false;
        while (!check.IsCompleted)
        {
            if (startPictures.IsCompleted && host.Draw.UploadOneReady()) continue;
            if (!warmedUp)
            {
                host.Draw.WarmUp(Engine.Backends.Color.Black);
                warmedUp = true;
                continue;
            }
            Task.WaitAny([check], 1);
        }
        var broken = check.GetAwaiter().GetResult();
        startPictures.GetAwaiter().GetResult();
        StartupMarks.Mark("content checked");
        if (broken.Count > 0)
        {
            host.Dispose(); // the notice opens a window of its own
            return Stop(broken);
        }
        DesktopContent.ConfigureWorld(host.Engine.World, scenes);
        // Ctrl+C or a polite kill closes the window the normal way, so quit steps (saves) run.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseGently(host));
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseGently(host));
        Log.Info("Gillbrawl started; data in '" + dataFolder + "'.");
        if (!BattleLaunch.Begin(battle, host.Engine.World, scenes, saves, out string firstScene)) return 2;
        using (var capture = Log.Capture())
        {
            if (!host.LoadScene(firstScene))
            {
                var errors = capture.Errors;
                StartupNotice.Show(errors.Count > 0 ? errors : new[] { "scene '" + firstScene + "' could not be loaded" });
                return 1;
            }
        }
        StartupMarks.Mark("scene loaded");
        if (script != null)
        {
            if (!host.RunScript(script, out string scriptError))
            {
                Log.Error(scriptError);
                return 1;
            }
            return 0;
        }
        host.Run(quitAfterFirstFrame: StartupMarks.QuitAfterFirstFrame);
        return 0;
    }

    /// <summary>The Release build's other step: records the compile profile a first start begins with (see <see cref="DesktopPaths.StartJitProfile"/>).</summary>
    public const string RecordProfileOption = "--record-start-profile";

    // A first start's menu, run without a window on throw-away saves, with the runtime recording
    // what it compiles: beside the game, a first start's head start. Drawing and sound are the
    // window's and stay compiled ahead; the world's own work is what the profile is for.
    private static int RecordStartProfile()
    {
        string saves = Path.Combine(Path.GetTempPath(), "gillbrawl-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(saves);
            System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            System.Runtime.ProfileOptimization.StartProfile(DesktopPaths.JitProfileName);
            string content = DesktopContent.ContentFolder();
            var scenes = DesktopContent.CreateSceneSource(content);
            // As a first start checks: the first scene, the rest by the mark the build just wrote.
            if (DesktopContent.Check(scenes, DesktopContent.FirstScene, Path.Combine(saves, DesktopPaths.ContentCheckMarkName), DesktopPaths.ShippedCheckMark()).Count > 0) return 1;
            Engine.Persistence.SaveCodec.WarmUp(typeof(Gillbrawl.Game.GameAssembly).Assembly);
            using var host = new Engine.Hosting.HeadlessHost(scenes, dataFolder: saves, contentFolder: content);
            DesktopContent.ConfigureWorld(host.World, scenes);
            if (!host.World.LoadSceneNow(DesktopContent.FirstScene)) return 1;
            host.Step(120);
            return 0;
        }
        finally
        {
            try { Directory.Delete(saves, recursive: true); } catch (IOException) { }
        }
    }

    // No window, no data folder: the lines go to the terminal, the mark beside the game.
    private static int CheckContent(string? contentArg)
    {
        string folder;
        try
        {
            folder = contentArg ?? DesktopContent.ContentFolder();
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine("content folder " + ShownText.Quoted(folder) + " does not exist");
            return 1;
        }
        string mark = DesktopPaths.ShippedCheckMark();
        var lines = DesktopContent.WriteShippedMark(folder, mark);
        foreach (var line in lines) Console.Error.WriteLine(line);
        Console.WriteLine(lines.Count == 0
            ? "content checked: every file loads; a first start skips the check while it stays so (" + mark + ")"
            : lines.Count + " broken file(s); no mark written, so every start checks the content");
        return lines.Count == 0 ? 0 : 1;
    }

    /// <summary>Logs each line as an error, shows them if a window can open, and gives the exit code.</summary>
    private static int Stop(IReadOnlyList<string> lines)
    {
        foreach (var line in lines) Log.Error(line);
        StartupNotice.Show(lines);
        return 1;
    }

    internal static string StopLine(Exception e) => e is ContentException
        ? e.Message
        : "Gillbrawl stopped: " + e.GetType().Name + ": " + e.Message;

    /// <summary>The options left once the battle and the script have taken theirs: "--content &lt;folder&gt;" at most once; false with the reason.</summary>
    internal static bool TryParse(IReadOnlyList<string> args, out string? contentFolder, out string error)
    {
        contentFolder = null;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--content")
            {
                error = (args[i].StartsWith('-') ? "unknown option " : "unexpected argument ") + ShownText.Quoted(args[i]);
                return false;
            }
            if (contentFolder != null)
            {
                error = "--content is given twice";
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = "--content needs a folder";
                return false;
            }
            contentFolder = Path.GetFullPath(args[++i]);
        }
        return true;
    }

    private static Action<PosixSignalContext> CloseGently(DesktopHost host) => context =>
    {
        context.Cancel = true;
        host.Window.RequestClose();
    };
}
