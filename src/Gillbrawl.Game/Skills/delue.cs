using Gillbrawl.Engine.Scenes;

// The designers' name for it.
#pragma warning disable CS8981

namespace Gillbrawl.Game.Skills;

/// <summary>A marker templates may carry; it does nothing.</summary>
public class delue : Component
{
}
