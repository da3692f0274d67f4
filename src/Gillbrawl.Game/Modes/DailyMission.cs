using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The daily reset of the main menu. A game day runs from an anchor minute of the minute clock
/// (set at the first start), not from midnight. On a new day it clears the daily battle counters,
/// draws the boss of the day, rolls the shop's daily stock and re-issues the daily achievements;
/// on every start it puts the boss on its stage button. While the menu stays open it runs again
/// once the next day boundary has passed. Must start after the settings component and the
/// inventory, and before the village menu and the tower.
/// </summary>
public class DailyMission : Component, IContentSelfCheck
{
    /// <summary>The day file: one array of three reals.</summary>
    public const string FileName = "/GameFileDM.qev";
    public const string NoSaveDataText = "No Savedata?";
    public const string NewDayText = "Lebih Dari Dulu";
    public const string FameID = TavoInventory.FameID;
    private const float MinutesPerDay = 1440f;

    /// <summary>The daily achievements, re-issued fresh on a new day.</summary>
    public Achievement[] acv = Array.Empty<Achievement>();

    /// <summary>The day record: [0] the anchor minute, [1] whole days from the anchor to the last start, [2] the last day processed as new.</summary>
    public float[] SaveablePath = new float[3];

    /// <summary>The minute clock at the last start.</summary>
    public float NowTime;

    /// <summary>The boss's stage button; its slot's stage becomes the boss of the day.</summary>
    public BattleSelectionDes? des;

    /// <summary>The boss stage of the day.</summary>
    public BattleData? BossOnHisDay;

    /// <summary>The boss stages to draw from.</summary>
    public BattleData[] RandomBoss = Array.Empty<BattleData>();

    /// <summary>First words of a boss name.</summary>
    public string[] Naming = Array.Empty<string>();

    /// <summary>Whole boss names.</summary>
    public string[] NamingWithoutTitle = Array.Empty<string>();

    /// <summary>Place words (after " Of ").</summary>
    public string[] NamingPalace = Array.Empty<string>();

    /// <summary>Title words (after " The ").</summary>
    public string[] NamingTitle = Array.Empty<string>();

    /// <summary>The boss name drawn at the last start.</summary>
    public string GeneratedName = "";

    /// <summary>The live daily reset.</summary>
    public static DailyMission? dm;

    /// <summary>
    /// The enemy templates of every boss stage, the pool a saved boss is rebuilt from (by name, so
    /// only the boss of the day's template is read, when its shown name is taken).
    /// </summary>
    public List<DeferredTemplate?> enem = new();

    /// <summary>Music of the boss stage.</summary>
    public AudioClip? Musics;

    /// <summary>Background of the boss stage.</summary>
    public Picture? Background;

    /// <summary>The day file was missing (or unusable) at a start of this component.</summary>
    public bool NoSaveData;

    // The settings are loaded once per life of this component: a boundary re-run keeps the live
    // record, so a name typed or a tower reroll since the start is not lost.
    private bool _settingsLoaded;
    private bool _started;

    static DailyMission() => EngineStatics.Register(static () => dm = null);

    protected override void OnStart() => RunStart();

    protected override void OnFrame()
    {
        // Only after a start that ran to its end: one that failed (no data folder) would fail
        // again every frame.
        var path = SaveablePath;
        if (!_started || path == null || path.Length < 3) return;
        if (WorldCalculator.NowTime() > path[0] + path[1] * MinutesPerDay + MinutesPerDay) RunStart();
    }

    /// <summary>The start steps, in order; the frame step runs them again past the next day boundary.</summary>
    public void RunStart()
    {
        _started = false;
        // A new day saves the counters, the settings, the inventory (once per daily achievement)
        // and the shop's history, some of them several times: each file is written once, at the
        // end of the start, with what was saved last.
        var store = string.IsNullOrEmpty(World.DataFolder) ? null : GameFiles.Store(World);
        if (store == null)
        {
            RunSteps();
            return;
        }
        using var batch = store.BeginBatch();
        RunSteps();
    }

    private void RunSteps()
    {
        FightBaten.LastScene = World.ActiveScene.Name;
        dm = this;
        if (!_settingsLoaded)
        {
            var settings = Preference.Setingan;
            if (settings.IsAlive())
            {
                settings!.LoadGame();
                _settingsLoaded = true;
            }
            else Log.Error("DailyMission '" + Name + "': no settings component has started before it, so the settings are not loaded (create Preference first in the scene).");
        }

        GeneratedName = GenerateName();
        foreach (var boss in RandomBoss)
            if (boss is { HasEnemy: true }) enem.Add(boss.EnemyRef);
            else Log.Error("DailyMission '" + Name + "': a boss stage " + StageName(boss) + " has no Enemy, so it cannot be rebuilt from its saved form.");

        SaveablePath = LoadGame();
        var path = SaveablePath;
        if (path[1] < path[2])
        {
            path[2] = 0f;
            path[0] = WorldCalculator.NowTime();
            SaveGame();
        }
        NowTime = WorldCalculator.NowTime();
        if (path[0] <= 1f) path[0] = NowTime;
        path[1] = MathF.Truncate((NowTime - path[0]) / 60f / 24f);

        if (path[1] > path[2] || NoSaveData) NewDay();
        else SameDay();

        if (BossOnHisDay != null) BossOnHisDay.IsDaily = true;
        SaveGame();
        _started = true;
    }

    private void NewDay()
    {
        var path = SaveablePath;
        Log.Info(NewDayText);
        var prefs = Preference.prefs;
        if (prefs != null) prefs.BossName = GeneratedName;
        else Log.Error("DailyMission '" + Name + "': no settings record is loaded, so the boss of the day is not stored.");

        var shop = TokoJajan.Instances.IsAlive() ? TokoJajan.Instances : World.FindFirst<TokoJajan>();
        if (shop == null) Log.Error("DailyMission '" + Name + "': the scene has no shop, so the day's stock is not rolled.");
        shop?.LoadGame();

        // A missing or set-aside file leaves the live counters as they were: today's two are
        // cleared there, in the list that is saved, or the day would start with them already met.
        JmlhPertarungan.LoadGame(World);
        var counts = JmlhPertarungan.Count;
        counts[6] = 0;
        counts[11] = 0;
        JmlhPertarungan.SaveGame(World);

        GenerateBossAndLevel();

        if (shop != null)
        {
            shop.RegenerateDailyLimitedItem();
            shop.RemoveGachaHis("DailyAdsGacha");
            shop.RemoveGachaHis("DailyAds");
            shop.RemoveGachaHis(TokoJajan.TodayKey);
        }

        var inventory = TavoInventory.instance.IsAlive() ? TavoInventory.instance : null;
        if (inventory == null)
        {
            inventory = World.FindFirst<TavoInventory>();
            if (inventory != null)
            {
                TavoInventory.instance = inventory;
                inventory.LoadGame();
                Log.Info("B");
            }
        }
        if (inventory == null && acv.Length > 0)
            Log.Error("DailyMission '" + Name + "': the scene has no inventory, so the daily achievements are not re-issued.");
        else if (inventory != null)
        {
            var missions = World.FindFirst<AchievementRuntime>();
            foreach (var achievement in acv)
            {
                if (achievement == null) continue;
                var old = inventory.SearchItemInInventory(achievement.ID);
                if (old != null && old.Count > 0)
                {
                    inventory.RemoveItem(achievement.ID, 1, false);
                    // The mission screen may have a row of the old record already.
                    if (!inventory.ItemOnInventory.Contains(old)) missions?.Forget(old);
                }
                inventory.AddItem(achievement, 1);
                Log.Info(achievement.ID + ": " + inventory.GetCountOfItem(achievement.ID));
            }
        }

        path[2] = path[1];
    }

    private void SameDay()
    {
        var saved = Preference.prefs?.bossOfTheDay;
        BattleData? rebuilt = null;
        if (saved != null && !string.IsNullOrEmpty(saved.EnemyName)) rebuilt = saved.CreateFromThis(enem);
        if (rebuilt is not { HasEnemy: true })
        {
            // No usable saved boss (none stored, or its enemy left the pool): draw one now rather
            // than fail the start, which would leave the day unsaved and re-process it next time.
            Log.Warning("DailyMission '" + Name + "': no usable boss of the day is saved, so one is drawn now.");
            GenerateBossAndLevel();
            return;
        }
        BossOnHisDay = rebuilt;
        DressUp();
    }

    // Draws the boss, then stores it again at the level of the player's fame.
    private void GenerateBossAndLevel()
    {
        GenerateBoss();
        var prefs = Preference.prefs;
        if (BossOnHisDay is not { HasEnemy: true } || prefs == null) return;
        var rebuilt = BattleDataSerialized.Serialize(BossOnHisDay).CreateFromThis(enem);
        rebuilt.CupangLevel = FameLevel();
        prefs.bossOfTheDay = BattleDataSerialized.Serialize(rebuilt);
    }

    private int FameLevel()
    {
        var inventory = TavoInventory.FindLive();
        return inventory == null ? 0 : (int)MathF.Truncate(inventory.GetCountOfItem(FameID) * 2.5f);
    }

    // ---- the day file ------------------------------------------------------------------------

    /// <summary>
    /// Reads the day record. Missing: <see cref="NoSaveData"/> is set, "No Savedata?" logged and
    /// zeros returned. A record that is not three finite reals with an anchor of 0 or more is set
    /// aside as damaged and treated as missing.
    /// </summary>
    public float[] LoadGame()
    {
        var store = GameFiles.Store(World);
        if (store.TryLoad<float[]>(FileName, out var loaded))
        {
            var problem = Problem(loaded);
            if (problem == null) return loaded;
            store.SetAsideBadValues(FileName, problem);
        }
        NoSaveData = true;
        Log.Info(NoSaveDataText);
        return new float[3];
    }

    private static string? Problem(float[] record)
    {
        if (record.Length != 3) return "it holds " + record.Length + " numbers, not 3";
        for (int i = 0; i < 3; i++)
            if (!float.IsFinite(record[i])) return "number " + i + " is not a finite number";
        if (record[0] < 0f) return "the day anchor is negative";
        return null;
    }

    /// <summary>Writes the day record (created or replaced).</summary>
    public void SaveGame() => GameFiles.Store(World).Save(FileName, SaveablePath, savedLogText: null);

    // ---- the boss ----------------------------------------------------------------------------

    /// <summary>Draws a boss name in one of three forms, each as likely, and keeps it in <see cref="GeneratedName"/>.</summary>
    public string GenerateName()
    {
        var name = Random.Range(0, 3) switch
        {
            0 => Pick(Naming, nameof(Naming)) + " The " + Pick(NamingTitle, nameof(NamingTitle)),
            1 => Pick(Naming, nameof(Naming)) + " Of " + Pick(NamingPalace, nameof(NamingPalace)),
            _ => Pick(NamingWithoutTitle, nameof(NamingWithoutTitle)),
        };
        GeneratedName = name;
        return name;
    }

    private string Pick(string[] list, string field)
    {
        if (list == null || list.Length == 0)
        {
            Log.Error("DailyMission '" + Name + "': " + field + " is empty, so the boss name lacks that part.");
            return "";
        }
        return list[Random.Range(0, list.Length)] ?? "";
    }

    /// <summary>Draws a new boss name (designer button).</summary>
    [Bindable]
    public void GenerateNames() => GeneratedName = GenerateName();

    /// <summary>Draws the boss of the day from <see cref="RandomBoss"/>, stores it in the settings record and puts it on the boss button.</summary>
    public void GenerateBoss()
    {
        var prefs = Preference.prefs;
        if (prefs != null) prefs.BossName = GeneratedName;
        if (RandomBoss.Length == 0)
        {
            Log.Error("DailyMission '" + Name + "': RandomBoss is empty, so there is no boss of the day.");
            return;
        }
        var stage = RandomBoss[Random.Range(0, RandomBoss.Length)];
        if (stage is not { HasEnemy: true })
        {
            Log.Error("DailyMission '" + Name + "': the boss stage " + StageName(stage) + " has no Enemy, so it cannot be the boss of the day.");
            return;
        }
        var drawn = BattleDataSerialized.Serialize(stage).CreateFromThis(enem);
        drawn.CupangLevel = FameLevel();
        var saved = BattleDataSerialized.Serialize(drawn);
        if (prefs != null) prefs.bossOfTheDay = saved;
        BossOnHisDay = saved.CreateFromThis(enem);
        DressUp();
    }

    // Makes the rebuilt stage a one-enemy boss fight and puts it on the boss button.
    private void DressUp()
    {
        var boss = BossOnHisDay!;
        if (!boss.HasEnemy) boss.EnemyTable = new List<SceneObject>();
        else
        {
            boss.SetEnemies(boss.EnemyRef, new List<DeferredTemplate?> { boss.EnemyRef });
            // The one enemy template the menu reads, for the name its fight shows: in the frame
            // after the menu's first, so the start does not wait for it.
            if (boss.EnemyLoaded) NameBoss(boss);
            else StartRoutine(NameBossAfterFirstFrame(boss));
        }
        boss.PenamaanKhusus = true;
        boss.Music = Musics;
        boss.Bg = Background;
        if (des == null) Log.Error("DailyMission '" + Name + "': des is not set, so the boss of the day has no stage button.");
        else if (des.iniapa == null) Log.Error("DailyMission '" + Name + "': the boss button '" + des.Name + "' has no slot, so the boss of the day cannot be put on it.");
        else des.iniapa.battle = boss;
    }

    private IEnumerator<Wait> NameBossAfterFirstFrame(BattleData boss)
    {
        yield return Wait.NextFrame;
        try
        {
            NameBoss(boss);
        }
        catch (ContentException e)
        {
            Log.Error("DailyMission '" + Name + "': the boss enemy could not be read: " + e.Message);
        }
    }

    private void NameBoss(BattleData boss)
    {
        var behaviour = boss.Enemy!.GetComponent<EnemyBehaviour>();
        if (behaviour != null) boss.OpponentName = behaviour.LocalName;
        else Log.Error("DailyMission '" + Name + "': the boss enemy '" + boss.Enemy.Name + "' has no EnemyBehaviour, so it has no name to show.");
    }

    private static string StageName(BattleData? stage) => stage == null ? "(none)" : "'" + ((Asset)stage).Name + "'";

    // ---- content check -----------------------------------------------------------------------

    /// <summary>Boss stages that can be rebuilt by name and counted as daily wins, and names to draw from.</summary>
    public string? Validate()
    {
        if (RandomBoss.Length == 0) return "RandomBoss: no boss stages to draw from";
        var seen = new HashSet<string>();
        for (int i = 0; i < RandomBoss.Length; i++)
        {
            var stage = RandomBoss[i];
            string at = "RandomBoss[" + i + "]";
            if (stage == null) return at + ": empty";
            if (!stage.HasEnemy) return at + ": the stage " + StageName(stage) + " has no Enemy";
            // An enemy not read yet (the game's own library leaves them on disk) is checked by the
            // start check's other half, which reads this scene with every template.
            var behaviour = stage.EnemyLoaded ? stage.Enemy!.GetComponent<EnemyBehaviour>() : null;
            if (stage.EnemyLoaded && (behaviour == null || string.IsNullOrEmpty(behaviour.LocalName)))
                return at + ": the enemy '" + stage.EnemyName + "' of " + StageName(stage) + " has no LocalName";
            if (stage.mode is not (BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2 or BattleData.GameMode.EndlessBattle))
                return at + ": the stage " + StageName(stage) + " is " + stage.mode + ", not a round mode (Vs3, Vs2 or EndlessBattle), so its wins would not count as daily";
            if (!seen.Add(stage.EnemyName!))
                return at + ": another boss stage has an enemy named '" + stage.EnemyName + "' too, and a saved boss is rebuilt by that name";
        }
        if (NamingWithoutTitle.Length == 0) return "NamingWithoutTitle: empty";
        if (Naming.Length == 0) return "Naming: empty";
        if (NamingTitle.Length == 0) return "NamingTitle: empty";
        if (NamingPalace.Length == 0) return "NamingPalace: empty";
        return null;
    }
}
