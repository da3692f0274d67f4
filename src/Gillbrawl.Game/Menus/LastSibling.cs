using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Keeps a panel last among its siblings, so it draws over them (notices over what later code adds).</summary>
public class LastSibling : Component, IContentSelfCheck
{
    public RectTransform? panelRectTransform;

    private bool _warned;

    public string? Validate() => panelRectTransform == null ? "panelRectTransform: the panel is not set" : null;

    protected override void OnFrame()
    {
        if (panelRectTransform == null)
        {
            WarnOnce.Say(ref _warned, "LastSibling '" + Name + "': no panel is set (panelRectTransform), so nothing is brought forward.");
            return;
        }
        var t = panelRectTransform.Transform;
        var parent = t.Parent;
        // Only a move when needed: reordering marks the layout dirty.
        if (parent != null && t.SiblingIndex != parent.ChildCount - 1) t.SetAsLastSibling();
    }
}
