using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>A poison marker on templates; it has no behaviour of its own.</summary>
public class Racun : Component
{
}
