using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>The loading screen the launcher puts over everything while the next scene loads.</summary>
public class LoadingScreen : Component
{
    /// <summary>The progress bar, 0 to 1.</summary>
    public Slider? Prog;

    /// <summary>The progress as a percentage ("50%").</summary>
    public Text? Progg;
}
