using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>A jump of <see cref="Range"/> units along the object's own right (its facing).</summary>
public class TeleportRanged : Component
{
    public float Range = 15f;

    [Bindable]
    public void SetTeleportaaa() => Transform.Position += Transform.Right * Range;
}
