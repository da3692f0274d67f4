/*
 * Routes the last tapped stage slot by its game mode. SelectAct sends solo and team modes through
 * OpenPanel to a BattleSelection; other modes go through SetFight into the NextScene carrier, and
 * then the launcher loads the scene. The slot travels with its stage, because its flags are what
 * ConvertAToU copies into the saved progress.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

// Handing a tapped stage over to its pre-fight panel or straight to its scene.
public partial class BattleKampung
{
    // ---- the stage hand-over -------------------------------------------------------------------

    /// <summary>Confirms the stage last tapped: the pre-fight panel of its mode, or straight to its scene.</summary>
    [Bindable]
    public void SelectAct()
    {
        var slot = SelectedAct;
        var stage = slot?.battle;
        if (slot == null || stage == null)
        {
            if (!_warnedNoAct) Log.Warning("Village menu: no stage has been tapped, so there is nothing to start.");
            _warnedNoAct = true;
            return;
        }
        switch (stage.mode)
        {
            case BattleData.GameMode.Battle:
            case BattleData.GameMode.EndlessBattle:
                OpenPanel(selector, stage, slot, team: false);
                break;
            case BattleData.GameMode.Raid:
            case BattleData.GameMode.Vs3:
            case BattleData.GameMode.Vs2:
                // The team panel keeps this flag between uses, so it is set before each opening;
                // otherwise a Raid opened after a Vs2 stage would still be two against two.
                if (selector3vs3 != null) selector3vs3.Is2VS2 = stage.mode == BattleData.GameMode.Vs2;
                OpenPanel(selector3vs3, stage, slot, team: true);
                break;
            default:
                // The carrier is filled before the scene change is requested. This path has no
                // Hakku check and leaves Started as it is.
                SetFight(stage, slot);
                if (fb == null)
                {
                    if (!_warnedNoLauncher) Log.Warning("Village menu: no launcher is set (fb), so the stage cannot start.");
                    _warnedNoLauncher = true;
                    return;
                }
                fb.LoadScene(stage.Scene);
                break;
        }
    }

    private void OpenPanel(BattleSelection? panel, BattleData stage, Tenar slot, bool team)
    {
        if (panel == null)
        {
            if (!_warnedNoPanel) Log.Warning("Village menu: the pre-fight panel for " + stage.mode + " is not set, so the stage cannot start.");
            _warnedNoPanel = true;
            return;
        }
        // At 0 only the panel's notice appears and the slot stays untouched; 1 is enough to pass.
        if (Hakku < 1)
        {
            panel.Notif?.SetActive(true);
            return;
        }
        panel.SetFight(stage, slot);
        // Set only after the hand-over, so a refused opening does not count as started.
        if (team) slot.Started = true;
    }

    /// <summary>Stores the slot and the stage in the scene's next-battle carrier.</summary>
    public void SetFight(BattleData battle, Tenar b)
    {
        // The static reference can be unset or point to a destroyed carrier, hence the search as
        // fallback.
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        if (carrier == null)
        {
            Log.Error("Village menu: the scene has no NextScene, so the stage cannot be carried to the battle.");
            return;
        }
        carrier.kampung = b;
        carrier.nextbattle = battle;
    }

    /// <summary>Marks the slot started.</summary>
    public void ShowDialouge(Tenar dipertunjukan) => dipertunjukan.Started = true;

    /// <summary>Sets every village's stage slots' root to the village's name.</summary>
    [DesignerCommand("PerbaikiKetenaran")]
    public void PerbaikiKetenaran()
    {
        // ConvertUToA matches records by root and slot index, so records saved under a different
        // root no longer apply.
        for (int i = 0; i < Perdandingan.Length; i++) Perdandingan[i]?.PerbaikiKetenaran();
    }
}
