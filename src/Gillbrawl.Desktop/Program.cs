using System.Runtime.InteropServices;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!BattleLaunch.TryTake(new List<string>(args), out var battle, out var usage))
        {
            Console.Error.WriteLine("Gillbrawl: " + usage + "; usage: Gillbrawl [" + BattleLaunch.Usage + "]");
            return 2;
        }
        string dataFolder = DesktopPaths.DataFolder();
        try
        {
            Directory.CreateDirectory(dataFolder);
            Log.OpenFile(Path.Combine(dataFolder, DesktopPaths.LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not open the log in '" + dataFolder + "': " + e.Message + " (logging to the console only).");
        }

        try
        {
            string contentFolder = DesktopContent.ContentFolder();
            var scenes = DesktopContent.CreateSceneSource(contentFolder);
            // A battle from the command line plays on throw-away saves, never the player's.
            string saves = battle != null ? BattleLaunch.NewDataFolder() : dataFolder;
            using var cleanUp = battle != null ? new BattleLaunch.FolderLease(saves) : null;
            using var host = new DesktopHost(new DesktopHostOptions
            {
                DataFolder = saves,
                ContentFolder = contentFolder,
                SceneSource = scenes,
            });
            DesktopContent.ConfigureWorld(host.Engine.World, scenes);
            // Ctrl+C or a polite kill closes the window the normal way, so quit steps (saves) run.
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseGently(host));
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseGently(host));
            Log.Info("Gillbrawl started; data in '" + dataFolder + "'.");
            if (!BattleLaunch.Begin(battle, host.Engine.World, scenes, saves, out string firstScene)) return 2;
            if (!host.LoadScene(firstScene)) return 1;
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            Log.Error("Gillbrawl stopped: " + e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static Action<PosixSignalContext> CloseGently(DesktopHost host) => context =>
    {
        context.Cancel = true;
        host.Window.RequestClose();
    };
}
