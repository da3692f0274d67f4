using System.Runtime.InteropServices;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
            using var host = new DesktopHost(new DesktopHostOptions
            {
                DataFolder = dataFolder,
                ContentFolder = contentFolder,
                SceneSource = scenes,
            });
            DesktopContent.ConfigureWorld(host.Engine.World, scenes);
            // Ctrl+C or a polite kill closes the window the normal way, so quit steps (saves) run.
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseGently(host));
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseGently(host));
            Log.Info("Gillbrawl started; data in '" + dataFolder + "'.");
            if (!host.LoadScene(DesktopContent.FirstScene)) return 1;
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
