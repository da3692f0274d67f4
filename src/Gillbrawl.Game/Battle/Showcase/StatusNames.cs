using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>A label listing status effects by their names in the selected language ("Status:" and the effect's name in "GillbrawlMain").</summary>
public sealed class StatusNames : Component
{
    public List<StatusEffectBase> Effects = new();

    /// <summary>The text written; empty: the one on this object.</summary>
    public Text? Label;

    public const string Table = "GillbrawlMain";
    public const string KeyPrefix = "Status:";
    public const string Separator = ", ";

    private bool _written;
    private int _locale = -1;

    protected override void OnFrame()
    {
        var strings = World.GetSystem<StringTables>();
        if (strings == null || !strings.Initialization.IsDone) return;
        if (_written && _locale == strings.SelectedLocaleIndex) return;
        var label = Label.IsAlive() ? Label : Label = GetComponent<Text>();
        if (label == null) return;
        var names = new List<string>(Effects.Count);
        foreach (var e in Effects)
            if (e != null) names.Add(strings.Lookup(Table, KeyPrefix + e.Name));
        label.Content = string.Join(Separator, names);
        _written = true;
        _locale = strings.SelectedLocaleIndex;
    }
}
