using System.Globalization;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The battle launcher of a scene: changes scenes behind the loading screen (one stamina spent
/// where told to, a second's wait, then the load with its progress shown), holds the chosen-team
/// record <see cref="io"/> and knows whether the carried stage slot is already completed.
/// </summary>
public class FightBaten : Component
{
    public const string FileName = "/GamePersistent.fight";

    /// <summary>The wait before the load begins, in real seconds (time may be stopped by an open panel).</summary>
    public const float LoadDelay = 1f;

    /// <summary>The chosen-team record: read when the launcher starts, replaced by every pick.</summary>
    public Batel? io;

    /// <summary>The village menu whose stamina a launch spends.</summary>
    public BattleKampung? kampung;

    /// <summary>Every load spends one stamina of <see cref="kampung"/>.</summary>
    public bool ConsumeStamina;

    /// <summary>Parent of the reward panels.</summary>
    public Transform? rewardP;

    /// <summary>One reward panel.</summary>
    public SceneObject? rewardPanel;

    /// <summary>The loading screen; when unset, the global registry's.</summary>
    public SceneObject? LoadingMenu;

    /// <summary>Nothing reads it.</summary>
    public bool AddListenToButton;

    /// <summary>The live launcher.</summary>
    public static FightBaten? instancess;

    /// <summary>Name of the scene last started or loaded.</summary>
    public static string LastScene = "";

    /// <summary>Scene loaded at once when <see cref="SpawnLangsung"/> is set.</summary>
    public string Lngs = "";

    /// <summary>Load <see cref="Lngs"/> as soon as the launcher starts.</summary>
    public bool SpawnLangsung;

    /// <summary>The result carrier found in the scene.</summary>
    public BattleSession? bs;

    /// <summary>Stops the frame step.</summary>
    public bool DC2;

    /// <summary>The carried stage slot is completed.</summary>
    public bool won;

    // A load is under way: a second tap would spend stamina twice and start a second load.
    private bool _loading;
    private SceneObject? _screen;
    private float _shown = -1f;

    static FightBaten() => EngineStatics.Register(static () =>
    {
        instancess = null;
        LastScene = "";
    });

    /// <summary>A load is under way (from the wait to the scene change).</summary>
    public bool Loading => _loading;

    /// <summary>The loading screen of the load under way.</summary>
    public SceneObject? Screen => _screen;

    protected override void OnStart()
    {
        LastScene = World.ActiveScene.Name;
        instancess = this;
        io = LoadGame() ?? io;
        var carrier = BattleSession.bs.IsAlive() ? BattleSession.bs : World.FindFirst<BattleSession>();
        if (carrier != null) won = carrier.kampung?.Completed ?? false;
        if (SpawnLangsung) LoadScene(Lngs);
    }

    protected override void OnFrame()
    {
        if (DC2) return;
        if (bs.IsAlive()) won = bs!.kampung?.Completed ?? false;
        else bs = World.FindFirst<BattleSession>();
    }

    /// <summary>The chosen-team record from its file; none (and "There is no save data!" logged) when it is missing or damaged.</summary>
    public Batel? LoadGame()
    {
        if (!GameFiles.Store(World).TryLoad<Batel>(FileName, out var record, SaveStore.NoSaveDataText)) return null;
        if (record.MakeWhole() is int mended and > 0)
            Log.Warning("Chosen-team file " + FileName + " had " + mended + " empty fields; they were mended.");
        io = record;
        return record;
    }

    /// <summary>Writes the chosen-team record, then logs "Game data saved!".</summary>
    public void SaveGame(Batel save) => GameFiles.Store(World).Save(FileName, save);

    /// <summary>
    /// Loads <paramref name="SceneName"/> behind the loading screen, first spending one stamina
    /// when <see cref="ConsumeStamina"/> is set. Ignored while a load runs; an unknown scene is
    /// reported and changes nothing.
    /// </summary>
    [Bindable]
    public void LoadScene(string SceneName)
    {
        if (_loading)
        {
            Log.Warning("FightBaten '" + Name + "': a load of '" + LastScene + "' is under way; '" + SceneName + "' is ignored.");
            return;
        }
        if (World.SceneSource == null || !World.SceneSource.Exists(SceneName))
        {
            Log.Error("FightBaten '" + Name + "': there is no scene '" + SceneName + "' to load.");
            return;
        }
        _loading = true;

        var template = LoadingMenu ?? TavoInventory.FindLive()?.gl?.LoadingScreen ?? StatusEffectGlobalVarialbe.gl?.LoadingScreen;
        LoadingScreen? screen = null;
        if (template == null) Log.Error("FightBaten '" + Name + "': no loading-screen template is set; loading without one.");
        else
        {
            _screen = Instantiate(template);
            screen = _screen.GetComponentInChildren<LoadingScreen>(includeInactive: true);
            if (screen == null) Log.Error("FightBaten '" + Name + "': the loading screen '" + template.Name + "' has no LoadingScreen.");
        }

        if (ConsumeStamina)
        {
            var menu = kampung.IsAlive() ? kampung : BattleKampung.instance;
            if (menu.IsAlive()) menu!.ConsumeStamina();
            else Log.Error("FightBaten '" + Name + "': no village menu is linked, so no stamina is spent.");
        }

        // The wait is a second of little work: the scene's pictures can be read in it, not in the load's frames.
        World.SceneSource.Prefetch(SceneName);
        _shown = -1f;
        StartRoutine(LoadAsynchronously(screen?.Prog, screen?.Progg, SceneName));
        LastScene = SceneName;
        var inventory = TavoInventory.FindLive();
        if (inventory != null) inventory.SceneName = SceneName;
    }

    /// <summary>Launches the carried stage's scene; bound to the pre-fight panel's start button.</summary>
    [Bindable]
    public void GotoBattle()
    {
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        var scene = carrier?.nextbattle?.Scene;
        if (string.IsNullOrEmpty(scene))
        {
            Log.Error("FightBaten '" + Name + "': no stage is carried, so there is no battle to go to.");
            return;
        }
        LoadScene(scene);
    }

    /// <summary>The tag of a dialogue reward that pays again after its stage is completed.</summary>
    public const string ReunlockTag = "Reunlock";

    /// <summary>
    /// Shows reward <paramref name="item"/> of the open dialogue in a reward panel: empty (no cards,
    /// nothing to claim) once the stage is completed, unless the reward is tagged "Reunlock".
    /// </summary>
    [Bindable]
    public void ViewRewardPanel(int item)
    {
        var dialogue = World.FindFirst<Dialogue.DialogueManager>();
        if (dialogue == null)
        {
            Log.Error("FightBaten '" + Name + "': there is no dialogue box in the scene, so reward " + item + " cannot be shown.");
            return;
        }
        if (item < 0 || item >= dialogue.Reward.Count)
        {
            Log.Error("FightBaten '" + Name + "': the dialogue has " + dialogue.Reward.Count + " rewards, not reward " + item + ".");
            return;
        }
        if (rewardPanel == null)
        {
            Log.Error("FightBaten '" + Name + "': no reward-panel template is set, so reward " + item + " cannot be shown.");
            return;
        }
        var reward = dialogue.Reward[item];
        var panel = Instantiate(rewardPanel, rewardP).GetComponent<RewardPanel>();
        if (panel == null) return;
        panel.item = won && reward?.Tag2 != ReunlockTag ? null : reward;
    }

    /// <summary>
    /// The team's fighter templates and then the stage's enemies read from their files at the start
    /// of the wait, before the scene's build, one a frame: the menu leaves them on disk, and the
    /// battle would otherwise read them in the frame that spawns the fish.
    /// </summary>
    private IEnumerator<Wait> ReadTeamFighters()
    {
        // A routine runs to its first wait as it starts: without this the first template (10 to
        // 30 ms) would be read in the press's frame, beside the loading screen's build.
        yield return Wait.NextFrame;
        var inventory = TavoInventory.FindLive();
        var team = io;
        int count = inventory == null || team == null ? -1 : team.Anopang?.Count ?? 0;
        for (int i = -1; i < count; i++)
        {
            var id = i < 0 ? team!.CupangName?.ID : team!.Anopang![i]?.ID;
            if (string.IsNullOrEmpty(id) || inventory!.SearchItemByID(id) is not CupangCharacter { FighterLoaded: false } fish) continue;
            try
            {
                _ = fish.Character;
            }
            catch (Engine.Content.ContentException e)
            {
                Log.Error("FightBaten '" + Name + "': the fighter of '" + id + "' could not be read: " + e.Message);
            }
            yield return Wait.NextFrame;
        }

        // The stage's opponents are left on disk by the menu too.
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : null;
        var stage = carrier?.nextbattle;
        if (stage == null) yield break;
        for (int i = -1; i < stage.EnemyCount; i++)
        {
            if (i < 0 ? stage.EnemyLoaded : stage.EnemyLoadedAt(i)) continue;
            try
            {
                _ = i < 0 ? stage.Enemy : stage.ReadEnemyAt(i);
            }
            catch (Engine.Content.ContentException e)
            {
                Log.Error("FightBaten '" + Name + "': an enemy of stage '" + stage.Name + "' could not be read: " + e.Message);
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The waiting routine of a load: the scene is prepared at once, behind the loading screen, with
    /// its progress on the bar and text, and replaces this one once a real second has passed.
    /// </summary>
    public IEnumerator<Wait> LoadAsynchronously(Slider? slider, Text? progressText, string SceneName)
    {
        // The second's wait is the screen's own; the load's work fits into its frames, so the
        // arena follows the wait at once instead of starting its work after it. First the team's
        // and the stage's fighters are read (one a frame), then the scene is built (a slice budget
        // a frame): no frame of the wait does both.
        long due = Time.UnscaledTicks + FrameTime.ToTicks(LoadDelay);
        Show(slider, progressText, 0f);
        var reads = ReadTeamFighters();
        while (reads.MoveNext()) yield return reads.Current;
        var op = World.LoadSceneAsync(SceneName);
        op.AllowSwitch = false;
        while (!op.IsDone)
        {
            Show(slider, progressText, op.Progress);
            if (Time.UnscaledTicks >= due) op.AllowSwitch = true;
            yield return Wait.NextFrame;
        }
        if (op.Failed)
        {
            Log.Error("FightBaten '" + Name + "': loading '" + SceneName + "' failed; staying here.");
            if (_screen.IsAlive()) Destroy(_screen);
            _screen = null;
            _loading = false;
            yield break;
        }
        Show(slider, progressText, op.Progress);
    }

    private void Show(Slider? slider, Text? text, float progress)
    {
        float p = Progress(progress);
        if (p == _shown) return;
        _shown = p;
        if (slider != null) slider.Value = p;
        if (text != null) text.Content = ProgressText(p);
    }

    /// <summary>The bar's value for a load's progress: ready (0.9) is full.</summary>
    public static float Progress(float loadProgress) => Math.Clamp(loadProgress / 0.9f, 0f, 1f);

    /// <summary>The text of a bar value: the percentage to 7 significant digits, "50%", "33.33334%".</summary>
    public static string ProgressText(float p) => (p * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";
}
