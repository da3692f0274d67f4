using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>Whoever picks up an <see cref="ItemGround"/>. The interaction hook that calls it is not part of the game yet.</summary>
public class Interactor : Component
{
}
