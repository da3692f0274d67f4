using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>A marker the charge templates carry; it does nothing by itself.</summary>
public class InitOrionCharge : Component
{
}
