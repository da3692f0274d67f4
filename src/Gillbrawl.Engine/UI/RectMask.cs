using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>Clips what its descendants draw, and where they can be hit, to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
