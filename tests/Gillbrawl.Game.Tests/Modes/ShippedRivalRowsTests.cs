/*
 * Checks the opponent tables that come with the menu's tournaments and tower: which rows hold the
 * four rivals and where the two river bosses stand. Both tests walk the ladders in the same order,
 * tournaments first and then the tower, collect a text for each matching row, and compare the
 * whole list. A row added, removed or moved therefore fails them, and a deliberate change to the
 * tables needs the expected list updated too. Nothing is fought; the host is opened so that the
 * scene's data can be read.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>The rivals in the opponent tables of the shipped tournaments and tower.</summary>
public sealed class ShippedRivalRowsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-rival-rows-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedRivalRowsTests()
    {
        _host = ShippedMenu.Open(_data);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    /// <summary>
    /// The names looked for in the tables. A row is expected to have the four together or none.
    /// </summary>
    private static readonly string[] Rivals = { "JagoanPlakat", "JagoanHalfmoon", "JagoanSerit", "JagoanOmbak" };

    [Fact]
    public void Every_row_with_a_rival_lists_all_four_and_the_rows_are_where_the_ladders_put_them()
    {
        var rows = new List<string>();
        foreach (var t in _host.World.FindFirst<ActiveTournament>()!.tur)
            foreach (var row in t.EnemyList)
                Check(t.IdentifierName, row);
        foreach (var row in ChampionTower.CT!.EnemyList)
            Check("Menara", row);

        // Rows without a rival are skipped. A row with even one must have all four and no name
        // twice, and is then noted as ladder and minimum level, such as "Menara 4".
        void Check(string ladder, EnemyListTournament row)
        {
            var names = row.EnemyTable.Select(e => e.Name).ToList();
            if (!names.Any(Rivals.Contains)) return;
            Assert.All(Rivals, r => Assert.Contains(r, names));
            // A repeated name would make the distinct count smaller than the full count.
            Assert.Equal(names.Count, names.Distinct().Count());
            rows.Add(ladder + " " + row.MinimumLevel);
        }

        // Compared in order, so this list follows the walk: tournaments as the scene holds them,
        // then the tower's rows.
        Assert.Equal(new[] { "PialaCitarung 1", "PialaCitarung 2", "PialaCitarung 3", "PialaCitarung 4", "PialaCitarung 5", "KejuaraanLaguna 1", "KejuaraanLaguna 6", "Menara 1", "Menara 4", "Menara 6", "Menara 11", "Menara 21", "Menara 31" }, rows);
    }

    [Fact]
    public void The_two_river_bosses_stand_where_the_ladders_name_them()
    {
        // Each ladder's rows and guaranteed rounds that bring a boss, with the bosses named there.
        var rows = new List<string>();
        foreach (var t in _host.World.FindFirst<ActiveTournament>()!.tur)
        {
            foreach (var row in t.EnemyList) Bosses(t.IdentifierName + " " + row.MinimumLevel, row.EnemyTable.Select(e => e.Name));
            // Guaranteed rounds are noted with the word "round", which keeps "PialaCitarung round
            // 8" apart from the table row "PialaCitarung 8".
            foreach (var g in t.GuaratedEnemy) Bosses(t.IdentifierName + " round " + g.Round, new[] { g.Enemy!.Name });
        }
        foreach (var row in ChampionTower.CT!.EnemyList) Bosses("Menara " + row.MinimumLevel, row.EnemyTable.Select(e => e.Name));

        // Notes a place only if one of the two bosses is there. Other opponents are filtered out,
        // and two bosses in one row would be joined by a comma.
        void Bosses(string at, IEnumerable<string> names)
        {
            var found = names.Where(n => n is "Raja Sungai" or "Ratu Karang").ToArray();
            if (found.Length > 0) rows.Add(at + ": " + string.Join(",", found));
        }

        // At PialaCitarung 8 and KejuaraanLaguna 5 and 10, the table row and the guaranteed round
        // name the same boss; the tower adds table rows only.
        Assert.Equal(new[]
        {
            "PialaCitarung 8: Raja Sungai", "PialaCitarung round 8: Raja Sungai",
            "KejuaraanLaguna 5: Raja Sungai", "KejuaraanLaguna 10: Ratu Karang",
            "KejuaraanLaguna round 5: Raja Sungai", "KejuaraanLaguna round 10: Ratu Karang",
            "Menara 20: Raja Sungai", "Menara 30: Ratu Karang", "Menara 31: Ratu Karang",
        }, rows);
    }
}
