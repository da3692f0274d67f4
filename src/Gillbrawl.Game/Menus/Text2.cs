using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Shows <see cref="Awalan"/> followed by the text of <see cref="lain"/> in <see cref="ini"/>; with <see cref="SekalianKolor"/> its colour too.</summary>
public class Text2 : Component, IContentSelfCheck
{
    public Text? ini;
    public Text? lain;

    /// <summary>Copy the colour too.</summary>
    public bool SekalianKolor;

    /// <summary>The prefix.</summary>
    public string Awalan = "";

    // The joined text is built again only when a part changed, so a steady frame allocates nothing.
    private string? _source, _prefix, _joined;
    private bool _warned;

    public string? Validate()
    {
        if (ini == null) return "ini: the text to fill is not set";
        if (lain == null) return "lain: the text to copy is not set";
        return null;
    }

    protected override void OnFrame()
    {
        if (ini == null || lain == null)
        {
            WarnOnce.Say(ref _warned, "Text2 '" + Name + "': " + (ini == null ? "no text to fill is set (ini)" : "no text to copy is set (lain)") + ", so nothing is copied.");
            return;
        }
        var source = lain.Content ?? "";
        var prefix = Awalan ?? "";
        if (!ReferenceEquals(source, _source) || !ReferenceEquals(prefix, _prefix) || _joined == null)
        {
            _source = source;
            _prefix = prefix;
            _joined = prefix.Length == 0 ? source : prefix + source;
        }
        ini.Content = _joined;
        if (SekalianKolor) ini.Color = lain.Color;
    }
}
