using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>A designers' marker without behaviour.</summary>
public class AnFamous : Component
{
}
