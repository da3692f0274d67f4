using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The tile behind a fish's icon on an item button: the frame of the fish's rarity (one picture
/// per rarity number in <see cref="frames"/>); other items keep the image's own picture.
/// </summary>
public class RarityFrame : Component
{
    /// <summary>The button whose entry is shown.</summary>
    public TavoItemDisplayInven? display;

    /// <summary>The tile to paint.</summary>
    public Image? image;

    /// <summary>One frame per rarity, in rarity order (Common first).</summary>
    public Picture?[] frames = Array.Empty<Picture?>();

    private int _shown = int.MinValue;
    private Picture? _own;
    private bool _ownTaken;

    protected override void OnFrame()
    {
        if (display == null || image == null) return;
        if (!_ownTaken)
        {
            _own = image.Sprite;
            _ownTaken = true;
        }
        int rarity = display.item?.item is CupangCharacter fish ? (int)fish._Rarity : -1;
        if (rarity == _shown) return;
        _shown = rarity;
        image.Sprite = rarity >= 0 && rarity < frames.Length && frames[rarity] != null ? frames[rarity] : _own;
    }
}
