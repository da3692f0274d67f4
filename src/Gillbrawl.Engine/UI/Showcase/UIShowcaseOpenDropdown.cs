using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI.Showcase;

/// <summary>Opens a drop-down's list when the showcase starts, so the screen shows it open.</summary>
public sealed class UIShowcaseOpenDropdown : Component
{
    /// <summary>The drop-down to open (this object's when not set).</summary>
    public Dropdown? Target;

    protected internal override void OnStart()
    {
        var dd = Target.IsAlive() ? Target : GetComponent<Dropdown>();
        dd?.Show();
    }
}
