using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

// The per-frame step (HUD dials, the clock and its panels, the start of a round), the pick of a
// team fish and the HUD buttons. A steady frame allocates nothing: the fighters are found through
// the world's per-class registry and no text is built.
public partial class GameManager
{
    /// <summary>The clock step that sets the team's portraits, in seconds.</summary>
    public const float FacesTime = 0.1f;

    protected override void OnFrame()
    {
        // 1. The dials of the attack and skill buttons.
        if (Live(player))
        {
            var mv = PlayerMovement();
            if (mv != null)
            {
                Fill(PlayerATK, mv.Cod, mv.AttackCD);
                if (Mag1 == null || !Mag1.IUsed) Fill(PlayerSK1, mv.SK1CDR, mv.SK1CD);
                if (Mag2 == null || !Mag2.IUsed) Fill(PlayerSK2, mv.SK2CDR, mv.SK2CD);
                if (Mag3 == null || !Mag3.IUsed) Fill(PlayerSK3, mv.SK3CDR, mv.SK3CD);
            }
        }
        else
        {
            player = FindLive<PlayerBehaviour>();
        }

        // 2.
        if (StatDebug)
        {
            var ps = Live(player) ? player!.GetComponent<CharacterAttribution>() : null;
            var es = Live(enemy) ? enemy!.GetComponent<CharacterAttribution>() : null;
            if (ps != null) PlayerAtkDMG?.SetNumber(ps.BaseDMG);
            if (es != null) EnemyAtkMG?.SetNumber(es.BaseDMG);
        }

        // 3.
        if (DropsChanged()) tl = WorldCalculator.MergeLoot(LevelDrop);

        // 4.
        Waktu += Time.DeltaTime;

        // 5.
        if (!Live(player)) ClearIcons(StatusVXHoldP);
        if (!Live(enemy)) ClearIcons(StatusVXHoldEnemy);

        // 6. The one-frame branch after a team intro: Raid shows its team on the HUD.
        if (!_clockFacesDone && Waktu >= FacesTime && !Stritad)
        {
            _clockFacesDone = true;
            if (!IsTeamMode)
            {
                var team = TeamRecord();
                if (team != null)
                {
                    Show(PlayerFace1, IconOfSlot(team, 0));
                    Show(PlayerFace, IconOfSlot(team, 1));
                    Show(PlayerFace2, IconOfSlot(team, 2));
                }
            }
            Stritad = true;
        }

        // 7. The panels by the clock. In team modes only both fighters start a round, and the
        // panels follow the clock even after it started.
        var mode = Mode;
        if (mode == BattleData.GameMode.Vs3)
        {
            if (!Gurane)
            {
                if (Waktu > VersusTime)
                {
                    VERSUS3?.SetActive(true);
                    VersusPanel?.SetActive(false);
                }
                if (Waktu > VersusTime + PrepareTime)
                {
                    PreparePanel?.SetActive(false);
                    Gurane = true;
                }
            }
        }
        else if (!RoundStarted || mode == BattleData.GameMode.Vs2)
        {
            if (Waktu > VersusTime) VersusPanel?.SetActive(false);
            if (Waktu > VersusTime + PrepareTime)
            {
                PreparePanel?.SetActive(false);
                if (mode != BattleData.GameMode.Vs2) RoundStarted = true;
            }
        }

        // 8.
        if (IsTeamMode && Live(player) && Live(enemy))
        {
            RoundStarted = true;
            VERSUS3?.SetActive(false);
        }
    }

    /// <summary>
    /// Picks team slot <paramref name="i"/> for the coming round; bound to the pick panel's
    /// buttons. Ignored when no team entry has that slot, when it has fallen, once a fish is
    /// picked, or while the round is decided. While a player fighter lives or is on its way, a
    /// pick only closes the pick panel.
    /// </summary>
    [Bindable]
    public void SelectCupang(int i)
    {
        if (CupangSelected || RoundWinned) return;
        InGameCupang? entry = null;
        for (int n = 0; n < PlayerSes.Count; n++)
        {
            if (PlayerSes[n] != null && PlayerSes[n].From == i)
            {
                entry = PlayerSes[n];
                break;
            }
        }
        if (entry == null || entry.HasDied) return;
        if (Live(player) || _playerSpawning)
        {
            VERSUS3?.SetActive(false);
            return;
        }
        var launcher = Launcher();
        var team = launcher?.io;
        var fish = team != null ? SlotRecord(team, i) : null;
        if (fish == null) return; // the record changed under the team: nothing to pick
        PU = entry;
        Log.Info(Text.Invariant(i));
        Stritad = true;
        team!.CupangName = fish;
        launcher!.SaveGame(team);
        VERSUS3?.SetActive(false);
        StartRoutine(SpawnPlayer());
        CupangSelected = true;
    }

    /// <summary>Puts the player fighter's three skill icons on the skill buttons.</summary>
    public void SetIcon()
    {
        var mv = Live(player) ? PlayerMovement() : null;
        Setall(PlayerSK1, mv?.Skill1Image);
        Setall(PlayerSK2, mv?.Skill2Image);
        Setall(PlayerSK3, mv?.Skill3Image);
    }

    /// <summary>Every direct child with an image of the (hold) button above <paramref name="Imaji"/> shows <paramref name="Seto"/>, or <see cref="NullFill"/> without one.</summary>
    public void Setall(Image? Imaji, Picture? Seto)
    {
        var from = Imaji?.Object.Transform.Parent?.Object;
        // The battle's buttons are hold buttons; a plain button serves as well.
        Component? above = from?.GetComponentInParent<HoldButton>(includeInactive: true);
        above ??= from?.GetComponentInParent<Button>(includeInactive: true);
        if (above == null) return;
        var picture = Seto ?? NullFill;
        var t = above.Object.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var image = t.GetChild(i).Object.GetComponent<Image>();
            if (image != null) image.Sprite = picture;
        }
    }

    /// <summary>The HUD attack button: the player fighter's basic attack (through the fighter, which waits for the round).</summary>
    [Bindable]
    public void SetBasicAttack()
    {
        if (Live(player)) player!.BaseAttack();
    }

    /// <summary>A HUD skill button: the player fighter's skill <paramref name="Control"/> (1 to 3), through the fighter as the attack.</summary>
    [Bindable]
    public void SetPlayerSkill(int Control)
    {
        if (Live(player)) player!.ATKSKill(Control);
    }

    private Movement? PlayerMovement()
    {
        if (!ReferenceEquals(_movementOf, player) || !_playerMovement.IsAlive())
        {
            _movementOf = player;
            _playerMovement = player!.GetComponent<Movement>();
        }
        return _playerMovement;
    }

    private static void Fill(Image? dial, float remaining, float cooldown)
    {
        if (dial != null) dial.FillAmount = cooldown > 0 ? remaining / cooldown : 0f;
    }

    private T? FindLive<T>() where T : Component
    {
        foreach (var c in World.Scan<T>())
            if (!c.DestroyRequested && !c.Object.DestroyRequested) return c;
        return null;
    }

    private bool DropsChanged()
    {
        var drops = LevelDrop;
        int count = drops?.Count ?? 0;
        bool changed = count != _mergedFrom.Count;
        for (int i = 0; !changed && i < count; i++) changed = !ReferenceEquals(drops![i], _mergedFrom[i]);
        if (!changed) return false;
        _mergedFrom.Clear();
        for (int i = 0; i < count; i++) _mergedFrom.Add(drops![i]);
        return true;
    }
}
