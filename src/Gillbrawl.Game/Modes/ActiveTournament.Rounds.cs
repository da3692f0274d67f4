using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

// Drawing the bracket and playing its rounds, and handing a match over to the battle.
public partial class ActiveTournament
{
    // ---- drawing and rounds ------------------------------------------------------------------

    /// <summary>Draws and starts the next tournament: round 1, ending 15 days from now, saved.</summary>
    public void GenerateKampung()
    {
        if (tur == null || tur.Length == 0)
        {
            if (!_warnedNoTournaments) Log.Error("Tournament '" + Name + "': the list of tournaments (tur) is empty, so none can be drawn.");
            _warnedNoTournaments = true;
            return;
        }
        int index;
        if (Loaded) index = GetTur();
        else
        {
            index = IndexOf(Default);
            if (index < 0)
            {
                Log.Error("Tournament '" + Name + "': Default names '" + Default + "', which no tournament of tur carries; the first is drawn.");
                index = 0;
            }
        }
        var chosen = tur[index] ?? new Tournament();
        FightingTournament = TournamentBas.MakeThisFro(chosen, Random);
        FightingTournament.StartOn = WorldCalculator.NowTime(World.Clock.LocalNow) + RunMinutes;
        OnRound();
        TurnamenMingguSebelumnya = FightingTournament.Root;
        Save();
    }

    private int IndexOf(string identifier)
    {
        for (int i = 0; i < tur.Length; i++)
            if (tur[i] != null && tur[i].IdentifierName == identifier) return i;
        return -1;
    }

    /// <summary>The current round was won: the tournament moves to the next round and builds its stage.</summary>
    public void OnRound()
    {
        FightingTournament.ReachedLevel++;
        MakeDat();
    }

    /// <summary>Index of the running tournament in <see cref="tur"/>; 0 when none carries its identifier.</summary>
    public int ThisTur()
    {
        int i = IndexOf(FightingTournament.Root);
        return i < 0 ? 0 : i;
    }

    private Tournament? Current() => tur != null && tur.Length > 0 ? tur[ThisTur()] : null;

    /// <summary>A uniform draw among the tournaments whose identifier differs from the last one's; among all when none does.</summary>
    public int GetTur()
    {
        int others = 0;
        for (int i = 0; i < tur.Length; i++)
            if (tur[i]?.IdentifierName != TurnamenMingguSebelumnya) others++;
        if (others == 0) return Random.Range(0, tur.Length);
        int pick = Random.Range(0, others);
        for (int i = 0; i < tur.Length; i++)
        {
            if (tur[i]?.IdentifierName == TurnamenMingguSebelumnya) continue;
            if (pick-- == 0) return i;
        }
        return 0;
    }

    /// <summary>The opponent table of the current round.</summary>
    public EnemyListTournament? GetEnemyListOfCurrentStage() => RoundGenerator.TableOf(Current()?.EnemyList, FightingTournament.ReachedLevel);

    /// <summary>A random template of the current round's opponent table.</summary>
    public SceneObject? GetValidRandomEnemy() => RoundGenerator.DrawEnemy(GetEnemyListOfCurrentStage(), Random);

    /// <summary>The first three entries of <paramref name="obj"/>.</summary>
    public List<SceneObject> LimitEnemy(List<SceneObject> obj)
    {
        var result = new List<SceneObject>(3);
        for (int i = 0; obj != null && i < obj.Count && i < 3; i++) result.Add(obj[i]);
        return result;
    }

    /// <summary>Builds the current round's stage and keeps its stored form in the record (the file is written later).</summary>
    public void MakeDat()
    {
        var t = Current();
        if (t == null)
        {
            Log.Error("Tournament '" + Name + "': the list of tournaments (tur) is empty, so no round stage can be built.");
            return;
        }
        int r = FightingTournament.ReachedLevel;
        var stage = RoundGenerator.Build("Tournament '" + t.IdentifierName + "'", GetEnemyListOfCurrentStage(), r, t.LevelMap, t.AzimatList,
            t.AlwaysReward, t.BattleScene, r + " " + FightingTournament.Root, Random);
        if (stage == null) return;
        stage.IsTournament = true;
        var prizes = t.HadiahPasti;
        for (int i = 0; prizes != null && i < prizes.Length; i++)
        {
            if (prizes[i] == null || prizes[i].LootAt != r) continue;
            var choice = RoundGenerator.DrawChoice(prizes[i], Random);
            if (choice != null) stage.RewardWinFirst.Add(choice);
        }
        CurrentBattleData = stage;
        FightingTournament.bds = BattleDataSerialized.Serialize(stage);
    }

    // One button per round reached (at most every round); only the current one can be pressed
    // and carries the gold rim; the others show the won ribbon.
    private void RebuildRounds()
    {
        _buttonsFor = FightingTournament.ReachedLevel;
        for (int i = 0; i < _roundButtons.Count; i++) if (_roundButtons[i].IsAlive()) Destroy(_roundButtons[i]);
        _roundButtons.Clear();
        if (RepeatBtn == null || trnsfm == null) return;
        int reached = FightingTournament.ReachedLevel;
        int last = Math.Clamp(reached, 0, Math.Max(0, Current()?.PanjangPertarungan ?? 0));
        for (int n = 1; n <= last; n++)
        {
            var button = World.Instantiate(RepeatBtn, trnsfm);
            button.Name = "Babak " + n;
            _roundButtons.Add(button);
            var des = button.GetComponent<BattleSelectionDes>();
            if (des == null) continue;
            des.sas?.SetNumber(n);
            bool current = n == reached;
            if (des.tombol != null) des.tombol.Interactable = current;
            des.ituloh?.SetActive(!current);
            des.itulohd?.SetActive(current);
        }
    }

    /// <summary>The round buttons now shown, in order.</summary>
    internal IReadOnlyList<SceneObject> RoundButtons => _roundButtons;

    /// <summary>The prize cards now shown, in order.</summary>
    internal IReadOnlyList<SceneObject> Cards => _cards;

    // ---- the hand-over -----------------------------------------------------------------------

    // The round's slot with the stage cut to its three opponents.
    private Tenar? Slot()
    {
        if (CurrentBattleData == null) MakeDat();
        var stage = CurrentBattleData;
        if (stage == null)
        {
            if (!_warnedNoStage) Log.Warning("Tournament '" + Name + "': there is no round stage yet, so the round cannot be handed over.");
            _warnedNoStage = true;
            return null;
        }
        nardi = new Tenar { Root = FightingTournament.Root };
        _trimmed.Clear();
        _trimmed.AddRange(LimitEnemy(stage.EnemyTable));
        stage.EnemyTable.Clear();
        stage.EnemyTable.AddRange(_trimmed);
        nardi.battle = stage;
        return nardi;
    }

    /// <summary>Hands the round's stage to the team panel, three against three.</summary>
    public void SetBattle()
    {
        var slot = Slot();
        if (slot == null) return;
        if (sel == null)
        {
            if (!_warnedNoPanel) Log.Warning("Tournament '" + Name + "': the team panel (sel) is not set, so the round cannot start.");
            _warnedNoPanel = true;
            return;
        }
        // The team panel is shared with the village menu: a village two-against-two stage must not leave it at two.
        sel.Is2VS2 = false;
        OpenParents(sel.Object, _opened);
        sel.SetFight(slot.battle!, slot);
    }

    // The team panel sits on the village screen: a round opens that screen beneath it, and closes
    // it again once the panel is closed without a fight.
    internal static void OpenParents(SceneObject panel, List<SceneObject> opened)
    {
        for (var t = panel.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.ActiveSelf) continue;
            t.Object.SetActive(true);
            opened.Add(t.Object);
        }
    }

    internal static void CloseOpened(BattleSelection? panel, List<SceneObject> opened)
    {
        if (opened.Count == 0 || (panel.IsAlive() && panel!.Object.ActiveSelf)) return;
        for (int i = 0; i < opened.Count; i++) if (opened[i].IsAlive()) opened[i].SetActive(false);
        opened.Clear();
    }

    /// <summary>"Bertarung!": the team panel while stamina remains; otherwise the stamina notice.</summary>
    [Bindable]
    public void CheackStamina()
    {
        if (StaminaGate.Allows(World, "Tournament '" + Name + "'", ref _warnedNoMenu, StaminaHabisIndicator)) SetBattle();
    }

    /// <summary>Opening the screen: the round's slot goes to the next-battle carrier and the round prizes are listed.</summary>
    [Bindable]
    public void Setturrr()
    {
        var slot = Slot();
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        if (slot != null && carrier != null)
        {
            carrier.nextbattle = slot.battle;
            carrier.kampung = slot;
        }
        Desettle();
        var t = Current();
        if (t?.HadiahPasti == null || RepeatRewardTournamentOBJ == null || RepeatRewardTournamentTRF == null) return;
        for (int i = 0; i < t.HadiahPasti.Length; i++)
        {
            var prize = t.HadiahPasti[i];
            var shown = prize?.Barang?.array is { Count: > 0 } choices ? choices[0] : null;
            if (shown?.item == null) continue;
            var card = World.Instantiate(RepeatRewardTournamentOBJ, RepeatRewardTournamentTRF);
            _cards.Add(card);
            card.GetComponent<TournamentRewardCard>()?.Show(shown, prize!.LootAt);
        }
    }

    /// <summary>Closing the screen: the prize cards go.</summary>
    [Bindable]
    public void Desettle()
    {
        for (int i = 0; i < _cards.Count; i++) if (_cards[i].IsAlive()) Destroy(_cards[i]);
        _cards.Clear();
        if (RepeatRewardTournamentTRF == null) return;
        for (int i = 0; i < RepeatRewardTournamentTRF.ChildCount; i++)
        {
            var child = RepeatRewardTournamentTRF.GetChild(i).Object;
            if (child.GetComponent<TournamentRewardCard>() != null) Destroy(child);
        }
    }
}
