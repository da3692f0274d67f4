using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>The shipped "Menu Awal" in a headless host, on a data folder the test owns; the clock at a fixed noon.</summary>
public static class ShippedMenu
{
    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>A host on the real content with the menu loaded and two frames run.</summary>
    public static HeadlessHost Open(string dataFolder)
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: folder, localNow: Noon);
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        host.Step(2);
        return host;
    }

    /// <summary>Ends the host and removes the data folder.</summary>
    public static void Close(HeadlessHost? host, string dataFolder)
    {
        host?.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
