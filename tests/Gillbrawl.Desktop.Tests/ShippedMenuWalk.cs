using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Desktop.Tests;

/// <summary>The shipped game headless as the desktop sets it up, and the taps from "Menu Awal" to the first stage's fish panel.</summary>
internal static class ShippedMenuWalk
{
    /// <summary>A host on the repository's content with "Menu Awal" loaded (not yet stepped), saves in <paramref name="data"/>.</summary>
    public static HeadlessHost Start(string data, out ContentLibrary library)
    {
        string content = DesktopContent.ContentFolder();
        var scenes = DesktopContent.CreateSceneSource(content);
        library = (ContentLibrary)scenes;
        var host = new HeadlessHost(scenes, dataFolder: data, contentFolder: content);
        DesktopContent.ConfigureWorld(host.World, scenes);
        Assert.True(host.World.LoadSceneNow(DesktopContent.FirstScene));
        return host;
    }

    public static void Press(Transform t) => t.Object.GetComponent<Button>()!.Press();

    /// <summary>"Kampung", the first stage, "Mulai": the village screen, with its fish panel open.</summary>
    public static Transform OpenFirstStage(HeadlessHost host)
    {
        var world = host.World;
        Press(world.Find("/Canvas Menu")!.Transform.Find("Tombol/Kampung")!);
        host.Step();
        var screen = world.Find("/Kampung")!.Transform.Find("Layar Kampung")!;
        Press(screen.Find("par/ButtonHolder")!.GetChild(0));
        Press(screen.Find("Kartu/Mulai")!);
        host.Step(60);
        return screen;
    }
}
