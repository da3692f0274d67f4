using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills.DebugStuff;

/// <summary>A marker templates may carry; it does nothing.</summary>
public class ConsoleToGUI : Component
{
}
