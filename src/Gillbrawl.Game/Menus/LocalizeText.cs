using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Keeps a label in the chosen language: every <see cref="rate"/> seconds of game time (the first
/// at once) it shows the entry (<see cref="Table"/>, <see cref="Key"/>). Until the string tables
/// have started up the designer's text stays. A missing entry shows the lookup's missing-entry text.
/// </summary>
public class LocalizeText : Component, IContentSelfCheck
{
    public Text? txt;
    public string Table = "GillbrawlMain";
    public string Key = "";

    /// <summary>Seconds between refreshes.</summary>
    public float rate = 1f;

    private StringTables? _strings;
    private bool _warned;

    public string? Validate()
    {
        if (txt == null) return "txt: the text to fill is not set";
        if (string.IsNullOrEmpty(Table)) return "Table: empty";
        if (string.IsNullOrEmpty(Key)) return "Key: empty";
        if (!(rate > 0f)) return "rate: must be above 0 seconds";
        return null;
    }

    protected override void OnStart()
    {
        _strings = World.GetSystem<StringTables>();
        // At once as well: a panel opened while game time stands still (the bag) shows its labels.
        Refresh();
        InvokeRepeating(Refresh, 0f, rate > 0f ? rate : 1f);
    }

    protected override void OnEnabled()
    {
        if (_strings != null) Refresh();
    }

    /// <summary>Shows the entry now, when the tables are ready.</summary>
    public void Refresh()
    {
        if (txt == null)
        {
            WarnOnce.Say(ref _warned, "LocalizeText '" + Name + "': no text is set (txt), so '" + Key + "' is shown nowhere.");
            return;
        }
        var strings = _strings;
        if (strings == null) return;
        var init = strings.Initialization;
        if (!init.IsDone || !init.HasResult) return;
        var text = strings.Lookup(Table, Key);
        // Only a change is written: a new text makes the label measure itself again.
        if (!string.Equals(txt.Content, text, StringComparison.Ordinal)) txt.Content = text;
    }
}
