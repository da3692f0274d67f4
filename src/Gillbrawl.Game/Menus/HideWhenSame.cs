using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Shows its object once a run: the first object that starts with <see cref="sh"/> stays, every
/// later one (the same screen after each battle) hides itself. With <see cref="funciti"/> it never hides.
/// </summary>
public class HideWhenSame : Component, IContentSelfCheck
{
    public StartHide? sh;

    /// <summary>Never hide.</summary>
    public bool funciti;

    private bool _warned;

    public string? Validate() => sh == null ? "sh: the shared StartHide asset is not set" : null;

    protected override void OnStart()
    {
        if (funciti) return;
        if (sh == null)
        {
            WarnOnce.Say(ref _warned, "HideWhenSame '" + Name + "': no StartHide asset is set (sh), so it shows every time.");
            return;
        }
        if (sh.Starid) Object.SetActive(false);
        else sh.Starid = true;
    }

    protected override void OnQuit()
    {
        if (sh != null) sh.Starid = false;
    }
}
