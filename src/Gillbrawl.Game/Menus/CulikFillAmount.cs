/*
 * Each frame the source image's fill is copied onto this object's own image, so whatever drives
 * the source drives both.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>The image on this object takes the fill amount of <see cref="dua"/>.</summary>
public class CulikFillAmount : Component, IContentSelfCheck
{
    public Image? dua;

    private Image? _own;
    private bool _warned;

    public string? Validate() => dua == null ? "dua: the image to copy from is not set" : null;

    protected override void OnFrame()
    {
        // Searched again each frame until an image is found, then kept, so one added late still
        // gets the fill.
        _own ??= GetComponent<Image>();
        if (dua == null || _own == null)
        {
            WarnOnce.Say(ref _warned, "CulikFillAmount '" + Name + "': " + (dua == null ? "no image to copy from is set (dua)" : "there is no image on the object")
                + ", so nothing is filled.");
            return;
        }
        _own.FillAmount = dua.FillAmount;
    }
}
