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
    public const string Usage = "usage: Gillbrawl [--content <folder>] [" + BattleLaunch.Usage + "] [" + ScriptedInput.Usage + "]";

    public static int Main(string[] args)
    {
        StartupMarks.Begin();
        var rest = new List<string>(args);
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
        try
        {
            Directory.CreateDirectory(dataFolder);
            DesktopPaths.StartJitProfile(dataFolder);
            // Refused when a link or anything but a regular file stands at its name.
            Log.OpenFile(Path.Combine(dataFolder, DesktopPaths.LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not open the log in '" + dataFolder + "': " + e.Message + " (logging to the console only).");
        }

        try
        {
            return Run(dataFolder, contentArg, battle, script);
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

    private static int Run(string dataFolder, string? contentArg, BattleLaunch? battle, ScriptedInput? script)
    {
        // Whether a window can open at all, asked on a worker (it connects to the display) while
        // the rest of the start gets going; the answer is needed only just before the window.
        var displayProblem = Task.Run(DisplayCheck.Problem);
        string contentFolder;
        try
        {
            contentFolder = contentArg ?? DesktopContent.ContentFolder();
        }
        catch (DirectoryNotFoundException e)
        {
            return Stop(new[] { e.Message });
        }
        if (!Directory.Exists(contentFolder)) return Stop(new[] { "content folder " + ShownText.Quoted(contentFolder) + " does not exist" });

        // Every file is read before the first scene loads, so a broken one stops the start with its
        // name, not a crash later. Opening the window takes longest and needs the main thread, so
        // the rest starts on others first: the scene source, then the check (through the game's own
        // source, so nothing is read twice) and the menu's pictures and fonts. Nothing else uses
        // the source until the check is done. The files beyond the first scene are checked only
        // when content or game changed since the last start whose check passed.
        var pictures = new Backends.PictureDecoder();
        var sourceReady = Task.Run(() => DesktopContent.CreateSceneSource(contentFolder, pictures));
        string passMark = Path.Combine(dataFolder, DesktopPaths.ContentCheckMarkName);
        var check = Task.Run(async () => DesktopContent.Check(await sourceReady.ConfigureAwait(false), DesktopContent.FirstScene, passMark));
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
