using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>Shared by the objects shown once a run: set once the first has been shown; cleared when the game quits.</summary>
public class StartHide : Asset
{
    public bool Starid;
}
