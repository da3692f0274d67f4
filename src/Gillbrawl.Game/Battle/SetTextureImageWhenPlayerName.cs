using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>Swaps its image's picture and colour while the player's profile name is exactly <see cref="Name"/> (case counts).</summary>
public class SetTextureImageWhenPlayerName : Component
{
    public new string Name = "BoxTern";

    /// <summary>Shown on a match.</summary>
    public Picture? ImageMage;

    public Color col = Color.White;

    /// <summary>The image's own picture, kept when this starts.</summary>
    public Picture? oldCol;

    /// <summary>The image's own colour, kept when this starts.</summary>
    public Color NwCol = Color.White;

    private Image? _image;

    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        if (_image == null) return;
        oldCol = _image.Sprite;
        NwCol = _image.Color;
    }

    protected override void OnFrame()
    {
        if (_image == null) return;
        bool match = PlayerName() is { } name && string.Equals(name, Name, StringComparison.Ordinal);
        _image.Sprite = match ? ImageMage : oldCol;
        _image.Color = match ? col : NwCol;
    }

    /// <summary>
    /// The player's name: of the record the menu loaded (it stays loaded across scenes, and a rename
    /// writes into it), else of the live settings component's own record; none without either, and
    /// the image keeps its own picture.
    /// </summary>
    private static string? PlayerName()
    {
        if (Preference.prefs != null) return Preference.prefs.Name;
        var settings = Preference.Setingan;
        return settings.IsAlive() ? settings!.pref?.Name : null;
    }
}
