using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Modes;

/// <summary>The display of one team slot of the pre-fight panel: picture, name and level.</summary>
public class Cupang3Button : Component
{
    public ImageSettler? icon;

    public new Text? Name;

    public Text? Lv;

    /// <summary>Shows <paramref name="tex"/>, <paramref name="nam"/> and "LV " followed by <paramref name="lv"/>.</summary>
    public void Restart(Picture? tex, string nam, string lv)
    {
        if (icon != null)
        {
            icon.tex = tex;
            icon.Apply();
        }
        if (Name != null) Name.Content = nam;
        if (Lv != null) Lv.Content = "LV " + lv;
    }
}
