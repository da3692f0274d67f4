using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Showcase;

/// <summary>Opens a drop-down's list when the showcase starts, so the screen shows it open.</summary>
public sealed class UIShowcaseOpenDropdown : Component
{
    /// <summary>The drop-down to open (this object's when not set).</summary>
    public Dropdown? Target;

    protected override void OnStart()
    {
        var dd = Target.IsAlive() ? Target : GetComponent<Dropdown>();
        dd?.Show();
    }
}
