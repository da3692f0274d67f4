using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Shows a line picked at random each time the object is shown (a loading tip): from
/// <see cref="RandomTextEnlis"/> under the locale "English (United States) (en-US)", from
/// <see cref="RandomText"/> otherwise. An empty list keeps the text (an empty English list uses the other).
/// </summary>
public class RandomTextOnEnable : Component, IContentSelfCheck
{
    /// <summary>The name of the locale that takes the English list.</summary>
    public const string EnglishLocaleName = "English (United States) (en-US)";

    /// <summary>Lines for every language but English.</summary>
    public List<string> RandomText = new();

    /// <summary>Lines for English (United States).</summary>
    public List<string> RandomTextEnlis = new();

    public Text? txt;

    private bool _warnedText, _warnedEmpty, _warnedEnglish;

    public string? Validate()
    {
        if (txt == null) return "txt: the text to fill is not set";
        if (RandomText == null || RandomText.Count == 0) return "RandomText: empty";
        return null;
    }

    protected override void OnEnabled()
    {
        if (txt == null)
        {
            WarnOnce.Say(ref _warnedText, "RandomTextOnEnable '" + Name + "': no text is set (txt), so no line is shown.");
            return;
        }
        var localeName = World.GetSystem<StringTables>()?.SelectedLocaleName ?? "";
        Log.Info(localeName + " Naisiku");
        var list = RandomText;
        if (localeName == EnglishLocaleName)
        {
            if (RandomTextEnlis != null && RandomTextEnlis.Count > 0) list = RandomTextEnlis;
            else WarnOnce.Say(ref _warnedEnglish, "RandomTextOnEnable '" + Name + "': no English lines, so the other list is used.");
        }
        if (list == null || list.Count == 0)
        {
            WarnOnce.Say(ref _warnedEmpty, "RandomTextOnEnable '" + Name + "': no lines to pick from, so the text stays.");
            return;
        }
        txt.Content = list[Random.Range(0, list.Count)] ?? "";
    }
}
