using Gillbrawl.Engine.Scenes;

// Classes whose names clash with registered ones, for the registry's duplicate checks.
namespace Gillbrawl.Engine.Tests.Content.Other;

public class Mover : Component
{
}

public class Camera : Component
{
}

public class Template : Asset
{
}

public sealed class Lunge : Move
{
}
