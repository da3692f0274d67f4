/*
 * Measures how often a bot wins one chosen team-mode fight, by playing it once per seed and
 * printing a line for each plus a closing summary. Run reads the options through TryParse and
 * calls Play for each seed in turn. Play builds a fresh world over its own temporary data folder,
 * hands it to Trial and tears both down afterwards. Trial goes through the menus by pressing
 * buttons and keys, then steps the battle until the results screen can be left. A step that cannot
 * go on throws CampaignStuckException, which Play turns into a result with a Problem, so the
 * remaining seeds still run.
 */
using System.Diagnostics;
using System.Globalization;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Balance;

/// <summary>Which team mode of the home screen a ladder trial enters.</summary>
public enum LadderMode { Tournament, Tower, Boss }

/// <summary>How a ladder trial is played: the round (or floor) to fight and the fish the player owns besides the first start's.</summary>
public sealed record LadderOptions(string Content, LadderMode Mode, int Round, IReadOnlyList<string> Fish, int From, int To, BotKind Bot = BotKind.Careless);

/// <summary>The outcome of one trial: won or not, the opponents met (name and level) and the battle's game seconds.</summary>
public sealed record LadderResult(int Seed, bool Won, string Enemies, float Seconds, string Problem = "");

/// <summary>
/// <c>--ladder tournament|tower|boss</c>: one team-mode fight a seed as a new player meets it. A
/// fresh data folder, the first start on "Menu Awal" read through, the fish named added to the
/// inventory (the fame cap holds them at the first start's level), the tournament's round or the
/// tower's floor set and its stage generated on the seed, then the home button, the team panel's
/// strongest three, "Bertarung!" and the battle with the bot on the keys, the pick panel answered
/// after a lost round. The boss is the day's boss the first start drew.
/// </summary>
public static class LadderCommand
{
    public const string Usage = "usage: Gillbrawl.Balance --ladder tournament|tower|boss [--round <n>] [--team <ID>,<ID>...] [--seeds <from>-<to>] [--bot steady|careless] [--content <folder>]";
    public static readonly string[] DefaultTeam = { "Cupang:Alam", "Cupang:Halfmoon" };

    private const string TeamPanel = "Kampung/Layar Kampung/Pilih Tim";
    private const string ResultsBack = "GameManager/HUD/Results/Kembali";
    private const string HomeVillage = "Canvas Menu/Tombol/Kampung";
    /// <summary>
    /// Game time, turned into a frame count in Trial. The count also runs through pick screens and
    /// the waits between rounds, not only through fighting.
    /// </summary>
    private const float BattleLimitSeconds = 900f;
    private const int PickLimitFrames = 3000;

    /// <summary>
    /// Returns 2 for options that do not parse, 1 when there is no content folder, and 0 once the
    /// seeds have been played, however many were lost or failed.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var run, out var error))
        {
            Console.Error.WriteLine("Balance: " + error + "; " + Usage);
            return 2;
        }
        Engine.Logging.Log.ToConsole = false;
        // An empty Content means no folder was given, so one is searched for. A given folder that
        // does not exist ends the run instead of falling back to the search.
        string? folder = run.Content.Length > 0 ? run.Content : ContentLibrary.FindContentFolder();
        if (folder == null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("Balance: no content folder found");
            return 1;
        }
        run = run with { Content = Path.GetFullPath(folder) };
        // Real time for the whole run, printed last in the summary; the seconds added up below are
        // game time.
        var watch = Stopwatch.StartNew();
        int won = 0, played = 0;
        float seconds = 0f;
        for (int seed = run.From; seed <= run.To; seed++)
        {
            // A trial that failed still counts as played and brings 0 seconds, so it lowers both
            // the win rate and the mean.
            var r = Play(run, seed);
            played++;
            if (r.Won) won++;
            seconds += r.Seconds;
            Console.WriteLine("seed " + seed + ": " + (r.Problem.Length > 0 ? "failed (" + r.Problem + ")" : r.Won ? "won" : "lost")
                              + "  " + r.Enemies + "  " + r.Seconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        }
        // The percentage is whole-number division and drops the fraction: 2 won of 3 gives 200 / 3
        // = 66. The round is left out for the boss, whose trial does not use it.
        Console.WriteLine(run.Mode.ToString().ToLowerInvariant() + (run.Mode == LadderMode.Boss ? "" : " " + run.Round) + ": won " + won + " of " + played
                          + " (" + (played > 0 ? 100 * won / played : 0) + " %), mean " + (played > 0 ? seconds / played : 0f).ToString("0", CultureInfo.InvariantCulture)
                          + " s, " + run.Bot.ToString().ToLowerInvariant() + " bot, " + watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        return 0;
    }

    public static LadderResult Play(LadderOptions run, int seed)
    {
        // A new GUID for each trial keeps saves from carrying over between seeds, or between two
        // runs at the same time.
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-ladder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var log = Engine.Logging.Log.Capture();
        var library = new ContentLibrary(run.Content, new ContentTypes().Add(typeof(GameManager).Assembly));
        // The game clock starts from a fixed moment and the seed is handed in, so neither depends
        // on when the command is run.
        var host = new HeadlessHost(scenes: library, seed: seed, localNow: CampaignOptions.DefaultStart, dataFolder: data,
                                    frameTicks: BalanceBattle.FrameTicks, contentFolder: run.Content);
        try
        {
            library.ConfigureWorld(host.World);
            GameFiles.WriteSceneChangesBehind(host.World);
            var menu = new MenuDriver(host);
            return Trial(run, seed, host, menu);
        }
        catch (Exception e) when (e is CampaignStuckException or InvalidOperationException)
        {
            // Keeps the message's first line only, so a failure fits on the seed's single line.
            // Other exception types are not caught here: they pass through the clean-up below and
            // end the run.
            return new LadderResult(seed, false, "", 0f, e.Message.Split('\n')[0]);
        }
        finally
        {
            // The saves written behind are done before the folder goes.
            GameFiles.Store(host.World).WaitForWrites();
            host.Dispose();
            // A folder that cannot be deleted is left behind, so a lingering file does not replace
            // the trial's result with an exception.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static LadderResult Trial(LadderOptions run, int seed, HeadlessHost host, MenuDriver menu)
    {
        if (!host.World.LoadSceneNow(CampaignRun.MenuScene)) throw new CampaignStuckException("no menu scene");
        menu.StepSeconds(1f);
        // Both conditions must hold: the village button can be pressed and no dialogue is open. An
        // answer option is clicked when there is one, otherwise F moves the text on; either way
        // the pass counts towards the limit of 200.
        for (int taps = 0; !menu.CanPress(HomeVillage) || host.World.FindFirst<DialogueManager>() is { IsOpen: true }; taps++)
        {
            if (taps > 200) throw new CampaignStuckException("the welcome did not close");
            if (menu.ClickIfPressable("DialogueBox/ButtonParent/DialogueOption")) continue;
            menu.Tap(Key.F);
            menu.StepSeconds(0.5f);
        }
        menu.StepSeconds(1f);

        // The inventory is looked up only after the welcome has closed. An unknown fish ID stops
        // the trial here, since TryParse does not check IDs.
        var inventory = TavoInventory.FindLive() ?? throw new CampaignStuckException("no live inventory");
        foreach (var id in run.Fish)
            inventory.AddItem(inventory.SearchItemByID(id) ?? throw new CampaignStuckException("no item " + id), 1);
        menu.Step(3);

        switch (run.Mode)
        {
            case LadderMode.Tournament:
                var tour = host.World.FindFirst<ActiveTournament>() ?? throw new CampaignStuckException("no tournament");
                // The level is set before MakeDat so that the stage is made for the wanted round,
                // and both come before the tournament screen is opened. The tower below keeps the
                // same order.
                tour.FightingTournament.ReachedLevel = run.Round;
                tour.MakeDat();
                menu.Step(2);
                menu.Click("Canvas Menu/Tombol/Turnamen");
                menu.StepSeconds(0.5f);
                menu.Click("Turnamen/Layar Turnamen/Panel/InCompleteButton/Bertarung!");
                break;
            case LadderMode.Tower:
                var tower = host.World.FindFirst<ChampionTower>() ?? throw new CampaignStuckException("no tower");
                tower.ctd.ReachedLevel = run.Round;
                tower.MakeDat();
                menu.Step(2);
                menu.Click("Canvas Menu/Tombol/Menara Juara");
                menu.StepSeconds(0.5f);
                menu.Click("Menara/Layar Menara/Panel/Tombol Menara/Bertarung!");
                break;
            default:
                menu.Click(HomeVillage);
                menu.StepSeconds(0.3f);
                menu.Step(3);
                menu.Click("Kampung/Layar Kampung/KampungHolder/BossButton");
                menu.Step(2);
                menu.Click("Kampung/Layar Kampung/Kartu/Mulai");
                break;
        }
        menu.Step(3);
        var panel = menu.Find(TeamPanel)?.GetComponent<BattleSelection>() ?? throw new CampaignStuckException("no team panel");
        // Clears any team already chosen, so the picks below start from empty slots.
        menu.ClickIfPressable(TeamPanel + "/Panel/Reset");
        var cards = menu.Find(TeamPanel + "/Panel/Daftar/Viewport/Isi");
        int picked = 0;
        if (cards != null)
            foreach (var c in cards.Transform.Children)
            {
                // Takes the first three cards that are active and pressable, in list order.
                // Strength is not compared here, so "strongest" rests on how the panel sorts its
                // cards.
                if (picked >= 3) break;
                if (!c.Object.ActiveInHierarchy || c.Object.GetComponent<Engine.UI.Button>() is not { IsInteractable: true } b) continue;
                b.Press();
                // A frame after each press lets the panel react before the next card's state is
                // read.
                menu.Step();
                picked++;
            }
        // Read back from the panel's slots rather than from the cards pressed, so the report names
        // the team that was really chosen.
        var team = new List<string>();
        foreach (var slot in panel.Terpilih3)
            if (slot != null && !string.IsNullOrEmpty(slot.ID)) team.Add(slot.Name + " L" + (int)slot.SearchVariableFloat("LV"));
        // Checked before the click so that the failure says how many fish were picked; a missing
        // card list also ends up here, with 0.
        if (!menu.CanPress(TeamPanel + "/Panel/Bertarung")) throw new CampaignStuckException("the team panel's 'Bertarung!' stays grey with " + picked + " fish");
        menu.Click(TeamPanel + "/Panel/Bertarung");
        if (!menu.TryWaitFor(() => host.World.ActiveScene?.Name != CampaignRun.MenuScene && GameManager.instance.IsAlive(), 60f))
            throw new CampaignStuckException("no battle after 'Bertarung!'");

        var gm = GameManager.instance!;
        // The bot gets a seed derived from the trial's, so seed 3 gives 3001; unchecked lets a
        // very large seed wrap instead of throwing.
        var bot = CampaignRun.MakeBot(run.Bot, host.Input, unchecked(seed * 1000 + 1));
        var picker = new CampaignPicker();
        var met = new List<string>();
        EnemyBehaviour? seen = null;
        // With frames of 0.02 s, for example, this would be 900 / 0.02 = 45000 passes of the loop
        // below.
        long limit = (long)(BattleLimitSeconds / host.FrameSeconds);
        float fought = 0f;
        int picking = 0;
        for (long frame = 0; !menu.CanPress(ResultsBack); frame++)
        {
            if (frame > limit) throw new CampaignStuckException("the battle did not end in " + BattleLimitSeconds + " s");
            if (gm.VERSUS3 is { ActiveInHierarchy: true } pick)
            {
                // A pick screen that no press gets past is reported, not waited on for ever.
                if (++picking > PickLimitFrames) throw new CampaignStuckException("the pick screen stayed up " + PickLimitFrames + " frames");
                // The bot still gets its frame here because CarelessBot lets go of the last
                // frame's keys at the start of Frame; without the call they would stay held on the
                // pick screen.
                bot.Frame(host.FrameSeconds);
                picker.Frame(gm, pick);
                menu.Step();
                continue;
            }
            // The pick limit applies to each visit to the screen, not to the battle's total.
            picking = 0;
            if (gm.RoundStarted && !gm.RoundWinned)
            {
                // Only frames of a running round are counted, so the reported seconds leave out
                // picks and the time between rounds.
                fought += host.FrameSeconds;
                // Compared by reference, so each new enemy object adds one entry, even if it has
                // the same name as the last.
                if (gm.enemy.IsAlive() && !ReferenceEquals(gm.enemy, seen))
                {
                    seen = gm.enemy;
                    // Uses the name shown on screen, or the object's own name when that is empty;
                    // the level is 0 without a CharacterAttribution.
                    met.Add((gm.EnemyName?.Content is { Length: > 0 } shown ? shown : seen!.Name) + " L" + (seen!.GetComponent<CharacterAttribution>()?.LV ?? 0));
                }
            }
            bot.Frame(host.FrameSeconds);
            menu.Step();
        }
        return new LadderResult(seed, gm.WonRoundedBattle, string.Join(", ", team) + " against " + string.Join(", ", met), fought);
    }

    public static bool TryParse(string[] args, out LadderOptions run, out string error)
    {
        // These values stand for whatever the arguments leave out: round 1 of the tournament, the
        // default team, seeds 1 to 20 and the careless bot.
        run = new LadderOptions("", LadderMode.Tournament, 1, DefaultTeam, 1, 20);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Options come in pairs, so a name in last place has no value and is refused, even an
            // unknown one.
            if (i + 1 >= args.Length)
            {
                error = a + " needs a value";
                return false;
            }
            string v = args[++i];
            switch (a)
            {
                case "--ladder":
                    // Enum.TryParse also accepts numbers, so the int check turns away input such
                    // as "1".
                    if (!Enum.TryParse<LadderMode>(v, ignoreCase: true, out var mode) || int.TryParse(v, out _))
                    {
                        error = "--ladder needs tournament, tower or boss, got '" + v + "'";
                        return false;
                    }
                    run = run with { Mode = mode };
                    break;
                case "--round":
                    // NumberStyles.None allows digits only, so "+3", " 3" and "-3" are refused, as
                    // is a number too big for an int.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int round) || round < 1)
                    {
                        error = "--round needs a whole number from 1, got '" + v + "'";
                        return false;
                    }
                    run = run with { Round = round };
                    break;
                case "--team":
                    // Empty entries are dropped, so "," gives an empty list and the player keeps
                    // just the first start's fish.
                    run = run with { Fish = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    break;
                case "--seeds":
                    var range = v.Split('-');
                    // A single number is both ends: "5" splits into one part, so from and to are
                    // both 5. "-5" fails on its empty first part, and "1-2-3" on its three parts.
                    if (range.Length > 2 || !int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                        || !int.TryParse(range[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to) || from > to)
                    {
                        error = "--seeds needs <from>-<to> with from <= to, got '" + v + "'";
                        return false;
                    }
                    run = run with { From = from, To = to };
                    break;
                case "--bot":
                    // Unlike the mode, the bot's name must be in lower case.
                    if (v == "steady") run = run with { Bot = BotKind.Steady };
                    else if (v == "careless") run = run with { Bot = BotKind.Careless };
                    else
                    {
                        error = "--bot needs steady or careless, got '" + v + "'";
                        return false;
                    }
                    break;
                case "--content":
                    run = run with { Content = v };
                    break;
                default:
                    error = "unknown option '" + a + "'";
                    return false;
            }
        }
        return true;
    }
}
