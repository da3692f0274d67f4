using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>The home buttons of the shipped "Menu Awal", pressed as a tap would.</summary>
internal static class HomeButtons
{
    /// <summary>Presses the home button <paramref name="name"/> ("Kampung", "Pengaturan") and runs a frame.</summary>
    public static void Press(HeadlessHost host, string name)
    {
        var button = host.World.Find("/Canvas Menu")!.Transform.Find("Tombol/" + name)!.Object.GetComponent<Button>()!;
        Assert.True(button.IsInteractable, "the home button '" + name + "' cannot be pressed");
        button.Press();
        host.Step();
    }
}
