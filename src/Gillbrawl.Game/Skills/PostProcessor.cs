using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>A marker templates may carry; it does nothing.</summary>
public class PostProcessor : Component
{
}
