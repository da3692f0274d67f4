using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The champion tower of the main menu: an endless ladder of generated three-against-three
/// floors. Each won floor (booked by the result carrier) climbs one floor, where a stronger
/// stage is generated; every tenth floor adds a bonus reward. The progress lives in the settings
/// record (<see cref="PreferenceSave.TowerData"/>), which the settings load hands over.
/// </summary>
public class ChampionTower : Component, IContentValidation
{
    /// <summary>The root of every floor's slot, so the result carrier never marks a village slot for it.</summary>
    public const string SlotRoot = "Tower";

    /// <summary>Opponent tables by floor.</summary>
    public EnemyListTournament[] EnemyList = Array.Empty<EnemyListTournament>();

    /// <summary>The team panel.</summary>
    public BattleSelection? sel;

    /// <summary>One prize card (<see cref="TournamentRewardCard"/>).</summary>
    public SceneObject? RepeatRewardTournamentOBJ;

    /// <summary>Parent of the prize cards.</summary>
    public Transform? RepeatRewardTournamentTRF;

    /// <summary>Shows the floor reached.</summary>
    public Text? curentsta;

    /// <summary>The stage slot of the current floor.</summary>
    public Tenar? nardi;

    /// <summary>The tower of the open menu, once its start has run; null while none is up. Missions read the floor reached from it.</summary>
    public static ChampionTower? CT;

    /// <summary>The progress record has been handed over by the settings load (or the first floor generated).</summary>
    public bool Loaded;

    /// <summary>While it is active the three opponent icons are shown.</summary>
    public SceneObject? ic44;

    /// <summary>Notice shown when stamina is used up.</summary>
    public SceneObject? StaminaHabisIndicator;

    /// <summary>Icons of the three opponents.</summary>
    public Image? Ic1, Ic2, Ic3;

    /// <summary>Test values of <see cref="TESTE"/>: input and step.</summary>
    public Vector2 ts;

    /// <summary>Scene of the floor stages.</summary>
    public string BattleScene = "";

    /// <summary>Bonus tables of the tenth floors.</summary>
    public RandomLoot[] HadiahAcak = Array.Empty<RandomLoot>();

    /// <summary>Its <c>array</c> lists the rewards of every floor.</summary>
    public Loot AlwaysReward = new();

    /// <summary>Nothing reads it.</summary>
    public Vector2[] ExpDrop = Array.Empty<Vector2>();

    /// <summary>(threshold, level) pairs: opponent level by floor.</summary>
    public Vector2[] LevelMap = Array.Empty<Vector2>();

    /// <summary>The current floor's stage.</summary>
    public BattleData? CurrentStage;

    /// <summary>Amulet tables for the opponents.</summary>
    public AzimatFullTable[] AzimatList = Array.Empty<AzimatFullTable>();

    /// <summary>The progress: a fresh one (floor 1) until the settings load hands over the saved one.</summary>
    public ChampionTowerData ctd = new();

    private readonly List<SceneObject> _cards = new();
    private readonly List<SceneObject> _trimmed = new(3);
    private readonly List<SceneObject> _opened = new(2);
    private bool _warnedNoPanel, _warnedNoSettings, _warnedNoCarrier, _warnedNoMenu, _warnedNoStage;

    static ChampionTower() => EngineStatics.Register(static () => CT = null);

    protected override void OnStart()
    {
        CT = this;
        ctd ??= new ChampionTowerData();
        if (ctd.ReachedLevel < 0) ctd.ReachedLevel = 0;
        if (Loaded)
        {
            if (ctd.BattleDatas != null)
            {
                var table = GetEnemyListOfCurrentStage();
                var stage = ctd.BattleDatas.CreateFromThis(table?.EnemyRefs ?? Array.Empty<DeferredTemplate?>());
                var lost = WhyUnplayable(stage);
                if (lost != null)
                {
                    // A floor that cannot be fought would lock the tower at every start: build it
                    // again and save, so the warning comes once.
                    Log.Warning("Champion tower '" + Name + "': the saved floor " + ctd.ReachedLevel + " " + lost + "; it is dropped and the floor is built again.");
                    MakeDat();
                    if (CurrentStage != null) SaveSettings();
                }
                else
                {
                    stage.IsTower = true;
                    stage.AlternateNaming = true;
                    stage.IsTournament = false;
                    CurrentStage = stage;
                    RebuildCards();
                }
            }
            else MakeDat();
        }
        else
        {
            MakeDat();
            Loaded = true;
        }
        if (ctd.ReachedLevel == 0) StartRoutine(Advance());
    }

    protected override void OnFrame()
    {
        curentsta?.SetNumber(ctd.ReachedLevel);
        if (ic44 != null && ic44.ActiveInHierarchy) ActiveTournament.ShowOpponents(CurrentStage, Ic1, Ic2, Ic3);
        ActiveTournament.CloseOpened(sel, _opened);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(CT, this)) CT = null;
    }

    // Why a rebuilt saved floor cannot start a battle (its scene is gone, or none of its
    // opponents is in the tables any more); null when it can.
    private string? WhyUnplayable(BattleData stage)
    {
        var scenes = World.SceneSource;
        if (scenes != null && !scenes.Exists(stage.Scene)) return "names the scene '" + stage.Scene + "', which does not exist";
        if (stage.EnemyCount == 0 && !stage.HasEnemy) return "has none of its opponents in the tower's tables";
        return null;
    }

    /// <summary>A floor was won: a moment later (after a frame and 0.1 s) the tower climbs one floor, builds it and the settings are saved.</summary>
    public void Win() => StartRoutine(Advance());

    private IEnumerator<Wait> Advance()
    {
        yield return Wait.NextFrame;
        yield return Wait.Seconds(0.1f);
        ctd.ReachedLevel++;
        MakeDat();
        SaveSettings();
    }

    private void SaveSettings()
    {
        var settings = Preference.Setingan.IsAlive() ? Preference.Setingan : World.FindFirst<Preference>();
        if (settings == null)
        {
            if (!_warnedNoSettings) Log.Warning("Champion tower '" + Name + "': no settings component in the scene, so the floor reached is not saved.");
            _warnedNoSettings = true;
            return;
        }
        settings.pref.TowerData = ctd;
        settings.SaveGame();
    }

    /// <summary>The opponents' level on floor <paramref name="Reach"/>.</summary>
    public int GetCupangLevel(int Reach) => RoundGenerator.LevelOf(LevelMap, Reach);

    /// <summary>The opponent table of the floor reached.</summary>
    public EnemyListTournament? GetEnemyListOfCurrentStage() => RoundGenerator.TableOf(EnemyList, ctd.ReachedLevel);

    /// <summary>A random template of the floor's opponent table.</summary>
    public SceneObject? GetValidRandomEnemy() => RoundGenerator.DrawEnemy(GetEnemyListOfCurrentStage(), Random);

    /// <summary>The first three entries of <paramref name="obj"/>.</summary>
    public List<SceneObject> LimitEnemy(List<SceneObject> obj)
    {
        var result = new List<SceneObject>(3);
        for (int i = 0; obj != null && i < obj.Count && i < 3; i++) result.Add(obj[i]);
        return result;
    }

    /// <summary>Builds the stage of the floor reached, keeps its stored form in the record and shows its prizes (nothing is written here).</summary>
    public void MakeDat()
    {
        int floor = ctd.ReachedLevel;
        var stage = RoundGenerator.Build("Champion tower '" + Name + "'", GetEnemyListOfCurrentStage(), floor, LevelMap, AzimatList,
            AlwaysReward, BattleScene, floor + " ", Random);
        if (stage == null) return;
        stage.AlternateNaming = true;
        stage.IsTournament = false;
        stage.IsTower = true;
        var bonus = RoundGenerator.DrawBonus(HadiahAcak, floor, Random);
        if (bonus != null) stage.RewardWinFirst.Add(bonus);
        CurrentStage = stage;
        ctd.BattleDatas = BattleDataSerialized.Serialize(stage);
        RebuildCards();
    }

    // The prize cards follow the stage: refilled whenever a floor is generated or rebuilt. Cards
    // are kept and refilled (a floor has the same few prizes), so a reroll makes no objects.
    private void RebuildCards()
    {
        var stage = CurrentStage;
        if (stage == null || RepeatRewardTournamentOBJ == null || RepeatRewardTournamentTRF == null) return;
        int shown = 0;
        for (int i = 0; i < stage.RewardWinFirst.Count; i++)
        {
            var loot = stage.RewardWinFirst[i];
            if (loot?.item == null) continue;
            if (shown == _cards.Count || !_cards[shown].IsAlive())
            {
                var made = World.Instantiate(RepeatRewardTournamentOBJ, RepeatRewardTournamentTRF);
                if (shown == _cards.Count) _cards.Add(made);
                else _cards[shown] = made;
            }
            var card = _cards[shown++];
            if (!card.ActiveSelf) card.SetActive(true);
            card.GetComponent<TournamentRewardCard>()?.Show(loot, ctd.ReachedLevel);
        }
        for (int i = shown; i < _cards.Count; i++)
            if (_cards[i].IsAlive() && _cards[i].ActiveSelf) _cards[i].SetActive(false);
    }

    /// <summary>The prize cards now shown, in order.</summary>
    internal List<SceneObject> Cards
    {
        get
        {
            var shown = new List<SceneObject>();
            for (int i = 0; i < _cards.Count; i++) if (_cards[i].IsAlive() && _cards[i].ActiveSelf) shown.Add(_cards[i]);
            return shown;
        }
    }

    /// <summary>Hands the floor's stage to the team panel, three against three.</summary>
    public void SetBattle()
    {
        if (CurrentStage == null)
        {
            MakeDat();
            if (CurrentStage != null) SaveSettings();
        }
        var stage = CurrentStage;
        if (stage == null)
        {
            if (!_warnedNoStage) Log.Warning("Champion tower '" + Name + "': there is no floor stage, so the floor cannot start.");
            _warnedNoStage = true;
            return;
        }
        nardi = new Tenar { Root = SlotRoot };
        _trimmed.Clear();
        _trimmed.AddRange(LimitEnemy(stage.EnemyTable));
        stage.EnemyTable.Clear();
        stage.EnemyTable.AddRange(_trimmed);
        nardi.battle = stage;

        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        if (carrier != null)
        {
            carrier.nextbattle = stage;
            carrier.kampung = nardi;
        }
        else if (!_warnedNoCarrier)
        {
            Log.Warning("Champion tower '" + Name + "': the scene has no NextScene, so the floor is not carried to a battle.");
            _warnedNoCarrier = true;
        }

        if (sel == null)
        {
            if (!_warnedNoPanel) Log.Warning("Champion tower '" + Name + "': the team panel (sel) is not set, so the floor cannot start.");
            _warnedNoPanel = true;
            return;
        }
        sel.Is2VS2 = false;
        ActiveTournament.OpenParents(sel.Object, _opened);
        sel.SetFight(stage, nardi);
    }

    /// <summary>"Bertarung!": the team panel while stamina remains; otherwise the stamina notice.</summary>
    [Bindable]
    public void CheackStamina()
    {
        if (StaminaGate.Allows(World, "Champion tower '" + Name + "'", ref _warnedNoMenu, StaminaHabisIndicator)) SetBattle();
    }

    /// <summary>Logs the next multiple of the step above the input (<see cref="ts"/>).</summary>
    [DesignerCommand("TESTE")]
    public void TESTE() => Log.Info(WorldCalculator.GetScaled(ts.X, ts.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        RoundGenerator.CheckTables(problems, EnemyList, AzimatList);
        bool tenthCovered = false;
        for (int i = 0; HadiahAcak != null && i < HadiahAcak.Length; i++)
        {
            var t = HadiahAcak[i];
            string at = "HadiahAcak[" + i + "]";
            if (t == null) { problems.Add(at + ": expected a bonus table, found null"); continue; }
            if (t.StageMinimal < 10) tenthCovered = true;
            bool any = false;
            for (int k = 0; t.Reward != null && k < t.Reward.Count; k++)
            {
                var loot = t.Reward[k];
                if (loot == null) { problems.Add(at + ".Reward[" + k + "]: expected a reward, found null"); continue; }
                if (loot.item == null) problems.Add(at + ".Reward[" + k + "].item: every bonus names its item");
                if (loot.weight > 0f) any = true;
            }
            if (!any) problems.Add(at + ".Reward: the bonus pool is empty (every entry needs a weight above 0)");
        }
        if (HadiahAcak != null && HadiahAcak.Length > 0 && !tenthCovered)
            problems.Add("HadiahAcak: no table applies to floor 10 (every StageMinimal is 10 or more)");
        return problems.Count == before;
    }
}
