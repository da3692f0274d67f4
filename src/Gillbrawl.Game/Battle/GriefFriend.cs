using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A HUD status icon that mirrors its world icon over the fighter: picture, colour and time bar.
/// Once the world icon is gone it keeps the last state until the icon itself is removed.
/// </summary>
public class GriefFriend : Component
{
    /// <summary>The world icon's image to copy (the fighter base sets it).</summary>
    public Image? Friend;

    /// <summary>Takes the colour of the copied bar's fill.</summary>
    public Image? andFriend;

    /// <summary>Also copy the time bar.</summary>
    public bool SliderBull = true;

    /// <summary>Hand the picture to this object's <see cref="ImageSettler"/> instead of setting the image.</summary>
    public bool IsSeler;

    protected override void OnFrame()
    {
        var friend = Friend;
        if (!friend.IsAlive() || friend.Object.IsDestroying()) return;
        var theirs = SliderBull ? friend.GetComponent<Slider>() : null;
        if (theirs != null)
        {
            var mine = GetComponentInParent<Slider>();
            if (mine != null)
            {
                mine.MaxValue = theirs.MaxValue;
                mine.Value = theirs.Value;
            }
        }
        if (!IsSeler)
        {
            var own = GetComponent<Image>();
            if (own != null)
            {
                own.Color = friend.Color;
                own.Sprite = friend.Sprite;
            }
        }
        else if (friend.Sprite != null && friend.Color.A > 0.1f)
        {
            var settler = GetComponent<ImageSettler>();
            if (settler != null) settler.tex = friend.Sprite;
        }
        if (theirs != null && andFriend != null)
        {
            var fill = theirs.FillRect != null ? theirs.FillRect.Object.GetComponent<Image>() : null;
            if (fill != null) andFriend.Color = fill.Color;
            andFriend.Sprite = friend.Sprite;
        }
    }
}
