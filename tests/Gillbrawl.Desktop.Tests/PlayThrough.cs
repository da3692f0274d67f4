using System.Text;
using Gillbrawl.Desktop.Scripting;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// The shipped play-through script (tools/playthrough/playthrough.txt) played headless through the
/// real "Menu Awal", on a data folder the caller owns, at the game's scripted frame length (1/60 s)
/// with a set clock and seed.
/// </summary>
public static class PlayThrough
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0);

    public static string ScriptPath()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Gillbrawl.sln"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "tools", "playthrough", "playthrough.txt");
    }

    public static HeadlessHost Open(string dataFolder, DateTime now)
    {
        var library = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(GameManager).Assembly));
        var host = new HeadlessHost(scenes: library, seed: 1, localNow: now, dataFolder: dataFolder,
            frameTicks: Engine.Time.FrameTime.TicksPerSecond / 60, contentFolder: library.ContentFolder);
        DesktopContent.ConfigureWorld(host.World, library);
        Assert.True(host.World.LoadSceneNow(DesktopContent.FirstScene));
        return host;
    }

    /// <summary>
    /// Plays the script until the game quits; <paramref name="atFrame"/> is called after each
    /// frame (to look at the world on the way). A line that cannot be done fails with the buttons
    /// that could have been pressed then.
    /// </summary>
    public static int Play(HeadlessHost host, ScriptedInput script, int maxFrames, Action<int>? atFrame = null)
    {
        script.Into(host.Input);
        int frame = 0;
        while (!host.World.QuitRequested && !host.Window.CloseRequested)
        {
            frame++;
            Assert.True(frame <= maxFrames, "the game did not quit within " + maxFrames + " frames; scene '" + host.World.ActiveScene?.Name + "'\n" + Pressable(host.World));
            if (!script.Run(host.World, frame, out var error))
                Assert.Fail(error + "\nscene '" + host.World.ActiveScene?.Name + "', pressable now:\n" + Pressable(host.World));
            host.Step();
            atFrame?.Invoke(frame);
        }
        return frame;
    }

    /// <summary>The paths of the buttons that can be pressed, one a line, as a script names them.</summary>
    public static string Pressable(World world)
    {
        var text = new StringBuilder();
        foreach (var root in world.ActiveScene!.Roots) Walk(root.Transform, root.Name, text);
        foreach (var root in world.KeptScene.Roots) Walk(root.Transform, root.Name, text);
        return text.ToString();
    }

    private static void Walk(Transform t, string path, StringBuilder text)
    {
        if (!t.Object.ActiveInHierarchy) return;
        var b = t.Object.GetComponent<Button>();
        if (b != null && b.IsInteractable) text.Append("  ").AppendLine(path);
        foreach (var c in t.Children) Walk(c, path + "/" + c.Object.Name, text);
    }
}
