using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>A HUD status icon that mirrors a world icon. So far the link the fighter base sets; the mirroring comes with the battle HUD widgets.</summary>
public class GriefFriend : Component
{
    /// <summary>The world icon's image to copy.</summary>
    public Image? Friend;
}
