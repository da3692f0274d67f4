using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>The frame-rate counter overlay. So far only its object, which the frame-rate toggle shows and hides; measuring comes with the options screen.</summary>
public class FPsCounter : Component
{
}
