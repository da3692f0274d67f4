using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Battle;

/// <summary>A HUD status icon that mirrors a world icon every frame: its picture and colour, and its bar.</summary>
public class GriefFriend : Component
{
    /// <summary>The world icon's image to copy; the fighter base sets it.</summary>
    public Image? Friend;

    /// <summary>Receives the colour of the copied bar's fill.</summary>
    public Image? andFriend;

    /// <summary>Also copy the bar.</summary>
    public bool SliderBull = true;

    /// <summary>Hand the picture to the object's <see cref="ImageSettler"/> instead of setting the image.</summary>
    public bool IsSeler;

    private Image? _friendSeen;
    private Slider? _friendBar, _ownBar;
    private Image? _friendFill, _ownImage;
    private ImageSettler? _settler;

    protected override void OnFrame()
    {
        var friend = Friend;
        if (!friend.IsAlive()) return;
        if (!ReferenceEquals(friend, _friendSeen))
        {
            _friendSeen = friend;
            _friendBar = friend.GetComponent<Slider>();
            _friendFill = _friendBar?.FillRect?.GetComponent<Image>();
            _ownBar = GetComponentInParent<Slider>(includeInactive: true);
            _ownImage = GetComponent<Image>();
            _settler = GetComponent<ImageSettler>();
        }
        if (SliderBull && _ownBar.IsAlive() && _friendBar.IsAlive())
        {
            _ownBar.MaxValue = _friendBar.MaxValue;
            _ownBar.Value = _friendBar.Value;
        }
        if (!IsSeler)
        {
            if (_ownImage.IsAlive())
            {
                _ownImage.Color = friend.Color;
                _ownImage.Sprite = friend.Sprite;
            }
        }
        else if (friend.Sprite != null && friend.Color.A > 0.1f && _settler.IsAlive())
        {
            _settler.tex = friend.Sprite;
        }
        if (SliderBull && andFriend.IsAlive() && _friendFill.IsAlive())
        {
            andFriend.Color = _friendFill.Color;
            andFriend.Sprite = friend.Sprite;
        }
    }
}
