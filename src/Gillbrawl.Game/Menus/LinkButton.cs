using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>Opens a web page outside the game (http and https only; the window refuses anything else).</summary>
public class LinkButton : Component
{
    /// <summary>The address to open.</summary>
    public string LinkName = "";

    [Bindable]
    public void OpenLink()
    {
        var window = World.GetSystem<WindowSystem>();
        if (window == null)
        {
            Log.Error("LinkButton '" + Name + "': there is no window, so '" + LinkName + "' is not opened.");
            return;
        }
        window.OpenAddress(LinkName);
    }
}
