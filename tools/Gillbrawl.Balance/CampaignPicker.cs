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
        // The panel's button makes a fresh card screen each time it is pressed; the last is the one shown.
        var copier = panel.GetComponentInChildren<TemplateCopier>();
        var screen = copier?.Last.IsAlive() == true ? copier.Last!.GetComponentInChildren<PemilihanKartu>() : null;
        if (screen == null || !screen.Object.ActiveInHierarchy || screen.x >= 0)
        {
            if (_frame - _lastPanelPress < PressGap || _frame - _panelSince < FirstWait) return;
            var open = panel.GetComponentInChildren<Button>();
            if (open != null && open.IsInteractable)
            {
                open.Press();
                _lastPanelPress = _frame;
            }
            return;
        }
        for (int k = 0; k < screen.boo.Count; k++)
        {
            if (!Standing(screen, k)) continue;
            var outline = screen.boo[k]?.Transform.Parent?.Object;
            var card = outline?.GetComponent<Button>();
            if (card == null || !card.IsInteractable) continue;
            card.Press();
            _confirm = screen.Konfirmasi;
            return;
        }
    }

    private static bool Standing(PemilihanKartu screen, int slot)
    {
        for (int n = 0; n < screen.player.Count; n++)
            if (screen.player[n] != null && screen.player[n].From == slot) return !screen.player[n].HasDied;
        return false;
    }
}
