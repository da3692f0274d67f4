using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>Marks the parts of one form of a fighter; the form switch shows those whose <see cref="Forms"/> names the chosen form.</summary>
public class Formation : Component
{
    public string Forms = "";
}
