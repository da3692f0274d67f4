using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The result carrier of a battle scene, reachable as <see cref="bs"/>: takes the stage slot and
/// round from the next-battle carrier, survives the change back to "Menu Awal" and books the
/// outcome there once (rewards, stage slot, tower floor, battle counters), then goes.
/// </summary>
public class BattleSession : Component
{
    /// <summary>The scene in which outcomes are booked.</summary>
    public const string MenuScene = "Menu Awal";

    /// <summary>Seconds until the carrier goes once its booking is done.</summary>
    public const float BookedDelay = 0.3f;

    /// <summary>Seconds until the carrier goes at the latest once the village menu is found.</summary>
    public const float LastDelay = 10f;

    /// <summary>The battle was won.</summary>
    public bool Won;

    /// <summary>The battle was lost.</summary>
    public bool Lose;

    /// <summary>Designer-set: the controller's result is not read, and a lost village stage is not marked.</summary>
    public bool AlwaysWon;

    /// <summary>The tournament round when the battle began.</summary>
    public int Rich;

    /// <summary>The stage slot being played.</summary>
    public Tenar kampung = new();

    /// <summary>Nothing reads it.</summary>
    public Loot[] RewardWin1 = Array.Empty<Loot>();

    /// <summary>Rewards of a repeated win, written by the battle controller.</summary>
    public Loot[] RewardWin = Array.Empty<Loot>();

    /// <summary>Rewards of a first win, written by the battle controller.</summary>
    public Loot[] RewardWinFirst = Array.Empty<Loot>();

    /// <summary>The live result carrier.</summary>
    public static BattleSession? bs;

    /// <summary>The tournament, found in the main menu.</summary>
    public ActiveTournament? tour;

    /// <summary>The village menu, found in the main menu.</summary>
    public BattleKampung? bk;

    /// <summary>The rewards have been granted.</summary>
    public bool AditItm;

    /// <summary>The tournament round, tower floor or tournament-kind loss has been booked.</summary>
    public bool Adit;

    /// <summary>The save of inventory and stage progress has run.</summary>
    public bool Savid;

    /// <summary>The tower, found in the main menu.</summary>
    public ChampionTower? ct;

    // The progress file is applied once per carrier: re-applying the list read at the visit's
    // start every frame would revert flags set since (a team stage's Started).
    private bool _progressApplied;
    private bool _moved;
    private long _due = long.MaxValue;

    static BattleSession() => EngineStatics.Register(static () => bs = null);

    protected override void OnStart()
    {
        // The carrier that came over with the stage; a scene's own duplicate removes itself unpublished.
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        if (carrier != null)
        {
            kampung = carrier.kampung;
            Rich = carrier.Round;
        }
        World.KeepAcrossLoads(Object);
        bs = this;
    }

    /// <summary>Clears <see cref="Won"/> and <see cref="AlwaysWon"/>.</summary>
    [Bindable]
    public void DisableWin()
    {
        Won = false;
        AlwaysWon = false;
    }

    private BattleData? Stage => kampung?.battle;

    /// <summary>Village-kind: neither a tournament nor a tower stage, or a tower floor (which carries the other naming).</summary>
    public static bool IsVillageKind(BattleData? stage) =>
        stage == null || (!stage.IsTournament && !stage.IsTower) || stage.AlternateNaming;

    protected override void OnFrame()
    {
        if (!bs.IsAlive()) bs = this;
        ReadResult();

        var inventory = TavoInventory.FindLive();
        if (inventory == null || inventory.SceneName != MenuScene) return;

        if (Won) BookWin();
        else if (Lose) BookLoss();
        else
        {
            if (bk.IsAlive()) Leave(BookedDelay);
            else bk = World.FindFirst<BattleKampung>();
        }

        if (!bk.IsAlive()) bk = World.FindFirst<BattleKampung>();
        if (bk.IsAlive() || ct.IsAlive() || tour.IsAlive())
        {
            MoveIntoMenu();
            if (bk.IsAlive()) Leave(LastDelay);
        }
    }

    private void ReadResult()
    {
        if (AlwaysWon) return;
        var controller = GameManager.instance;
        if (!controller.IsAlive()) return;
        var mode = Stage?.mode ?? BattleData.GameMode.Battle;
        if (mode is BattleData.GameMode.Raid or BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2)
        {
            Won = controller!.WonRoundedBattle;
            Lose = controller.LoseRoundedBattle;
        }
        else if (controller!.RoundWinned)
        {
            // Once set a flag stays: a round won, then one lost, is a won battle.
            if (controller.RoundPlayerSideWin) Won = true;
            else Lose = true;
        }
    }

    private void BookWin()
    {
        var stage = Stage;

        // The boss of the day pays its own rewards on every win, whether or not it still stands
        // for the tournament's round (its slot is never marked, so they are always the first-win ones).
        if (stage is { IsDaily: true }) GrantRewards();

        // Tournament: the round fought is still the tournament's round: rewards, and the advance once.
        if (!tour.IsAlive()) tour = World.FindFirst<ActiveTournament>();
        if (tour != null)
        {
            if (stage != null && stage.IsTournament && Rich == tour.FightingTournament.ReachedLevel)
            {
                GrantRewards();
                if (!Adit)
                {
                    RaiseCounters(9);
                    tour.OnRound();
                    tour.Save();
                    Leave(BookedDelay);
                    Adit = true;
                }
            }
            MoveIntoMenu();
        }

        // Tower: rewards for any won stage; a floor climbs once.
        if (!ct.IsAlive()) ct = World.FindFirst<ChampionTower>();
        if (ct != null)
        {
            GrantRewards();
            if (stage != null && stage.IsTower && !Adit)
            {
                ct.Win();
                RaiseCounters(6);
                Leave(BookedDelay);
                Adit = true;
            }
            MoveIntoMenu();
        }

        // Village: the slot completed once, its progress saved.
        if (!bk.IsAlive()) bk = World.FindFirst<BattleKampung>();
        if (IsVillageKind(stage) && bk != null)
        {
            var progress = ApplyProgress();
            if (progress != null)
            {
                var slot = FindSlot();
                if (slot != null && !slot.Completed)
                {
                    slot.Completed = true;
                    SaveOnce();
                    Leave(BookedDelay);
                }
            }
            MoveIntoMenu();
            GrantRewards();
        }
    }

    private void BookLoss()
    {
        var stage = Stage;
        if (IsVillageKind(stage))
        {
            if (AlwaysWon) return;
            if (!bk.IsAlive()) bk = World.FindFirst<BattleKampung>();
            if (bk == null) return;
            ApplyProgress();
            var slot = FindSlot();
            if (slot != null && !slot.LostAtOnce)
            {
                slot.LostAtOnce = true;
                SaveOnce();
                Leave(BookedDelay);
            }
            MoveIntoMenu();
        }
        else if (!Adit)
        {
            // Tournament-kind: may be booked in the battle scene itself, during the launcher's wait.
            RaiseCounters(9, 7);
            MoveIntoMenu();
            Leave(BookedDelay);
            Adit = true;
        }
    }

    // The menu's progress component applies its file to the menu once; null without one.
    private AmankanKampung? ApplyProgress()
    {
        var progress = AmankanKampung.ak.IsAlive() ? AmankanKampung.ak : World.FindFirst<AmankanKampung>();
        if (progress == null || _progressApplied) return progress;
        _progressApplied = true;
        var list = progress.LoadKampung();
        if (list != null) bk!.ConvertUToA(list);
        return progress;
    }

    // The menu's own slot of the carried stage: found by the village named by its root.
    private Tenar? FindSlot()
    {
        if (bk == null || kampung == null) return null;
        int village = bk.GetIndexOfKampung(kampung.Root);
        if (village < 0) return null;
        int index = bk.GetIndexOfBattle(kampung);
        var slots = bk.Perdandingan[village].battle;
        return index >= 0 && index < slots.Length ? slots[index] : null;
    }

    private void GrantRewards()
    {
        if (AditItm) return;
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        for (int i = 0; i < RewardWin.Length; i++) Grant(inventory, RewardWin[i]);
        for (int i = 0; i < RewardWinFirst.Length; i++) Grant(inventory, RewardWinFirst[i]);
        RewardWin = Array.Empty<Loot>();
        RewardWinFirst = Array.Empty<Loot>();
        AditItm = true;
    }

    private static void Grant(TavoInventory inventory, Loot? loot)
    {
        if (loot?.item == null) return;
        inventory.AddItem(loot.item, loot.CountMin);
    }

    private void SaveOnce()
    {
        if (Savid) return;
        Savid = true;
        WorldCalculator.SaveAll();
    }

    private void RaiseCounters(int first, int second = -1)
    {
        var counts = JmlhPertarungan.Count;
        if (first < counts.Count) counts[first]++;
        if (second >= 0 && second < counts.Count) counts[second]++;
        JmlhPertarungan.SaveGame(World);
    }

    // Once it found the menu the carrier belongs to it: kept across loads any longer, a battle
    // launched meanwhile would take it along and book that battle against this slot.
    private void MoveIntoMenu()
    {
        if (_moved) return;
        _moved = true;
        World.MoveToActiveScene(Object);
    }

    // Asked for again each frame; only an earlier time than the one pending is passed on.
    private void Leave(float seconds)
    {
        long due = World.Time.GameTicks + FrameTime.ToTicks(seconds);
        if (due >= _due) return;
        _due = due;
        Destroy(Object, seconds);
    }
}
