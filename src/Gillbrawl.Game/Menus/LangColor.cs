/*
 * Reads the language index from the shared settings record each frame and writes the matching
 * colour to the image, so a changed language shows without an event. A missing image, record or
 * colour leaves the tint as it is.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>Tints an image by the chosen language: colour <see cref="cl"/>[<c>LastLanguage</c>] of the published settings record.</summary>
public class LangColor : Component, IContentSelfCheck
{
    /// <summary>One colour per language index, in the language list's order.</summary>
    public List<Color> cl = new();

    public Image? gc;

    /// <summary>
    /// One flag per cause, so each warning is tracked apart from the others.
    /// </summary>
    private bool _warnedImage, _warnedRecord, _warnedIndex;

    public string? Validate() => gc == null ? "gc: the image to tint is not set" : null;

    protected override void OnFrame()
    {
        if (gc == null)
        {
            WarnOnce.Say(ref _warnedImage, "LangColor '" + Name + "': no image is set (gc), so nothing is tinted.");
            return;
        }
        var record = Preference.prefs;
        if (record == null)
        {
            WarnOnce.Say(ref _warnedRecord, "LangColor '" + Name + "': no settings record is loaded yet, so the colour stays.");
            return;
        }
        int i = record.LastLanguage;
        // The unsigned cast tests both bounds at once: -1 becomes 4294967295 and fails; with two
        // colours only 0 and 1 pass.
        if (cl == null || (uint)i >= (uint)cl.Count)
        {
            WarnOnce.Say(ref _warnedIndex, "LangColor '" + Name + "': no colour for language " + i + " (there are "
                + (cl?.Count ?? 0) + "), so the colour stays.");
            return;
        }
        gc.Color = cl[i];
    }
}
