using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>
/// Bundles that hold bundles: a grant that would never end (a bundle holding itself, directly or
/// through others) or that goes more than eight bundles deep is refused whole, and the content
/// check refuses the file. Graphs are written "A:B,coin B:C": bundle A holds bundle B and a coin.
/// </summary>
public class BundleNestingTests
{
    // Eight bundles deep is the most a grant opens.
    private static string Chain(int length, string prefix = "B", string end = "coin")
    {
        var parts = new List<string>();
        for (int i = 1; i <= length; i++) parts.Add(prefix + i + ":" + (i < length ? prefix + (i + 1) : end));
        return string.Join(" ", parts);
    }

    private static IEnumerable<(string Bundle, string[] Contents)> Parse(string graph) =>
        graph.Split(' ').Select(b => b.Split(':')).Select(p => (p[0], p[1].Split(',')));

    /// <summary>The bundles of <paramref name="graph"/> as assets; the first written is the one granted.</summary>
    private static Dictionary<string, ItemPack> Bundles(TestItems items, string graph)
    {
        var bundles = new Dictionary<string, ItemPack>();
        foreach (var (name, _) in Parse(graph)) bundles[name] = TestItems.Item<ItemPack>("Paket:" + name, name, false);
        foreach (var (name, contents) in Parse(graph))
            bundles[name].Pack = contents.Select(c => new Loot { item = c == "coin" ? items.Coin : bundles[c], CountMin = 1 }).ToList();
        return bundles;
    }

    public static TheoryData<string, string?, string?> Grants => new()
    {
        // graph, entries after granting its first bundle (ID*count), or the error's words
        { "A:coin,A", null, "its Pack[1].item: the bundle holds itself (Paket_A > Paket_A)" },
        { "A:A", null, "its Pack[0].item: the bundle holds itself (Paket_A > Paket_A)" },
        { "A:B B:C C:coin,A", null, "its Pack[0].item: the bundle holds itself (Paket_A > Paket_B > Paket_C > Paket_A)" },
        // A holds no copy of itself, but B and C hold each other: A's grant would not end either.
        { "A:coin,B B:C C:B", null, "its Pack[1].item: the bundle holds itself (Paket_B > Paket_C > Paket_B)" },
        { Chain(9), null, "its Pack[0].item: bundles may hold bundles 8 deep, but these go 9 deep (Paket_B1 > Paket_B2 > Paket_B3 > Paket_B4 > Paket_B5 > Paket_B6 > Paket_B7 > Paket_B8 > Paket_B9)" },
        // X1 is first reached 7 deep and passes; through C and D it is reached 9 deep.
        { "A:B,C B:X1 C:D D:X1 " + Chain(6, "X"), null, "its Pack[1].item: bundles may hold bundles 8 deep, but these go 9 deep (Paket_A > Paket_C > Paket_D > Paket_X1 > Paket_X2 > Paket_X3 > Paket_X4 > Paket_X5 > Paket_X6)" },
        { Chain(8), "Duit:Koin*1 Paket:B8*1 Paket:B7*1 Paket:B6*1 Paket:B5*1 Paket:B4*1 Paket:B3*1 Paket:B2*1 Paket:B1*1", null },
        // A bundle held twice is no cycle.
        { "A:B,C B:D C:D D:coin", "Duit:Koin*2 Paket:D*1 Paket:B*1 Paket:D*1 Paket:C*1 Paket:A*1", null },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_bundle_that_never_ends_or_nests_too_deep_is_refused_whole_with_one_error(string graph, string? entries, string? error)
    {
        using var f = new GameFixture();
        var bundles = Bundles(f.Items, graph);
        var inv = f.Inventory();
        int saves = f.SaveCount;
        int errors = f.Log.Errors.Count;

        inv.AddItem(bundles[Parse(graph).First().Bundle], 1);

        if (error == null)
        {
            Assert.Equal(entries, string.Join(" ", inv.ItemOnInventory.Select(e => e.ID + "*" + e.Count)));
            Assert.Equal(errors, f.Log.Errors.Count);
            Stored.Equal(inv.ItemOnInventory, f.ReadInventoryFile());
            return;
        }
        var logged = Assert.Single(f.Log.Errors.Skip(errors));
        Assert.Contains("'Paket:" + Parse(graph).First().Bundle + "' is not granted: " + error, logged);
        Assert.Empty(inv.ItemOnInventory);
        Assert.Equal(saves, f.SaveCount);
    }

    [Fact]
    public void A_refused_bundle_leaves_the_inventory_able_to_grant_the_next_one()
    {
        using var f = new GameFixture();
        var bundles = Bundles(f.Items, "A:A B:coin");
        var inv = f.Inventory();

        inv.AddItem(bundles["A"], 1);
        inv.AddItem(bundles["B"], 1);

        Assert.Equal(new[] { ("Duit:Koin", 1), ("Paket:B", 1) }, inv.ItemOnInventory.Select(e => (e.ID, e.Count)));
    }

    public static TheoryData<string, string[]> Files => new()
    {
        // graph, the content check's lines (file: field: start of the words)
        { "A:coin,A", new[] { "items/Paket_A.json: $.Pack[1].item: the bundle holds itself (items/Paket_A > items/Paket_A)" } },
        {
            "A:B B:C C:coin,A", new[]
            {
                "items/Paket_A.json: $.Pack[0].item: the bundle holds itself (items/Paket_A > items/Paket_B > items/Paket_C > items/Paket_A)",
                "items/Paket_B.json: $.Pack[0].item: the bundle holds itself (items/Paket_B > items/Paket_C > items/Paket_A > items/Paket_B)",
                "items/Paket_C.json: $.Pack[1].item: the bundle holds itself (items/Paket_C > items/Paket_A > items/Paket_B > items/Paket_C)",
            }
        },
        // A is charged nothing: it breaks only through B, and B is named.
        {
            "A:coin,B B:C C:B", new[]
            {
                "items/Paket_B.json: $.Pack[0].item: the bundle holds itself (items/Paket_B > items/Paket_C > items/Paket_B)",
                "items/Paket_C.json: $.Pack[0].item: the bundle holds itself (items/Paket_C > items/Paket_B > items/Paket_C)",
            }
        },
        { Chain(9), new[] { "items/Paket_B1.json: $.Pack[0].item: bundles may hold bundles 8 deep, but these go 9 deep (items/Paket_B1 > " } },
        { Chain(8), new string[0] },
        { "A:B,C B:D C:D D:coin", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_content_check_names_the_bundle_file_and_the_content_that_never_ends(string graph, string[] issues)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bundles-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "items"));
            File.WriteAllText(Path.Combine(folder, "items", "Duit_Koin.json"), """{ "kind": "MataUang", "ID": "Duit:Koin", "AlwaysStack": true }""");
            foreach (var (name, contents) in Parse(graph))
            {
                var pack = string.Join(", ", contents.Select(c => "{ \"item\": \"@items/" + (c == "coin" ? "Duit_Koin" : "Paket_" + c) + "\", \"CountMin\": 1 }"));
                File.WriteAllText(Path.Combine(folder, "items", "Paket_" + name + ".json"), "{ \"kind\": \"ItemPack\", \"ID\": \"Paket:" + name + "\", \"Pack\": [ " + pack + " ] }");
            }

            var report = ContentCheck.Run(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

            Assert.Equal(issues.Length, report.Issues.Count);
            for (int i = 0; i < issues.Length; i++) Assert.StartsWith(issues[i], report.Issues[i].Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
