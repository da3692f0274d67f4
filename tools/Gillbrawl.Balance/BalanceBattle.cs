using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Balance;

public enum Outcome { Win, Loss, TimeOut, Failed }

/// <summary>One fish of a fielded team: its item's ID and its level (null: the run's level).</summary>
public sealed record TeamFish(string Id, int? Level = null);

/// <summary>
/// One battle's result: the outcome, the round's length in battle seconds, what the log said, how
/// often the bot backed off and the share of shield and health the fish had left at the end.
/// </summary>
public sealed record BattleResult(Outcome Outcome, float Seconds, int Errors, int Warnings, string FirstProblem, int BackOffs, float Left = 0f);

/// <summary>
/// One fish against one enemy through the real battle scene, headless: the stage the village's
/// first fight uses with its enemy swapped, both sides at one level (or each at its own), no
/// amulets or loaner fish, the bot on the keys. The battle ends at the round's decision or at the time-out.
/// </summary>
public static class BalanceBattle
{
    public const string BaseStage = "stages/KampungUji_1";
    /// <summary>The level both sides fight at unless told otherwise.</summary>
    public const int Level = 10;
    /// <summary>The time-out of a round; a team match has this much for each fish on the two sides.</summary>
    public const float TimeOutSeconds = 180f;
    /// <summary>The frame's length unless told otherwise: 50 frames a second, the step the headless battle tests run at.</summary>
    public const long FrameTicks = Engine.Time.FrameTime.TicksPerSecond / FrameSteps.DefaultFps;
    // The versus and preparation panels run before the round; nothing here should take longer.
    private const float StartLimitSeconds = 30f;

    /// <summary>Where the enemy template lives ("templates/enemies/Preman").</summary>
    public static string EnemyPath(string enemy) => "templates/enemies/" + enemy;

    public static bool EnemyExists(string contentFolder, string enemy) =>
        File.Exists(Path.Combine(contentFolder, EnemyPath(enemy) + ".json"));

    public static bool StageExists(string contentFolder, string stage) =>
        File.Exists(Path.Combine(contentFolder, stage + ".json"));

    /// <summary>How a stage is named in the table: its file's name ("stages/Citarung_1" is "Citarung_1").</summary>
    public static string StageName(string stage) => stage[(stage.LastIndexOf('/') + 1)..];

    /// <summary>The fish items of the game's registry, in its order.</summary>
    public static List<string> FishIds(string contentFolder)
    {
        var library = new ContentLibrary(contentFolder, new ContentTypes().Add(typeof(GameManager).Assembly));
        var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        var ids = new List<string>();
        foreach (var item in registry.registem)
            if (item is CupangCharacter fish && !ids.Contains(fish.ID)) ids.Add(fish.ID);
        return ids;
    }

    public static BattleResult Run(string contentFolder, string fishId, string enemy, int seed, int fishLevel = Level, int? enemyLevel = Level,
                                   BotKind bot = BotKind.Steady, string? stage = null, IReadOnlyList<TeamFish>? team = null, bool randomStep = false,
                                   int fps = FrameSteps.DefaultFps, string? amulet = null)
    {
        using var log = Engine.Logging.Log.Capture();
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var steps = randomStep ? FrameSteps.Random(seed) : FrameSteps.Fixed(fps);
            var result = Play(contentFolder, data, fishId, enemy, seed, fishLevel, enemyLevel, bot, stage, team, steps, amulet, out int backOffs, out float left);
            string first = log.Errors.Count > 0 ? log.Errors[0] : log.Warnings.Count > 0 ? log.Warnings[0] : "";
            return new BattleResult(result.Outcome, result.Seconds, log.Errors.Count, log.Warnings.Count, first, backOffs, left);
        }
        // Any fault of one battle is its result: the run goes on with the next seed.
        catch (Exception e)
        {
            return new BattleResult(Outcome.Failed, 0f, log.Errors.Count + 1, log.Warnings.Count, e.GetType().Name + ": " + e.Message, 0);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static (Outcome Outcome, float Seconds) Play(string contentFolder, string data, string fishId, string enemy, int seed, int fishLevel, int? enemyLevel,
                                                         BotKind bot, string? stage, IReadOnlyList<TeamFish>? team, FrameSteps steps,
                                                         string? amulet, out int backOffs, out float left)
    {
        left = 0f;
        using var battle = BalanceSession.Open(contentFolder, data, fishId, enemy, seed, fishLevel, enemyLevel, bot, stage, team, steps, amulet);
        var gm = battle.Controller;
        while (!gm.RoundStarted)
        {
            if (battle.Seconds > StartLimitSeconds) throw new InvalidOperationException("the round did not start within " + StartLimitSeconds + " s");
            battle.Step();
        }
        // A team match sets the round clock back between its rounds, so it is timed by the seconds stepped.
        bool teamMatch = gm.IsTeamMode;
        double start = teamMatch ? battle.Seconds : gm.Waktu;
        float limit = teamMatch ? TimeOutSeconds * (gm.PlayerSes.Count + gm.EnemySes.Count) : TimeOutSeconds;
        while (!battle.Decided)
        {
            if ((teamMatch ? battle.Seconds : gm.Waktu) - start >= limit)
            {
                backOffs = battle.Bot.BackOffs;
                left = battle.PlayerLeft;
                return (Outcome.TimeOut, limit);
            }
            battle.Step();
        }
        backOffs = battle.Bot.BackOffs;
        left = battle.PlayerLeft;
        return (battle.Won ? Outcome.Win : Outcome.Loss, teamMatch ? (float)(battle.Seconds - start) : gm.Waktu - (float)start);
    }

    /// <summary>The register number the worn amulet's entry gets (past the team's fish and the fame entry).</summary>
    public const int AmuletRegisterID = 900;

    /// <summary>The amulet of the registry with <paramref name="id"/>; an unknown ID is an error naming it.</summary>
    public static Azimat FindAmulet(StatusEffectGlobalVarialbe registry, string id)
    {
        foreach (var item in registry.registem)
            if (item is Azimat a && a.ID == id) return a;
        throw new ArgumentException("no amulet '" + id + "' in data/GlobalRegistry");
    }

    /// <summary>
    /// The team files' first fish wears <paramref name="amulet"/> in its first slot, as the bag
    /// leaves it: the amulet's entry in the inventory (its values as granted, already active) and in
    /// the registry of owned amulets the fighter reads when it starts (in place of an entry with the
    /// same number a battle before), and its number in the fish's slots on the team record.
    /// </summary>
    public static void Wear(Engine.Persistence.SaveStore store, Azimat amulet)
    {
        if (!store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var entries) || !store.TryLoad<Batel>(FightBaten.FileName, out var team))
            throw new InvalidOperationException("the team files could not be read back to put the amulet on");
        var values = new List<Attributes>(amulet.Variable.Count);
        foreach (var v in amulet.Variable)
            if (v != null) values.Add(new Attributes(v.Name, v.Scaling, v.Quantity) { MidName = v.MidName });
        var entry = new TavoItemSaveData { ID = amulet.ID, Name = amulet.Name, Description = amulet.Description, Count = 1, RegisterID = AmuletRegisterID, Modifer = values, item = amulet };
        entries.Add(entry);
        var first = team.Anopang[0];
        foreach (var record in new[] { first, team.CupangName })
            if (record != null) record.AzimatSave[0] = AmuletRegisterID;
        foreach (var e in entries)
            if (first != null && e.ID == first.ID && e.RegisterID == first.RegisterID) e.AzimatSave[0] = AmuletRegisterID;
        if (!store.Save(TavoInventory.FileName, entries, null) || !store.Save(FightBaten.FileName, team, null))
            throw new InvalidOperationException("the team files could not be written with the amulet");
        var owned = Game.Menus.AzimatLister.AzimatInInven;
        owned.RemoveAll(o => o != null && o.RegisterID == AmuletRegisterID);
        owned.Add(entry);
    }

    // The fish at the measured level with nothing worn: one inventory entry and the team record.
    internal static bool WriteTeam(Engine.Persistence.SaveStore store, CupangCharacter fish, int fishLevel = Level) => WriteTeam(store, new[] { fish }, fishLevel);

    public static bool WriteTeam(Engine.Persistence.SaveStore store, IReadOnlyList<CupangCharacter> fish, int fishLevel = Level)
    {
        var levels = new int[fish.Count];
        Array.Fill(levels, fishLevel);
        return WriteTeam(store, fish, levels);
    }

    /// <summary>
    /// A team, each fish at its level, with nothing worn: the command line's team files (one entry a
    /// fish, a fame entry at the highest level so none is held below its own, the team record).
    /// </summary>
    public static bool WriteTeam(Engine.Persistence.SaveStore store, IReadOnlyList<CupangCharacter> fish, IReadOnlyList<int> levels) =>
        TeamFiles.Write(store, fish, levels);
}
