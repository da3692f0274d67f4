using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Balance;

/// <summary>
/// Answers a team battle's pick panel as a player does, one press a frame: the panel's
/// "Pilih Ikan" opens the card screen, the first card whose fish still stands is tapped, and
/// the screen's one "Pilih" confirms it.
/// </summary>
public sealed class CampaignPicker
{
    // A card screen takes a frame or two to come up: the panel is not pressed again meanwhile.
    private const int PressGap = 30, FirstWait = 60;

    private Button? _confirm;
    private int _frame, _lastPanelPress = -1000, _panelSince = int.MaxValue;

    public void Frame(GameManager gm, SceneObject panel)
    {
        _frame++;
        if (_panelSince > _frame) _panelSince = _frame;
        if (_confirm != null)
        {
            if (_confirm.IsInteractable) _confirm.Press();
            _confirm = null;
            return;
        }
        var screen = PemilihanKartu.AwaitingTap(panel);
        if (screen == null)
        {
            // A screen already up with a card highlighted waits for the controller to know the
            // team; its confirmation lights then. Opening another screen meanwhile would stack them.
            var open = OpenScreen(panel);
            if (open != null)
            {
                if (open.Konfirmasi is { IsInteractable: true } ready) ready.Press();
                return;
            }
            if (_frame - _lastPanelPress < PressGap || _frame - _panelSince < FirstWait) return;
            var pick = panel.GetComponentInChildren<Button>();
            if (pick != null && pick.IsInteractable)
            {
                pick.Press();
                _lastPanelPress = _frame;
            }
            return;
        }
        var card = screen.FirstStandingCard();
        if (card == null) return;
        card.Press();
        _confirm = screen.Konfirmasi;
    }

    // The last pick screen the panel opened, while it is up.
    private static PemilihanKartu? OpenScreen(SceneObject panel)
    {
        var copier = panel.GetComponentInChildren<TemplateCopier>();
        var screen = copier?.Last.IsAlive() == true ? copier.Last!.GetComponentInChildren<PemilihanKartu>() : null;
        return screen != null && screen.Object.ActiveInHierarchy ? screen : null;
    }
}
