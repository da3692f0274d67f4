using Gillbrawl.Engine.Animation;

namespace Gillbrawl.Game.Skills;

/// <summary>A state hook that does nothing; controllers may attach it to a state.</summary>
public class UpDator : StateBehaviour
{
}
