using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Modes;

/// <summary>Marks the boss-of-the-day plate of the village menu.</summary>
public class BossOfDay : Component
{
}
