using System.Diagnostics;
using System.Globalization;
using Gillbrawl.Desktop;
using Gillbrawl.Desktop.Scripting;
using Gillbrawl.Desktop.Platform;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Time;
using Raylib_cs;

namespace Gillbrawl.SceneShot;

/// <summary>
/// Opens a scene in the real window, runs a number of fixed 1/60 s frames and writes the last
/// one as a PNG. With no display it runs itself again under a private Xvfb.
/// </summary>
public static class Program
{
    private const string Name = "SceneShot: ";

    /// <summary>Exit codes: 0 written, 1 scene missing, no display to be had or run failed, 2 bad arguments.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--against") return FrameTimes.Compare(args);
        if (!SceneShotArgs.TryParse(args, out var shot, out var error))
            return Fail(2, error);

        string contentFolder = shot.Content ?? DesktopContent.ContentFolder();
        var scenes = DesktopContent.CreateSceneSource(contentFolder);
        if (!scenes.Exists(shot.Scene))
            return Fail(1, "scene '" + shot.Scene + "' does not exist (content folder '" + contentFolder + "')");

        if (!VirtualDisplay.HasDisplay)
        {
            var xvfb = VirtualDisplay.FindXvfb();
            if (xvfb == null) return Fail(1, DisplayCheck.NoDisplay);
            return RunUnderXvfb(xvfb, args);
        }

        try
        {
            return Shoot(shot, contentFolder, scenes);
        }
        catch (Exception e)
        {
            return Fail(1, e.Message);
        }
    }

    private static int Shoot(SceneShotArgs shot, string contentFolder, Engine.Scenes.ISceneSource scenes)
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "gillbrawl-sceneshot-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dataFolder);
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                TargetFrameRate = 0,
                Audio = false,
                DataFolder = dataFolder,
                ContentFolder = contentFolder,
                SceneSource = scenes,
                // A set clock and seed: the same scene and frame count give the same picture.
                Clock = new SetClock(new DateTime(2026, 1, 1, 12, 0, 0)),
                Random = new GameRandom(1),
                // A script plays the keys, buttons and sticks; the window's own devices are not read then.
                Input = shot.Input?.Source,
            });
            DesktopContent.ConfigureWorld(host.Engine.World, scenes);
            if (shot.Battle != null)
            {
                // The data folder is this run's own, so the battle's files never touch the player's saves.
                if (!shot.Battle.TryPrepare((Engine.Content.ContentLibrary)scenes, dataFolder, out var stage, out var error))
                    return Fail(2, error);
                BattleLaunch.Carry(host.Engine.World, stage!);
            }
            if (!host.LoadScene(shot.Scene))
                return Fail(1, "scene '" + shot.Scene + "' could not be loaded (the log above says why)");

            // A script's shot lines write the frame they come before, next to the output picture.
            // A script with shot lines draws only the frames it writes (and the last): the rest of a
            // long play-through runs without drawing, which under Xvfb is most of a frame's time.
            string? pending = null;
            bool drawOnlyShots = shot.Input != null && shot.Input.Actions.Any(a => a.Verb == "shot") && shot.TimedFrom == 0;
            var timed = shot.TimedFrom > 0 ? new FrameTimes(shot.Frames - shot.TimedFrom + 1) : null;
            if (shot.Input != null) shot.Input.Shoot = name => pending = name;
            const long frame = FrameTime.TicksPerSecond / 60;
            for (int i = 0; i < shot.Frames; i++)
            {
                if (shot.Input != null && !shot.Input.Run(host.Engine.World, i + 1, out var inputError))
                    return Fail(1, inputError);
                bool capture = pending != null || i == shot.Frames - 1;
                if (capture) host.Draw.CaptureNextFrame();
                host.Engine.World.DrawEnabled = !drawOnlyShots || capture;
                long began = Stopwatch.GetTimestamp();
                host.Step(frame);
                if (timed != null && i + 1 >= shot.TimedFrom) timed.Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds, host.Draw.LastFrameStats);
                if (pending != null && i < shot.Frames - 1)
                {
                    string file = Path.Combine(Path.GetDirectoryName(shot.Output)!, pending);
                    pending = null;
                    if (!host.Draw.TakeCapture(out var taken)) return Fail(1, "frame " + (i + 1) + " could not be read back");
                    try
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                        if (!Raylib.ExportImage(taken, file)) return Fail(1, "could not write '" + file + "'");
                    }
                    finally
                    {
                        Raylib.UnloadImage(taken);
                    }
                    Console.WriteLine(Name + "wrote " + file + " (frame " + (i + 1) + ")");
                }
            }
            if (!host.Draw.TakeCapture(out var image))
                return Fail(1, "the last frame could not be read back");
            int width = image.Width, height = image.Height;
            bool written;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(shot.Output)!);
                written = Raylib.ExportImage(image, shot.Output);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            if (!written) return Fail(1, "could not write '" + shot.Output + "'");
            if (timed != null) Console.WriteLine(timed.Line(shot.TimedFrom));
            double ms = host.RealTimeRun.TotalMilliseconds / host.FramesRun;
            Console.WriteLine(Name + "wrote " + shot.Output + " (" + width + "x" + height + ", " + shot.Frames + " frames of '" + shot.Scene + "', "
                              + ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms per frame)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Runs this program again as a child with DISPLAY pointing at a private Xvfb. A child,
    /// because the display must be in the native environment before the window library starts.
    /// </summary>
    private static int RunUnderXvfb(string xvfb, string[] args)
    {
        VirtualDisplay display;
        try
        {
            display = VirtualDisplay.Start(xvfb);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return Fail(1, "no display: " + e.Message);
        }
        using (display)
        {
            ConsoleCancelEventHandler onCancel = (_, _) => display.Dispose();
            Console.CancelKeyPress += onCancel;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();

            var self = Environment.ProcessPath ?? throw new InvalidOperationException("Cannot find this program's path.");
            var start = new ProcessStartInfo(self) { UseShellExecute = false };
            if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display.Display;
            using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not run " + self);
            child.WaitForExit();
            Console.CancelKeyPress -= onCancel;
            return child.ExitCode;
        }
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine(Name + message);
        return code;
    }
}
