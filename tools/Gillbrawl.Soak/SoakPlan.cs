using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Soak;

/// <summary>How a mode's stage is made: a shipped stage with the opponent swapped in, or one generated like a ladder's.</summary>
public enum SoakKind { Stage, Tournament, Tower, Daily }

/// <summary>
/// One mode the soak covers: its name, the stage it starts from (for the ladders the arena they
/// are fought in), the team size the mode fights with and the opponents it is played against.
/// </summary>
public sealed record SoakMode(string Name, SoakKind Kind, string Stage, string Scene, BattleData.GameMode Mode, int Team, IReadOnlyList<string> Opponents);

/// <summary>One battle of the run: the mode, the leading fish, the opponent and the seed.</summary>
public readonly record struct SoakBattle(SoakMode Mode, string Fish, string Opponent, int Seed);

/// <summary>
/// The modes of the shipped content and the battles of a run. Every battle mode a village stage
/// uses (one mode per mode and arena, from the first stage that has it), the tournament round and
/// the tower floor as their generator builds them, and the bosses of the day. Conversations (the
/// stages told in the story scene) have no battle and are left out.
/// </summary>
public static class SoakPlan
{
    /// <summary>The arena the ladders' generated stages are fought in.</summary>
    public const string LadderScene = "Arena Laguna";

    /// <summary>Stage files of the bosses the daily reset draws from.</summary>
    public const string BossPrefix = "Bos_";

    public static int TeamSize(BattleData.GameMode mode) => mode switch
    {
        BattleData.GameMode.Vs2 => 2,
        BattleData.GameMode.Vs3 or BattleData.GameMode.Raid => 3,
        _ => 1,
    };

    /// <summary>Every enemy template, in name order.</summary>
    public static List<string> Enemies(string contentFolder)
    {
        var names = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(contentFolder, "templates", "enemies"), "*.json"))
            names.Add(Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static List<SoakMode> Modes(string contentFolder)
    {
        var library = new ContentLibrary(contentFolder, new ContentTypes().Add(typeof(GameManager).Assembly));
        var enemies = Enemies(contentFolder);
        var stages = new List<string>(Directory.GetFiles(Path.Combine(contentFolder, "stages"), "*.json"));
        stages.Sort(StringComparer.Ordinal);
        var modes = new List<SoakMode>();
        var seen = new HashSet<(BattleData.GameMode, string)>();
        var bosses = new List<string>();
        foreach (var file in stages)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string path = "stages/" + name;
            var stage = library.Load<BattleData>(path);
            if (stage.Scene == NextScene.StoryScene) continue;
            if (name.StartsWith(BossPrefix, StringComparison.Ordinal))
            {
                bosses.Add(path);
                continue;
            }
            if (!seen.Add((stage.mode, stage.Scene))) continue;
            string label = stage.mode + (stage.Scene == "Arena Kampung" ? "" : "@" + stage.Scene.Replace(' ', '_'));
            modes.Add(new SoakMode(label, SoakKind.Stage, path, stage.Scene, stage.mode, TeamSize(stage.mode), enemies));
        }
        modes.Add(new SoakMode("TournamentRound", SoakKind.Tournament, "", LadderScene, BattleData.GameMode.Vs3, 3, enemies));
        modes.Add(new SoakMode("TowerFloor", SoakKind.Tower, "", LadderScene, BattleData.GameMode.Vs3, 3, enemies));
        if (bosses.Count > 0)
        {
            var first = library.Load<BattleData>(bosses[0]);
            modes.Add(new SoakMode("BossOfTheDay", SoakKind.Daily, "", first.Scene, first.mode, TeamSize(first.mode), bosses));
        }
        return modes;
    }

    /// <summary>
    /// Battle <paramref name="k"/> of a mode: fish k mod F against opponent (k + k div L) mod E, L
    /// the least common multiple of F and E. Within each run of L battles no pairing comes twice,
    /// and each run shifts the opponents one on, so the first F x E battles are every pairing once
    /// and the first max(F, E) already meet every fish and every opponent: a short run still puts
    /// them all in every mode, however many enemies there are, and a long one every pairing alike
    /// often. The seed is k + 1.
    /// </summary>
    public static SoakBattle Battle(SoakMode mode, IReadOnlyList<string> fish, int k)
    {
        int f = fish.Count, e = mode.Opponents.Count;
        int pair = k % (f * e);
        int lcm = f / Gcd(f, e) * e;
        int lead = pair % f;
        int opponent = (pair + pair / lcm) % e;
        return new SoakBattle(mode, fish[lead], mode.Opponents[opponent], k + 1);
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    /// <summary>The team of a battle: the leading fish, then the fish after it in the registry's order.</summary>
    public static List<string> Team(IReadOnlyList<string> fish, string lead, int size)
    {
        int at = Math.Max(0, IndexOf(fish, lead));
        var team = new List<string>(size);
        for (int i = 0; i < size && i < fish.Count; i++) team.Add(fish[(at + i) % fish.Count]);
        return team;
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    /// <summary>The fish of the game's registry (as the balance tool has them).</summary>
    public static List<string> Fish(string contentFolder) => BalanceBattle.FishIds(contentFolder);
}
