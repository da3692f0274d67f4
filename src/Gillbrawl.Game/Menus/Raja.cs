using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>Marks a child that <see cref="Persaingan6Raja"/> orders by its name, read as a number.</summary>
public class Raja : Component
{
}
