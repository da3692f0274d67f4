using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Shifts a row left by half its children: left padding = −(children ÷ 2), rounded toward zero (5 give −2).</summary>
public class CentralPadding : Component, IContentSelfCheck
{
    public HorizontalLayoutGroup? grup;

    private bool _warned;

    public string? Validate() => grup == null ? "grup: the row is not set" : null;

    protected override void OnFrame()
    {
        if (grup == null)
        {
            WarnOnce.Say(ref _warned, "CentralPadding '" + Name + "': no row is set (grup), so nothing is padded.");
            return;
        }
        float left = -(grup.Transform.ChildCount / 2);
        if (grup.Padding.Left == left) return;
        grup.Padding.Left = left;
        grup.SetDirty();
    }
}
