using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Balance;

/// <summary>How a campaign run is played.</summary>
/// <param name="DataFolder">The player's data folder; it should start empty, as a new player's does.</param>
/// <param name="Slots">Citarung's slots the run plays (from 1), in this order; null plays them all in the village's order.</param>
/// <param name="Tries">How often one stage or mode is tried before the run gives it up.</param>
/// <param name="Modes">Whether the tournament, the tower and the boss of the day are entered along the way.</param>
/// <param name="Villages">The villages played, in order ("Kampung Citarung"); null is Citarung alone.</param>
/// <param name="Rounds">Tournament rounds the run wins before it leaves the tournament alone.</param>
/// <param name="Floors">Tower floors it wins before it leaves the tower alone.</param>
/// <param name="Bosses">Bosses of the day it fights, won or lost.</param>
/// <param name="Missions">Whether completed missions are claimed on the mission screen as they come.</param>
public sealed record CampaignOptions(string Content, string DataFolder, int Seed = 1, BotKind Bot = BotKind.Careless, int MaxFights = 200,
                                     IReadOnlyList<int>? Slots = null, int Tries = 10, bool Modes = true, DateTime? Start = null,
                                     IReadOnlyList<string>? Villages = null, int Rounds = 1, int Floors = 1, int Bosses = 1, bool Missions = true)
{
    /// <summary>The first start's date and time unless told otherwise.</summary>
    public static readonly DateTime DefaultStart = new(2026, 3, 10, 9, 0, 0);
}

/// <summary>
/// A new player's campaign, headless, through the game's own road: the first start on an empty
/// data folder (the welcome read through), then Kampung Citarung's slots in order, each from the
/// home screen's "Kampung", the stage button, "Mulai" and the pre-fight panel's "Bertarung!",
/// through the loading screen and the battle with the bot on the keys, to the results' "Kembali"
/// and the booking back in "Menu Awal" (then the next village's, when told). A lost stage is tried again; with no stamina left the
/// player waits on the village screen while the clock runs. Stories are read through as a player
/// reads them (F, the first answer of each choice, the bundle's "OK"). After every fight the
/// tournament, the champion tower and the boss of the day are entered with the team the player
/// has, until the rounds and floors asked for are won and the bosses fought (one each unless
/// told); a mode whose team panel stays grey is noted with the fish the player had.
/// </summary>
public sealed class CampaignRun : IDisposable
{
    public const string Village = "Kampung Citarung";
    public const string MenuScene = BattleSession.MenuScene;
    /// <summary>A round no side has won in this long is given up through the pause menu.</summary>
    public const float RoundLimitSeconds = 300f;
    // However many rounds an endless run lasts, a battle past this much game time has hung.
    private const float BattleLimitSeconds = 3600f;
    // However long a player looks at the fish pick, it is answered well within this.
    private const float PickLimitSeconds = 60f;
    // The longest a player waits on the village screen for one stamina point.
    private const int MaxWaitMinutes = 24 * 60;

    private const string HomeVillage = "Canvas Menu/Tombol/Kampung";
    private const string HomeTournament = "Canvas Menu/Tombol/Turnamen";
    private const string HomeTower = "Canvas Menu/Tombol/Menara Juara";
    private const string VillageScreen = "Kampung/Layar Kampung";
    private const string VillageBack = VillageScreen + "/Header/Kembali";
    private const string StageButtons = VillageScreen + "/par/ButtonHolder/StageButton#";
    private const string BossButton = VillageScreen + "/KampungHolder/BossButton";
    private const string StageStart = VillageScreen + "/Kartu/Mulai";
    private const string OnePanel = VillageScreen + "/Pilih Ikan";
    private const string TeamPanel = VillageScreen + "/Pilih Tim";
    private const string TournamentScreen = "Turnamen/Layar Turnamen";
    private const string TournamentFight = TournamentScreen + "/Panel/InCompleteButton/Bertarung!";
    private const string TowerScreen = "Menara/Layar Menara";
    private const string TowerFight = TowerScreen + "/Panel/Tombol Menara/Bertarung!";
    private const string ResultsBack = "GameManager/HUD/Results/Kembali";
    private const string StoryBundleOk = "Canvas/MultiRewardPanel/Kertas/OK";
    private const string StoryChoice = "DialogueBox/ButtonParent/DialogueOption";
    private const string HomeMissions = "Canvas Menu/Tombol/Misi";
    private const string MissionScreen = "Canvas Misi/Panel Misi";
    private const string MissionBack = MissionScreen + "/Kembali";
    private const string MissionPanels = "Canvas Misi/Hadiah";

    // Every back button of the home screen's screens, the innermost first.
    private static readonly string[] BackButtons =
    {
        OnePanel + "/Panel/Kembali", TeamPanel + "/Panel/Kembali", VillageScreen + "/selector Notif/Panel/OK", VillageScreen + "/selector3vs3 Notif/Panel/OK",
        TournamentScreen + "/Stamina habis/OK", TowerScreen + "/Stamina habis/OK", TournamentScreen + "/Panel/Kembali", TowerScreen + "/Panel/Kembali", VillageBack,
        MissionBack,
    };

    private static readonly string[] Screens = { VillageScreen, TournamentScreen, TowerScreen, MissionScreen };

    private readonly CampaignOptions _options;
    private readonly MenuDriver _menu;
    private readonly CampaignReport _report = new();

    public CampaignRun(CampaignOptions options)
    {
        _options = options;
        Directory.CreateDirectory(options.DataFolder);
        var library = new ContentLibrary(options.Content, new ContentTypes().Add(typeof(GameManager).Assembly));
        Host = new HeadlessHost(scenes: library, seed: options.Seed, localNow: options.Start ?? CampaignOptions.DefaultStart, dataFolder: options.DataFolder,
                                frameTicks: BalanceBattle.FrameTicks, contentFolder: options.Content);
        try
        {
            // As the game's own start sets the world up.
            library.ConfigureWorld(Host.World);
            GameFiles.WriteSceneChangesBehind(Host.World);
            _menu = new MenuDriver(Host);
        }
        catch
        {
            Host.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>Plays the campaign to its end, the fight cap or the first stage it cannot get past.</summary>
    public CampaignReport Play()
    {
        using var log = Engine.Logging.Log.Capture();
        try
        {
            FirstStart();
            ClaimMissions();
            Campaign();
        }
        catch (CampaignStuckException e)
        {
            _report.Stopped = e.Message;
        }
        if (_report.Stopped.Length == 0 && _report.Fights >= _options.MaxFights) _report.Stopped = "the cap of " + _options.MaxFights + " fights";
        NoteCompleted();
        // The saves of the last change are written before anyone reads the folder.
        GameFiles.Store(Host.World).WaitForWrites();
        _report.Errors.AddRange(log.Errors);
        _report.Warnings.AddRange(log.Warnings);
        return _report;
    }

    private void FirstStart()
    {
        if (!Host.World.LoadSceneNow(MenuScene)) throw new CampaignStuckException("the scene '" + MenuScene + "' did not load");
        // The title card, then the welcome: F through each sentence until the box closes.
        _menu.StepSeconds(1f);
        int taps = 0;
        while (!_menu.CanPress(HomeVillage) || Dialogue() is { IsOpen: true })
        {
            if (++taps > 200) throw new CampaignStuckException("the first start's welcome did not close; pressable:\n" + _menu.Pressable());
            if (_menu.ClickIfPressable(StoryChoice)) continue;
            _menu.Tap(Key.F);
            _menu.StepSeconds(0.5f);
        }
        _menu.StepSeconds(1f);
    }

    private DialogueManager? Dialogue() => Host.World.FindFirst<DialogueManager>();

    private void Campaign()
    {
        var modes = new List<CampaignKind>();
        if (_options.Modes) modes.AddRange(new[] { CampaignKind.Tournament, CampaignKind.Tower, CampaignKind.Boss });
        // Losses of a mode since its last win: a player gives a mode up after so many in a row.
        var losses = new Dictionary<CampaignKind, int>();
        var refusedWith = new Dictionary<CampaignKind, int>();
        (string Village, int Slot) tried = ("", 0);
        int slotTries = 0;
        while (_report.Fights < _options.MaxFights)
        {
            int rows = _report.Rows.Count;
            foreach (var mode in modes)
            {
                if (Done(mode) || losses.GetValueOrDefault(mode) >= _options.Tries || _report.Fights >= _options.MaxFights || FoughtToday(mode)) continue;
                // A mode refused for too few fish is tried again once the player has another fish.
                int fish = OwnedFish();
                if (refusedWith.TryGetValue(mode, out int had) && had == fish) continue;
                var row = EnterMode(mode);
                if (row == null) continue;
                if (row.Result == CampaignResult.TooFewFish) refusedWith[mode] = fish;
                else losses[mode] = row.Result == CampaignResult.Won ? 0 : losses.GetValueOrDefault(mode) + 1;
            }
            if (_report.Fights >= _options.MaxFights) break;

            var next = NextSlot();
            if (next.Slot == 0)
            {
                // The villages are done; the modes go on while they can still be won with the fish there are.
                bool open = false, tomorrow = false;
                foreach (var mode in modes)
                {
                    bool waiting = !Done(mode) && losses.GetValueOrDefault(mode) < _options.Tries && !(refusedWith.TryGetValue(mode, out int had) && had == OwnedFish());
                    open |= waiting && !FoughtToday(mode);
                    tomorrow |= waiting && FoughtToday(mode);
                }
                // A mode that could not be entered at all this time (a finished tournament) adds no row: stop rather than ask again for ever.
                if (open && _report.Rows.Count > rows) continue;
                if (tomorrow)
                {
                    // Today's boss is fought: the player comes back the next game day for the next one.
                    NextDay();
                    continue;
                }
                var left = new List<string>();
                foreach (var mode in modes)
                    if (!Done(mode) && losses.GetValueOrDefault(mode) >= _options.Tries) left.Add(mode + " lost " + _options.Tries + " times in a row");
                    else if (!Done(mode) && refusedWith.ContainsKey(mode)) left.Add(mode + " still without the fish it needs");
                    else if (!Done(mode)) left.Add(mode + " could not be entered");
                if (left.Count > 0) _report.Stopped = "the villages done; " + string.Join(", ", left);
                break;
            }
            if (next != tried) (tried, slotTries) = (next, 0);
            if (++slotTries > _options.Tries) throw new CampaignStuckException(next.Village + " stage " + next.Slot + " tried " + _options.Tries + " times without a win");
            _losses = slotTries - 1;
            PlaySlot(next.Village, next.Slot);
            _losses = 0;
        }
    }

    // One boss of the day a game day: the same boss again is no new one.
    private bool FoughtToday(CampaignKind mode) => mode == CampaignKind.Boss && _bossDays.Contains(GameDay());

    // The game's own day count, from the first start (a new day every 24 hours after it).
    private int GameDay() => DailyMission.dm.IsAlive() && DailyMission.dm!.SaveablePath is { Length: >= 2 } path ? (int)path[1] : 0;

    private readonly HashSet<int> _bossDays = new();
    private int _dayWaited;

    // Runs the clock on to a minute past the next day boundary with the home screen open, whose daily reset then draws the day's boss.
    private void NextDay()
    {
        GoHome();
        int day = GameDay();
        int minutes = 0;
        while (GameDay() == day)
        {
            if (++minutes > 2 * 24 * 60) throw new CampaignStuckException("no new game day came in two days of the clock");
            Host.Clock.Advance(TimeSpan.FromMinutes(1));
            _menu.Step(2);
        }
        _dayWaited += minutes;
    }

    private bool Done(CampaignKind mode)
    {
        int count = 0;
        foreach (var r in _report.Rows)
            if (r.IsFight && r.Kind == mode && (mode == CampaignKind.Boss || r.Result == CampaignResult.Won)) count++;
        int goal = mode switch
        {
            CampaignKind.Tournament => _options.Rounds,
            CampaignKind.Tower => _options.Floors,
            _ => _options.Bosses,
        };
        return count >= goal;
    }

    private IReadOnlyList<string> Villages => _options.Villages ?? new[] { Village };

    // The first slot of the run's list not yet completed, village by village; slot 0 when all are.
    private (string Village, int Slot) NextSlot()
    {
        foreach (var name in Villages)
        {
            var village = VillageNamed(name);
            int count = _options.Slots?.Count ?? village.battle.Length;
            for (int i = 0; i < count; i++)
            {
                int slot = _options.Slots?[i] ?? i + 1;
                if (slot < 1 || slot > village.battle.Length) throw new CampaignStuckException(name + " has no slot " + slot + " (it has " + village.battle.Length + ")");
                if (!village.battle[slot - 1].Completed) return (name, slot);
            }
        }
        return ("", 0);
    }

    private Kampung VillageNamed(string name)
    {
        var menu = VillageMenu();
        foreach (var v in menu.Perdandingan)
            if (v.Name == name) return v;
        throw new CampaignStuckException("the village menu has no '" + name + "'");
    }

    private BattleKampung VillageMenu() =>
        (BattleKampung.instance.IsAlive() ? BattleKampung.instance : Host.World.FindFirst<BattleKampung>())
        ?? throw new CampaignStuckException("'" + MenuScene + "' has no village menu");

    private void NoteCompleted()
    {
        try
        {
            if (Host.World.ActiveScene?.Name != MenuScene) return;
            foreach (var name in Villages)
            {
                var village = VillageNamed(name);
                var done = new List<int>();
                for (int i = 0; i < village.battle.Length; i++)
                    if (village.battle[i].Completed) done.Add(i + 1);
                _report.Completed[name] = done;
            }
        }
        catch (CampaignStuckException) { }
    }

    private void PlaySlot(string villageName, int slot)
    {
        GoHome();
        var stage = VillageNamed(villageName).battle[slot - 1].battle;
        bool story = stage?.mode == BattleData.GameMode.StoryMode;
        OpenVillage(villageName);
        int waited = story ? 0 : WaitForStamina();
        int before = Stamina();
        string button = StageButtons + slot;
        _menu.WaitFor(button, 5f);
        _menu.Click(button);
        _menu.Step(2);
        _menu.Click(StageStart);
        _menu.Step(3);
        string entered = ShortName(villageName) + " " + slot + " " + stage?.Name + " (" + stage?.mode + ")";
        if (story)
        {
            float seconds = ReadStory();
            int after = Stamina();
            // A story costs no stamina: a point gone on the way is worth a line of its own.
            string note = after != before ? "stamina " + before + " to " + after : "";
            Add(new CampaignRow(0, CampaignKind.Story, entered, Array.Empty<CampaignFish>(), Fame(), "", CampaignResult.Done, seconds, before, 0, note));
            ClaimMissions();
            return;
        }
        var (fish, ready, needed) = _menu.IsShown(TeamPanel) ? PickTeam() : PickOne();
        if (!ready)
        {
            Add(new CampaignRow(0, CampaignKind.Stage, entered, fish, Fame(), "", CampaignResult.TooFewFish, 0f, Stamina(), waited, fish.Count + " of " + needed));
            GoHome();
            throw new CampaignStuckException(entered + " needs " + needed + " fish, the player has " + fish.Count);
        }
        Fight(CampaignKind.Stage, entered, fish, waited);
    }

    // Enters a mode from the home screen as a player does; the row it added, or null when the mode could not be entered at all.
    private CampaignRow? EnterMode(CampaignKind mode)
    {
        GoHome();
        int waited = WaitForStamina();
        GoHome();
        string entered;
        switch (mode)
        {
            case CampaignKind.Tournament:
                _menu.Click(HomeTournament);
                _menu.StepSeconds(0.5f);
                var tour = Host.World.FindFirst<ActiveTournament>();
                entered = "Turnamen " + tour?.FightingTournament.Root + " round " + (tour?.FightingTournament.ReachedLevel ?? 1);
                // All rounds won: nothing to fight until the next tournament.
                if (!_menu.ClickIfPressable(TournamentFight)) return null;
                break;
            case CampaignKind.Tower:
                _menu.Click(HomeTower);
                _menu.StepSeconds(0.5f);
                var tower = Host.World.FindFirst<ChampionTower>();
                entered = "Menara Juara floor " + (tower?.ctd.ReachedLevel ?? 1);
                if (!_menu.ClickIfPressable(TowerFight)) return null;
                break;
            default:
                OpenVillage();
                if (!_menu.ClickIfPressable(BossButton)) return null;
                _menu.Step(2);
                if (!_menu.ClickIfPressable(StageStart)) return null;
                entered = "Bos Hari Ini day " + (GameDay() + 1);
                break;
        }
        _menu.Step(3);
        if (!_menu.IsShown(TeamPanel)) throw new CampaignStuckException(entered + ": no team panel after its fight button; pressable:\n" + _menu.Pressable());
        var stage = NextScene.ns.IsAlive() ? NextScene.ns!.nextbattle : null;
        if (mode == CampaignKind.Boss && stage != null) entered += " " + stage.Name;
        var (fish, ready, needed) = PickTeam();
        if (!ready)
        {
            var refused = new CampaignRow(0, mode, entered, fish, Fame(), "", CampaignResult.TooFewFish, 0f, Stamina(), waited, fish.Count + " of " + needed);
            Add(refused);
            GoHome();
            return refused;
        }
        int day = GameDay();
        var fought = Fight(mode, entered, fish, waited);
        if (mode == CampaignKind.Boss) _bossDays.Add(day);
        return fought;
    }

    // Losses in a row on the stage being played: after one, a player tries another of their fish.
    private int _losses;

    // The one-fish panel: the strongest card (the highest level, the first of equals), as a player
    // picks; after a loss the next card in that order, round the list, as a player tries another fish.
    private (List<CampaignFish> Fish, bool Ready, int Needed) PickOne()
    {
        if (!_menu.IsShown(OnePanel)) throw new CampaignStuckException("no pre-fight panel after 'Mulai'; pressable:\n" + _menu.Pressable());
        var panel = Panel(OnePanel);
        var cards = Cards(OnePanel);
        if (cards.Count > 0)
        {
            cards[_losses % cards.Count].Object.GetComponent<Engine.UI.Button>()?.Press();
            _menu.Step();
        }
        var picked = panel.selected;
        var fish = new List<CampaignFish>();
        if (picked != null && !string.IsNullOrEmpty(picked.ID)) fish.Add(Fish(picked));
        return (fish, _menu.CanPress(OnePanel + "/Panel/Bertarung"), 1);
    }

    // The team panel: emptied, then the strongest cards into the slots it has (after a loss, from one card further on).
    private (List<CampaignFish> Fish, bool Ready, int Needed) PickTeam()
    {
        var panel = Panel(TeamPanel);
        int size = panel.Is2VS2 ? 2 : 3;
        _menu.ClickIfPressable(TeamPanel + "/Panel/Reset");
        var cards = Cards(TeamPanel);
        // After a loss a player swaps a fish in: the strongest cards again, from one further on.
        int from = cards.Count > size ? _losses % cards.Count : 0;
        for (int i = 0; i < cards.Count && i < size; i++)
        {
            cards[(from + i) % cards.Count].Object.GetComponent<Engine.UI.Button>()?.Press();
            _menu.Step();
        }
        var fish = new List<CampaignFish>();
        for (int i = 0; i < size; i++)
        {
            var slot = panel.Terpilih3[i];
            if (slot != null && !string.IsNullOrEmpty(slot.ID)) fish.Add(Fish(slot));
        }
        return (fish, _menu.CanPress(TeamPanel + "/Panel/Bertarung"), size);
    }

    private BattleSelection Panel(string path) =>
        _menu.Find(path)?.GetComponent<BattleSelection>() ?? throw new CampaignStuckException("'" + path + "' has no pre-fight panel");

    // The panel's fish cards, the strongest first (a stable order: equals keep the panel's).
    private List<TavoItemDisplayInven> Cards(string panel)
    {
        var list = _menu.Find(panel + "/Panel/Daftar/Viewport/Isi");
        var cards = new List<TavoItemDisplayInven>();
        if (list == null) return cards;
        foreach (var c in list.Transform.Children)
        {
            if (!c.Object.ActiveInHierarchy || c.Object.DestroyRequested) continue;
            var card = c.Object.GetComponent<TavoItemDisplayInven>();
            if (card?.item != null && c.Object.GetComponent<Engine.UI.Button>() is { IsInteractable: true }) cards.Add(card);
        }
        var ordered = new List<TavoItemDisplayInven>(cards.Count);
        foreach (var card in cards)
        {
            int at = 0;
            while (at < ordered.Count && Level(ordered[at].item!) >= Level(card.item!)) at++;
            ordered.Insert(at, card);
        }
        return ordered;
    }

    private static int Level(TavoItemSaveData fish) => (int)fish.SearchVariableFloat("LV");

    private static CampaignFish Fish(TavoItemSaveData fish) => new(fish.Name, Level(fish), fish.FavoriteIndex == TrialCharacter.TrialMark);

    // The mission screen as a player opens it when the badge on "Misi" lights: every "Klaim" that
    // can be pressed, the claim panel's "Ambil" after each, then back; a row per mission claimed.
    private void ClaimMissions()
    {
        if (!_options.Missions || !AnyClaimable()) return;
        GoHome();
        if (!_menu.ClickIfPressable(HomeMissions)) return;
        _menu.Step(3);
        for (int claims = 0; claims < 50; claims++)
        {
            var row = ClaimableRow();
            if (row == null) break;
            int before = Fame();
            int progress = FameProgress();
            string name = row.dat?.item?.Name ?? row.dat?.Name ?? row.dat?.ID ?? "";
            row.RewardButton!.Press();
            _menu.Step(2);
            // The claim panel: "Ambil" closes it.
            for (int i = 0; i < 10 && ClosePanel(); i++) _menu.Step(2);
            // The fame widget buys one level a frame from the progress over the requirement.
            _menu.Step(5);
            int gained = FameProgress() - progress + FameSpent(before, Fame());
            string note = gained > 0 ? "fame progress +" + gained : "";
            if (Fame() != before) note += (note.Length > 0 ? ", " : "") + "fame " + before + " to " + Fame();
            Add(new CampaignRow(0, CampaignKind.Mission, "Misi " + name, OwnFish(), Fame(), "", CampaignResult.Done, 0f, Stamina(), 0, note));
        }
        GoHome();
    }

    private static int FameSpent(int from, int to)
    {
        int spent = 0;
        for (int level = from; level < to; level++) spent += (int)WorldCalculator.GetFameUpReq(level);
        return spent;
    }

    private bool ClosePanel()
    {
        var holder = _menu.Find(MissionPanels);
        if (holder == null) return false;
        foreach (var panel in holder.GetComponentsInChildren<RewardPanel>())
        {
            var ok = panel.Object.Transform.Find("Kertas")?.Find("Ambil")?.Object.GetComponent<Engine.UI.Button>();
            if (ok is { IsInteractable: true } && ok.Object.ActiveInHierarchy)
            {
                ok.Press();
                return true;
            }
        }
        return false;
    }

    private HoverAchievement? ClaimableRow()
    {
        var screen = _menu.Find(MissionScreen);
        if (screen == null) return null;
        foreach (var row in screen.GetComponentsInChildren<HoverAchievement>())
            if (row.Object.ActiveInHierarchy && !row.Object.DestroyRequested && row.RewardButton is { IsInteractable: true } b && b.Object.ActiveInHierarchy) return row;
        return null;
    }

    // What the badge on "Misi" stands for: a completed mission not yet claimed.
    private static bool AnyClaimable()
    {
        var inv = TavoInventory.FindLive();
        if (inv == null) return false;
        foreach (var e in inv.ItemOnInventory)
            if (e != null && (e.item ?? inv.SearchItemByID(e.ID)) is Achievement && Achievement.IsClaimable(e)) return true;
        return false;
    }

    private int FameProgress() => TavoInventory.FindLive()?.GetCountOfItem("Database:FameProgress") ?? 0;

    // The player's own fish with their levels, the strongest first.
    private List<CampaignFish> OwnFish()
    {
        var list = new List<CampaignFish>();
        var inv = TavoInventory.FindLive();
        if (inv == null) return list;
        foreach (var e in inv.ItemOnInventory)
        {
            var item = e?.item ?? (e != null ? inv.SearchItemByID(e.ID) : null);
            if (e != null && item != null && item.SubCall() == "Cupang" && e.FavoriteIndex != TrialCharacter.TrialMark) list.Add(Fish(e));
        }
        list.Sort((a, b) => b.Level.CompareTo(a.Level));
        return list;
    }

    private CampaignRow Fight(CampaignKind kind, string entered, List<CampaignFish> fish, int waited)
    {
        int fame = Fame();
        int stamina = Stamina();
        int round = TournamentRound();
        string fightButton = _menu.IsShown(TeamPanel) ? TeamPanel + "/Panel/Bertarung" : OnePanel + "/Panel/Bertarung";
        _menu.Click(fightButton);
        // The launcher: the loading screen, then the battle scene.
        if (!_menu.TryWaitFor(() => Host.World.ActiveScene?.Name != MenuScene && GameManager.instance.IsAlive(), 60f))
            throw new CampaignStuckException(entered + ": no battle within 60 s of 'Bertarung!'; scene '" + Host.World.ActiveScene?.Name + "'");
        var gm = GameManager.instance!;
        int number = _report.Fights + 1;
        var bot = MakeBot(_options.Bot, Host.Input, unchecked(_options.Seed * 1000 + number));
        var picker = new CampaignPicker();
        var enemies = new List<(string Name, int Level)>();
        EnemyBehaviour? seen = null;
        bool roundWon = false, gaveUp = false;
        // Game time from the first round's start: the controller's own clock starts again every round.
        long started = -1, roundStarted = -1;
        float fought = 0f;
        bool running = false;
        long frameLimit = (long)(2 * BattleLimitSeconds / Host.FrameSeconds);
        long pickFrames = 0;
        for (long frame = 0; !_menu.CanPress(ResultsBack); frame++)
        {
            if (frame > frameLimit) throw new CampaignStuckException(entered + ": the battle neither ended nor moved its clock in " + frame + " frames");
            if (!GameManager.instance.IsAlive())
            {
                if (gaveUp) break;
                throw new CampaignStuckException(entered + ": the battle controller went before the results");
            }
            if (gm.VERSUS3 is { ActiveInHierarchy: true } pick)
            {
                // A pick a player cannot get through is a stuck road, not a long battle.
                if (++pickFrames > PickLimitSeconds / Host.FrameSeconds)
                    throw new CampaignStuckException(entered + ": the fish pick stayed up " + PickLimitSeconds + " s; pressable:\n" + _menu.Pressable());
                bot.Frame(Host.FrameSeconds);
                picker.Frame(gm, pick);
                _menu.Step();
                continue;
            }
            pickFrames = 0;
            bool wasRunning = running;
            running = gm.RoundStarted && !gm.RoundWinned;
            if (running)
            {
                if (started < 0) started = Host.World.Time.GameTicks;
                if (!wasRunning) roundStarted = Host.World.Time.GameTicks;
                var enemy = gm.enemy;
                if (enemy.IsAlive() && !ReferenceEquals(enemy, seen))
                {
                    seen = enemy;
                    var stats = enemy!.GetComponent<CharacterAttribution>();
                    enemies.Add((gm.EnemyName?.Content is { Length: > 0 } shown ? shown : enemy.Name, stats?.LV ?? 0));
                }
            }
            if (gm.RoundWinned && gm.RoundPlayerSideWin) roundWon = true;
            if (started >= 0) fought = (Host.World.Time.GameTicks - started) / (float)Engine.Time.FrameTime.TicksPerSecond;
            if (!gaveUp && running && Host.World.Time.GameTicks - roundStarted > Engine.Time.FrameTime.ToTicks(RoundLimitSeconds))
            {
                GiveUp(entered);
                gaveUp = true;
                continue;
            }
            bot.Frame(Host.FrameSeconds);
            _menu.Step();
        }
        // Lets the bot's keys go: no round runs now.
        bot.Frame(Host.FrameSeconds);
        bool won = !gaveUp && (gm.IsTeamMode || gm.Mode == BattleData.GameMode.Raid ? gm.WonRoundedBattle : roundWon);
        string note = gaveUp ? "given up after " + (int)RoundLimitSeconds + " s of a round" : "";
        // An endless run goes on until the fish falls (or is given up): every round met but the last was won.
        if (gm.Mode == BattleData.GameMode.EndlessBattle) note = Rounds(enemies.Count - 1, note);
        if (!gaveUp) _menu.Click(ResultsBack);
        BackInMenu(entered);
        // A won boss of the day may stand for the tournament's round: the ladder moves without a tournament fight.
        int after = TournamentRound();
        if (after != round) note += (note.Length > 0 ? ", " : "") + "tournament round " + round + " to " + after;
        if (_dayWaited > 0)
        {
            note += (note.Length > 0 ? ", " : "") + "after " + _dayWaited + " min to the next day";
            _dayWaited = 0;
        }
        var row = new CampaignRow(number, kind, entered, fish, fame, gm.Mode == BattleData.GameMode.EndlessBattle ? Endless(enemies) : Enemies(enemies), won ? CampaignResult.Won : CampaignResult.Lost, fought, stamina, waited, note);
        Add(row);
        ClaimMissions();
        return row;
    }

    private static string Rounds(int won, string note) => (won < 0 ? 0 : won) + " rounds won" + (note.Length > 0 ? ", " + note : "");

    // The pause button, "Menyerah", "Ya": the battle left undecided, as a player gives up.
    private void GiveUp(string entered)
    {
        foreach (var name in new[] { "Pause Button", "Menyerah", "Ya" })
        {
            var button = FindPressable(name) ?? throw new CampaignStuckException(entered + ": no '" + name + "' to give the battle up with; pressable:\n" + _menu.Pressable());
            button.Press();
            _menu.StepSeconds(0.3f);
        }
    }

    private Engine.UI.Button? FindPressable(string name)
    {
        foreach (var root in Host.World.ActiveScene!.Roots)
        {
            var b = FindPressable(root.Transform, name);
            if (b != null) return b;
        }
        return null;
    }

    private static Engine.UI.Button? FindPressable(Transform t, string name)
    {
        if (!t.Object.ActiveInHierarchy) return null;
        if (t.Object.Name == name && t.Object.GetComponent<Engine.UI.Button>() is { IsInteractable: true } b) return b;
        foreach (var c in t.Children)
        {
            var found = FindPressable(c, name);
            if (found != null) return found;
        }
        return null;
    }

    // The menu back, and the result carrier's booking done (it goes once it has booked).
    private void BackInMenu(string entered)
    {
        if (!_menu.TryWaitFor(() => Host.World.ActiveScene?.Name == MenuScene && _menu.CanPress(HomeVillage), 60f))
            throw new CampaignStuckException(entered + ": not back in '" + MenuScene + "' within 60 s; scene '" + Host.World.ActiveScene?.Name + "'");
        _menu.TryWaitFor(() => !BattleSession.bs.IsAlive(), 15f);
        _menu.StepSeconds(0.5f);
    }

    // Endless rounds share the enemy's name: one entry with the levels' range.
    private static string Enemies(List<(string Name, int Level)> met)
    {
        var parts = new List<string>();
        for (int i = 0; i < met.Count;)
        {
            int j = i;
            while (j + 1 < met.Count && met[j + 1].Name == met[i].Name && met[j + 1].Level == met[j].Level + 1) j++;
            parts.Add(met[i].Name + " L" + met[i].Level + (j > i ? "-" + met[j].Level : ""));
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    // An endless run meets a fresh enemy every round at the round's level: the names once, the levels' range.
    private static string Endless(List<(string Name, int Level)> met)
    {
        if (met.Count == 0) return "";
        var names = new List<string>();
        int low = int.MaxValue, high = int.MinValue;
        foreach (var (name, level) in met)
        {
            if (!names.Contains(name)) names.Add(name);
            low = Math.Min(low, level);
            high = Math.Max(high, level);
        }
        return string.Join("/", names) + " L" + low + (high > low ? "-" + high : "");
    }

    private float ReadStory()
    {
        if (!_menu.TryWaitFor(() => Host.World.ActiveScene?.Name != MenuScene, 30f))
            throw new CampaignStuckException("the story did not open within 30 s of 'Mulai'");
        float began = Host.World.Time.UnscaledTime;
        int steps = 0;
        while (Host.World.ActiveScene?.Name != MenuScene)
        {
            if (++steps > 2000) throw new CampaignStuckException("the story did not end; pressable:\n" + _menu.Pressable());
            // The closing answer has begun the way back: the loading screen is up, nothing to tap.
            if (Host.World.FindFirst<FightBaten>() is { Loading: true })
            {
                _menu.Step();
                continue;
            }
            if (_menu.ClickIfPressable(StoryBundleOk) || _menu.ClickIfPressable(StoryChoice))
            {
                _menu.StepSeconds(0.5f);
                continue;
            }
            _menu.Tap(Key.F);
            _menu.StepSeconds(0.3f);
        }
        float seconds = Host.World.Time.UnscaledTime - began;
        BackInMenu("the story");
        return seconds;
    }

    // "Kampung Citarung" is "Citarung" on the rows.
    public static string ShortName(string village) => village.StartsWith("Kampung ", StringComparison.Ordinal) ? village["Kampung ".Length..] : village;

    // The village screen, showing the village named (its button, "???" while the village is locked), or the one last shown.
    private void OpenVillage(string? name = null)
    {
        if (!_menu.IsShown(VillageScreen)) _menu.Click(HomeVillage);
        _menu.StepSeconds(0.3f);
        if (name != null && VillageMenu().YangSedangDiperhatikan != name && !_menu.ClickIfPressable(VillageScreen + "/KampungHolder/" + name))
            throw new CampaignStuckException("the village '" + name + "' cannot be shown: its button is locked or missing; pressable:\n" + _menu.Pressable());
        _menu.Step(3);
    }

    // With no stamina the player waits on the village screen, where the plate counts down, a minute at a time.
    private int WaitForStamina()
    {
        if (VillageMenu().Hakku >= 1) return 0;
        OpenVillage();
        int minutes = 0;
        while (VillageMenu().Hakku < 1)
        {
            if (++minutes > MaxWaitMinutes) throw new CampaignStuckException("no stamina came back in " + MaxWaitMinutes + " minutes");
            Host.Clock.Advance(TimeSpan.FromMinutes(1));
            _menu.Step(2);
        }
        return minutes;
    }

    private void GoHome()
    {
        for (int i = 0; i < 20 && AnyScreen(); i++)
        {
            bool pressed = false;
            foreach (var back in BackButtons)
                if (_menu.ClickIfPressable(back))
                {
                    pressed = true;
                    _menu.Step(3);
                    break;
                }
            if (!pressed) _menu.Step(5);
        }
        if (AnyScreen()) throw new CampaignStuckException("could not get back to the home screen; pressable:\n" + _menu.Pressable());
    }

    private bool AnyScreen()
    {
        foreach (var s in Screens)
            if (_menu.IsShown(s)) return true;
        return false;
    }

    private int Fame() => TavoInventory.FindLive()?.GetCountOfItem(TavoInventory.FameID) ?? 0;

    private int TournamentRound() => Host.World.FindFirst<ActiveTournament>()?.FightingTournament.ReachedLevel ?? 0;

    private int Stamina() => BattleKampung.instance.IsAlive() ? BattleKampung.instance!.Hakku : -1;

    private int OwnedFish()
    {
        var inv = TavoInventory.FindLive();
        if (inv == null) return 0;
        int n = 0;
        foreach (var e in inv.ItemOnInventory)
        {
            var item = e?.item ?? (e != null ? inv.SearchItemByID(e.ID) : null);
            if (item != null && item.SubCall() == "Cupang") n++;
        }
        return n;
    }

    private void Add(CampaignRow row)
    {
        _report.Rows.Add(row);
        RowAdded?.Invoke(row);
    }

    /// <summary>Called as each row is added (the command line prints them as they come).</summary>
    public Action<CampaignRow>? RowAdded { get; set; }

    /// <summary>The bot of <paramref name="kind"/> on <paramref name="input"/>, seeded.</summary>
    public static IBalanceBot MakeBot(BotKind kind, ScriptedInput input, int seed) => kind switch
    {
        BotKind.Careless => new CarelessBot(input, seed),
        BotKind.Steady => new BalanceBot(input, seed),
        BotKind.Masher => new MasherBot(input, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no bot of that kind"),
    };

    public void Dispose() => Host.Dispose();
}
