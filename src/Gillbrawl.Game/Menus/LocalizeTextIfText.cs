using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Translates a placeholder that code fills later: each frame once the string tables are ready,
/// the text becomes the entry (<see cref="Table"/>, <see cref="Key"/>) only while it still reads
/// <see cref="From"/> or <see cref="From2"/>; anything code wrote stays.
/// </summary>
public class LocalizeTextIfText : Component, IContentSelfCheck
{
    public Text? Texts;

    /// <summary>The second source text that may be replaced.</summary>
    public string From2 = "";

    /// <summary>The first source text that may be replaced.</summary>
    public string From = "";

    public string Table = "GillbrawlMain";
    public string Key = "";

    private StringTables? _strings;
    private bool _warned;

    public string? Validate()
    {
        if (Texts == null) return "Texts: the text to fill is not set";
        if (string.IsNullOrEmpty(Table)) return "Table: empty";
        if (string.IsNullOrEmpty(Key)) return "Key: empty";
        return null;
    }

    protected override void OnStart() => _strings = World.GetSystem<StringTables>();

    protected override void OnFrame()
    {
        if (Texts == null)
        {
            WarnOnce.Say(ref _warned, "LocalizeTextIfText '" + Name + "': no text is set (Texts), so '" + Key + "' is shown nowhere.");
            return;
        }
        var strings = _strings;
        if (strings == null) return;
        var init = strings.Initialization;
        if (!init.IsDone || !init.HasResult) return;
        var s = strings.Lookup(Table, Key);
        var now = Texts.Content;
        if (string.Equals(now, s, StringComparison.Ordinal)) return;
        if (string.Equals(now, From, StringComparison.Ordinal) || string.Equals(now, From2, StringComparison.Ordinal))
            Texts.Content = s;
    }
}
