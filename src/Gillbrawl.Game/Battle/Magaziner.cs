using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>A HUD ammunition label of one skill button.</summary>
public class Magaziner : Component
{
    /// <summary>A magazine is shown: the controller leaves the button's cool-down dial alone.</summary>
    public bool IUsed;

    /// <summary>Nothing uses it yet.</summary>
    public Image? Proggres;

    public Text? txt;

    protected override void OnFrame()
    {
        // An unused label shows nothing (the text is emptied, not rebuilt, so this allocates nothing).
        if (!IUsed && txt != null && txt.Content.Length != 0) txt.Content = "";
    }
}
