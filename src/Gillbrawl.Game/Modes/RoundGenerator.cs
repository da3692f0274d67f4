using Gillbrawl.Engine.Content;
using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The stage generator the tournament and the tower share: opponents from the table of the round
/// (or floor), their level from the level map, one amulet each from the weighted pool, and the
/// rewards of every stage. Draws come from the caller's seeded random. An empty draw is never a
/// crash: an empty pool gives nothing, an empty opponent table no stage (with an error).
/// </summary>
internal static class RoundGenerator
{
    /// <summary>Experience each fish gains on a won and on a lost generated stage.</summary>
    public const int Experience = 600;

    // A weight this large already makes the rest of its pool negligible; it keeps the totals in range.
    private const int MaxWeight = 1_000_000;

    /// <summary>Level 1, then the level of every pair whose threshold the round exceeds, cut to a whole number: the last such pair wins.</summary>
    public static int LevelOf(Vector2[]? map, int reach)
    {
        int level = 1;
        if (map == null) return level;
        for (int i = 0; i < map.Length; i++)
            if (reach > map[i].X) level = (int)map[i].Y;
        return level;
    }

    /// <summary>The last table whose minimum is not above <paramref name="reach"/>; the first when none is; null when there are none.</summary>
    public static EnemyListTournament? TableOf(EnemyListTournament[]? list, int reach)
    {
        if (list == null || list.Length == 0) return null;
        EnemyListTournament? found = null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].MinimumLevel <= reach) found = list[i];
        return found ?? list[0];
    }

    /// <summary>A uniformly drawn template of <paramref name="table"/>; null when it has none.</summary>
    public static SceneObject? DrawEnemy(EnemyListTournament? table, GameRandom random)
    {
        var pool = table?.EnemyTable;
        if (pool == null || pool.Count == 0) return null;
        return pool[random.Range(0, pool.Count)];
    }

    /// <summary>
    /// Three amulet records (enemies 0, 1, 2) of one amulet each, from the first table whose
    /// <c>forCharacter</c> is below <paramref name="reach"/>; every amulet stands its entry's
    /// weight times in the pool. None when no table applies or its pool is empty.
    /// </summary>
    public static List<EnemyAzimat> Amulets(AzimatFullTable[]? list, int reach, GameRandom random)
    {
        var result = new List<EnemyAzimat>(3);
        AzimatFullTable? table = null;
        for (int i = 0; list != null && i < list.Length; i++)
            if (list[i] != null && list[i].forCharacter < reach) { table = list[i]; break; }
        if (table?.table == null) return result;

        long total = 0;
        for (int e = 0; e < table.table.Count; e++) total += AmuletWeight(table.table[e]) * Count(table.table[e]);
        if (total <= 0) return result;
        for (int enemy = 0; enemy < 3; enemy++)
        {
            var amulet = AmuletAt(table, random.Range(0, (int)Math.Min(total, int.MaxValue)));
            var record = new EnemyAzimat { usedfor = enemy };
            if (amulet != null) record.Azimat.Add(amulet);
            result.Add(record);
        }
        return result;
    }

    private static long AmuletWeight(AzimatTableTournament? entry) => entry == null || entry.Weight < 1 ? 0 : Math.Min(entry.Weight, MaxWeight);

    private static int Count(AzimatTableTournament? entry)
    {
        if (entry?.table == null) return 0;
        int n = 0;
        for (int i = 0; i < entry.table.Count; i++) if (entry.table[i] != null) n++;
        return n;
    }

    private static Azimat? AmuletAt(AzimatFullTable table, long index)
    {
        for (int e = 0; e < table.table.Count; e++)
        {
            var entry = table.table[e];
            long weight = AmuletWeight(entry);
            if (weight == 0 || entry.table == null) continue;
            for (int a = 0; a < entry.table.Count; a++)
            {
                if (entry.table[a] == null) continue;
                if (index < weight) return entry.table[a];
                index -= weight;
            }
        }
        return null;
    }

    /// <summary>One uniformly drawn entry of a prize's choices; null when it has none.</summary>
    public static Loot? DrawChoice(RoundDrop? prize, GameRandom random)
    {
        var choices = prize?.Barang?.array;
        if (choices == null || choices.Count == 0) return null;
        return choices[random.Range(0, choices.Count)];
    }

    /// <summary>The tower's floor bonus: floors 10, 20, ... draw one entry of the first table whose <c>StageMinimal</c> is below the floor, each standing ⌈weight⌉ times. Null on other floors, with no table, or an empty pool.</summary>
    public static Loot? DrawBonus(RandomLoot[]? tables, int floor, GameRandom random)
    {
        if (WorldCalculator.GetScaled(floor - 1, 10f) != floor) return null;
        RandomLoot? table = null;
        for (int i = 0; tables != null && i < tables.Length; i++)
            if (tables[i] != null && tables[i].StageMinimal < floor) { table = tables[i]; break; }
        var pool = table?.Reward;
        if (pool == null) return null;
        long total = 0;
        for (int i = 0; i < pool.Count; i++) total += LootWeight(pool[i]);
        if (total <= 0) return null;
        long index = random.Range(0, (int)Math.Min(total, int.MaxValue));
        for (int i = 0; i < pool.Count; i++)
        {
            long w = LootWeight(pool[i]);
            if (index < w) return pool[i];
            index -= w;
        }
        return null;
    }

    private static long LootWeight(Loot? loot) =>
        loot == null || !(loot.weight > 0f) ? 0 : (long)Math.Min(MathF.Ceiling(loot.weight), MaxWeight);

    /// <summary>
    /// The common part of a generated stage: 600 experience either way, three opponents and the
    /// enemy from <paramref name="table"/>, the level, mode <see cref="BattleData.GameMode.Vs3"/>,
    /// the opponents' amulets and every entry of <paramref name="always"/> as first-win rewards.
    /// Null, with an error naming <paramref name="owner"/>, when the table holds no template.
    /// </summary>
    public static BattleData? Build(string owner, EnemyListTournament? table, int reach, Vector2[]? levels, AzimatFullTable[]? amulets,
        Loot? always, string scene, string name, GameRandom random)
    {
        var pool = table?.EnemyRefs;
        if (pool == null || pool.Count == 0)
        {
            Log.Error(owner + ": no opponent table with templates applies to " + reach + " (EnemyList), so no stage is generated; the current one stays.");
            return null;
        }
        var stage = Asset.Create<BattleData>(name);
        stage.ExperienceOfWin = Experience;
        stage.ExperienceOfLose = Experience;
        // The drawn opponents stay references: the round's battle reads them.
        var drawn = new List<DeferredTemplate?>(3);
        for (int i = 0; i < 3; i++) drawn.Add(pool[random.Range(0, pool.Count)]);
        stage.Scene = scene ?? "";
        ((Asset)stage).Name = name;
        stage.Name = name;
        stage.SetEnemies(pool[random.Range(0, pool.Count)], drawn);
        stage.CupangLevel = LevelOf(levels, reach);
        stage.RewardWinFirst.Clear();
        stage.RewardWin.Clear();
        stage.mode = BattleData.GameMode.Vs3;
        stage.EnemyAzimat = Amulets(amulets, reach, random);
        var every = always?.array;
        for (int i = 0; every != null && i < every.Count; i++)
            if (every[i] != null) stage.RewardWinFirst.Add(every[i]);
        return stage;
    }

    /// <summary>Design faults of a set of tables that would leave a draw empty, one line each, naming the field.</summary>
    public static void CheckTables(List<string> problems, EnemyListTournament[]? enemies, AzimatFullTable[]? amulets, string prefix = "")
    {
        if (enemies == null || enemies.Length == 0) problems.Add(prefix + "EnemyList: a generated stage needs at least one opponent table");
        for (int i = 0; enemies != null && i < enemies.Length; i++)
        {
            var t = enemies[i];
            string at = prefix + "EnemyList[" + i + "]";
            if (t == null) { problems.Add(at + ": expected an opponent table, found null"); continue; }
            var refs = t.EnemyRefs;
            if (refs.Count == 0) { problems.Add(at + ".EnemyTable: an opponent table needs at least one enemy template"); continue; }
            for (int k = 0; k < refs.Count; k++)
            {
                if (refs[k] == null) { problems.Add(at + ".EnemyTable[" + k + "]: expected an enemy template, found null"); continue; }
                // A saved stage is rebuilt by object name, so two templates of one name would both come back.
                for (int j = 0; j < k; j++)
                    if (refs[j] != null && refs[j]!.Name == refs[k]!.Name)
                        problems.Add(at + ".EnemyTable[" + k + "]: an earlier entry of this table is also named '" + refs[k]!.Name + "' (saved stages find their opponents by name)");
            }
        }
        for (int i = 0; amulets != null && i < amulets.Length; i++)
        {
            string at = prefix + "AzimatList[" + i + "]";
            var t = amulets[i];
            if (t == null) { problems.Add(at + ": expected an amulet table, found null"); continue; }
            long total = 0;
            for (int e = 0; t.table != null && e < t.table.Count; e++) total += AmuletWeight(t.table[e]) * Count(t.table[e]);
            if (total <= 0) problems.Add(at + ".table: the amulet pool is empty (every entry needs a Weight of 1 or more and at least one amulet)");
        }
    }
}
