/*
 * Checks weighted loot draws, from a single table up to the simulator screen that lists them.
 * LootTable.Draw turns a share from 0 to 1 into an entry, and GetRandomItem does the same with a
 * random share. LootGenerator reads a count from an input field, makes that many draws and has the
 * bag show one row per entry. Loomers, tested beside them, folds repeated items of a reward list
 * together. The first class builds its tables and objects in code, while the second loads the
 * scene and tables from the content folder and presses the real buttons.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class LootTableTests
{
    /// <summary>
    /// Entries are named after their position, so an expected "e2" means the third weight. The
    /// total is not summed here but by the first draw or AltInitialize.
    /// </summary>
    private static LootTable Table(params float[] weights)
    {
        var table = Asset.Create<LootTable>("table");
        for (int i = 0; i < weights.Length; i++) table._items.Add(new RewardItem { itemName = "e" + i, weight = weights[i] });
        return table;
    }

    // weights, share of the total drawn, the entry expected
    public static TheoryData<float[], float, string> Draws => new()
    {
        { [1f, 3f], 0f, "e0" },
        { [1f, 3f], 0.25f, "e0" },          // r = 1: still the first
        { [1f, 3f], 0.2500001f, "e1" },     // just above 1
        { [1f, 3f], 1f, "e1" },             // r = 4
        { [0f, 2f], 0f, "e1" },             // a weight of 0 is never drawn, even at r = 0
        { [-1f, 0f, 2f, 0f], 1f, "e2" },
        { [0.1f, 0.2f], 1f, "e1" },         // rounding lets r pass the end: the last entry that can be drawn
        { [0.1f, 0.2f, 0.3f, 0.4f], 1f, "e3" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_returns_the_entry_whose_weight_covers_what_is_left(float[] weights, float share, string expected)
    {
        // The share times the total gives a point r, and the first entry with a positive weight
        // whose running sum reaches r is drawn. With weights 1 and 3 a share of 0.75 gives r = 3:
        // the sum 1 falls short and 1 + 3 = 4 reaches it, so the result is e1.
        Assert.Equal(expected, Table(weights).Draw(share).itemName);
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    [InlineData(new[] { -2f })]
    public void A_table_without_a_positive_total_fails_the_draw(float[] weights)
    {
        // An empty list, zeros alone and a negative weight alone all leave nothing to draw. The
        // draw then throws and returns no null entry, and the message is matched to the letter.
        var e = Assert.Throws<InvalidOperationException>(() => Table(weights).GetRandomItem(new GameRandom(1)));
        Assert.Equal("Reward generation failed!", e.Message);
    }

    [Fact]
    public void Weights_one_and_three_give_the_second_about_three_times_in_four_and_the_total_is_summed_once()
    {
        var table = Table(1f, 3f);
        var random = new GameRandom(7);
        int second = 0;
        for (int i = 0; i < 4000; i++)
            if (table.GetRandomItem(random).itemName == "e1") second++;
        // 3,000 of 4,000 are expected with a standard deviation of about 27, so the margin of 120
        // is more than four of them.
        Assert.InRange(second, 2880, 3120);
        Assert.Equal((true, 4f), (table.isInitialized, table._totalWeight));

        // Summed once: a later entry changes no total (as designed), and AltInitialize does nothing either.
        table._items.Add(new RewardItem { itemName = "late", weight = 100f });
        // Another sum at this point would give 104 and not 4.
        table.AltInitialize();
        Assert.Equal(4f, table._totalWeight);
        // A table not yet drawn from is summed by AltInitialize itself: 2 + 5 = 7.
        var fresh = Table(2f, 5f);
        fresh.AltInitialize();
        Assert.Equal(7f, fresh._totalWeight);
    }

    [Fact]
    public void The_check_refuses_negative_weights_and_empty_entries()
    {
        var table = Table(1f, -0.5f);
        // A null entry must be reported under its index like any other problem, without stopping
        // the check.
        table._items.Add(null!);
        var problems = new List<string>();
        Assert.False(table.Check(problems));
        Assert.Equal(["_items[1].weight: expected a weight of 0 or more, found -0.5", "_items[2]: expected an entry, found nothing"], problems);
        // A weight of 0 is allowed and only keeps its entry from being drawn.
        Assert.True(Table(0f, 1f).Check(new List<string>()));
    }

    [Fact]
    public void A_draw_allocates_nothing()
    {
        var weights = new float[100];
        for (int i = 0; i < weights.Length; i++) weights[i] = 1 + i % 7;
        var table = Table(weights);
        var random = new GameRandom(3);
        // One draw ahead of the measurement takes the one-time costs, such as summing the total,
        // out of it.
        table.GetRandomItem(random);
        // The counter covers this thread only, so tests running on other threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) table.GetRandomItem(random);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Wires a generator, its input field and its bag together around one table, so a test can type
    /// a count, press the button and read the rows. It owns the fixture and disposes it.
    /// </summary>
    private sealed class Simulator : IDisposable
    {
        public readonly GameFixture F = new();
        public readonly LootGenerator Generator;
        public readonly LootBagController Bag;
        public readonly InputField Input;

        public Simulator(LootTable table)
        {
            var row = new SceneObject("Row");
            var r = row.AddComponent<TableRow>();
            // The labels hang under the row, so a copy of the row brings its own three texts
            // along.
            Text Label(string name)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(row.Transform);
                return o.AddComponent<Text>();
            }
            (r._itemNameText, r._weightText, r._amountText) = (Label("Name"), Label("Weight"), Label("Amount"));
            row.SetActive(false);
            Bag = F.World.Create("Bag").AddComponent<LootBagController>();
            Bag._tableRowPrefab = row;
            Input = F.World.Create("Count").AddComponent<InputField>();
            Generator = F.World.Create("Generator").AddComponent<LootGenerator>();
            (Generator._input, Generator._lootBagController, Generator._lootTable) = (Input, Bag, table);
            // One frame lets the new components start before the first Run.
            F.Host.Step();
        }

        public List<(string Name, string Weight, string Amount)> Rows()
        {
            var rows = new List<(string, string, string)>();
            foreach (var child in Bag.Transform.Children)
            {
                // Rows of an earlier run may still be listed as children while they wait to be
                // destroyed. Counting them would mix two runs.
                if (child.Object.IsDestroying()) continue;
                var row = child.Object.GetComponent<TableRow>()!;
                rows.Add((row._itemNameText!.Content, row._weightText!.Content, row._amountText!.Content));
            }
            return rows;
        }

        public void Run(string count)
        {
            // The text has to be in place before the button is pressed, since the generator takes
            // its count from the field. The frame afterwards lets replaced rows go.
            Input.Text = count;
            Generator.OnLootButton();
            F.Host.Step();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_simulator_lists_each_entry_once_with_its_count_most_first_and_ties_in_first_draw_order()
    {
        var table = Table(1f, 1f, 1f, 1.5f);
        using var s = new Simulator(table);
        // Reseeding comes right before the run, because any other draw from the world's generator
        // in between would shift the sequence replayed below.
        s.F.World.Random.Reseed(11);
        // Nine draws force a tie if all four entries come up, since four different counts need at
        // least 1 + 2 + 3 + 4 = 10. With only three drawn, 4, 3 and 2 would not tie, so the last
        // check makes sure.
        s.Run("9");

        // The same draws replayed: groups in first-draw order, then a stable sort by count.
        var replay = new GameRandom(11);
        // Kept beside the counts because a Dictionary promises no order, and the order of first
        // draws is what settles ties.
        var firsts = new List<string>();
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 9; i++)
        {
            var name = table.Draw(replay.Value).itemName;
            if (!counts.ContainsKey(name)) { counts[name] = 0; firsts.Add(name); }
            counts[name]++;
        }
        var expected = firsts.Select((n, i) => (n, i)).OrderByDescending(x => counts[x.n]).ThenBy(x => x.i)
            .Select(x => (x.n, x.n == "e3" ? "1.5" : "1", counts[x.n].ToString())).ToList();
        Assert.Equal(expected, s.Rows());
        // Nine draws over four entries tie somewhere, or the order says nothing about ties.
        Assert.True(counts.Values.Distinct().Count() < counts.Count, string.Join(", ", counts));
    }

    [Fact]
    public void Zero_draws_clear_the_rows_and_a_count_that_is_no_number_leaves_them()
    {
        using var s = new Simulator(Table(1f, 3f));
        s.Run("12");
        var before = s.Rows();
        Assert.NotEmpty(before);

        s.Run("abc");
        Assert.Equal(before, s.Rows());
        Assert.Single(s.F.Log.Errors);

        // Zero is a valid count: the run goes ahead with nothing to list, so the old rows go. Text
        // that is no number stops before the rows are touched.
        s.Run("0");
        Assert.Empty(s.Rows());
    }

    [Theory]
    [InlineData("100001")]
    [InlineData("1000000")]
    [InlineData("-1")]
    public void A_count_outside_the_bound_is_refused_with_one_line_and_leaves_the_rows(string count)
    {
        using var s = new Simulator(Table(1f, 3f));
        // A valid run first, so there are rows that a refused count could wrongly clear.
        s.Run("12");
        var before = s.Rows();

        s.Run(count);

        Assert.Equal(before, s.Rows());
        // The list covers both runs, so a single line also shows that the valid run logged no
        // error.
        var line = Assert.Single(s.F.Log.Errors);
        Assert.Contains(count + " draws asked", line);
        Assert.Contains(LootGenerator.MaxDraws.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
    }

    [Fact]
    public void The_largest_count_runs_in_full()
    {
        using var s = new Simulator(Table(1f, 3f));
        // MaxDraws itself is still allowed; refusal starts above it.
        s.Run(LootGenerator.MaxDraws.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var rows = s.Rows();
        Assert.Equal(2, rows.Count);
        // The amounts add up to the full count, so no draw is dropped or counted twice.
        Assert.Equal(LootGenerator.MaxDraws, rows.Sum(r => int.Parse(r.Amount, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void The_merge_adds_repeats_of_an_item_to_its_first_entry()
    {
        using var f = new GameFixture();
        var coin = Asset.Create<TavoItem>("Koin");
        coin.ID = "Duit:Koin";
        var gem = Asset.Create<TavoItem>("Permata");
        gem.ID = "Duit:Permata";
        var loomers = f.World.Create("Merge").AddComponent<Loomers>();
        var list = new List<Loot> { new() { item = coin, CountMin = 5 }, new() { item = gem, CountMin = 1 }, new() { item = coin, CountMin = 3 } };

        var merged = loomers.MergeLoot(list);

        Assert.Equal([("Duit:Koin", 5 + 3), ("Duit:Permata", 1)], merged.ConvertAll(l => (l.item!.ID, l.CountMin)));
        // The sum of 8 goes into the result only. Adding it to the first entry of the input would
        // change the caller's list, and merging that list again would count the repeat twice.
        Assert.Equal(5, list[0].CountMin);
        Assert.Single(f.Log.Infos, l => l == "ADD");

        // Its frame shows the merge of In as In changes.
        loomers.In = list;
        f.Host.Step();
        Assert.Equal([8, 1], loomers.Out.ConvertAll(l => l.CountMin));
        // The list is the same object and only a number inside it changes, so the component has to
        // merge anew and cannot wait for In to be replaced.
        list[1].CountMin = 4;
        f.Host.Step();
        Assert.Equal([8, 4], loomers.Out.ConvertAll(l => l.CountMin));
    }
}

/// <summary>The shipped "Simulasi Hadiah": each column draws its field's number from its own table.</summary>
public class ShippedLootSimulatorTests
{
    [Fact]
    public void Each_column_draws_its_count_from_its_table_and_lists_every_entry_drawn_once()
    {
        // A folder of its own under the temp path keeps saved data apart from that of other runs.
        var data = Path.Combine(Path.GetTempPath(), "gillbrawl-loot-" + Guid.NewGuid().ToString("N"));
        var folder = Engine.Content.ContentLibrary.FindContentFolder();
        var library = new Engine.Content.ContentLibrary(folder, new Engine.Content.ContentTypes().Add(typeof(TavoItem).Assembly));
        // Capturing starts before the host exists, so errors from loading the content and the
        // scene count in the final check too.
        using var log = Engine.Logging.Log.Capture();
        // The host has its own block so that it is disposed before the data folder is deleted.
        using (var host = new Engine.Hosting.HeadlessHost(scenes: library, dataFolder: data, contentFolder: folder))
        {
            library.ConfigureWorld(host.World);
            Assert.True(host.World.LoadSceneNow("Simulasi Hadiah"));
            host.Step(2);
            var tables = new List<string>();
            for (int column = 1; column <= 3; column++)
            {
                var at = host.World.Find("/Canvas Simulasi")!.Transform.Find("Tabel " + column)!;
                var generator = at.Object.GetComponent<LootGenerator>()!;
                tables.Add(generator._lootTable!.Name);
                Assert.Equal("1000", generator._input!.Text);
                // The button is pressed as a player would press it, which also tests its link to
                // the generator as set up in the scene.
                at.Find("Undi")!.Object.GetComponent<Button>()!.Press();
                host.Step(2);
                var rows = new List<TableRow>();
                foreach (var child in generator._lootBagController!.Transform.Children)
                    if (!child.Object.IsDestroying()) rows.Add(child.Object.GetComponent<TableRow>()!);
                var names = rows.ConvertAll(r => r._itemNameText!.Content);
                Assert.Equal(names.Count, names.Distinct().Count());
                // 1,000 draws are expected to reach every entry with a positive weight at least
                // once. A very rare entry added to one of these tables could break this line
                // without any fault in the code.
                Assert.Equal(generator._lootTable._items.Count(i => i.weight > 0), rows.Count);
                Assert.Equal(1000, rows.Sum(r => int.Parse(r._amountText!.Content)));
            }
            Assert.Equal(["HadiahTurnamen", "HadiahMenara", "HadiahBos"], tables);

            // Beside the columns, the reward list's merge, item by item in first-seen order.
            var merge = host.World.Find("/Gabung Hadiah")!.GetComponent<Loomers>()!;
            Assert.Equal([("Duit:Koin", 100), ("Duit:Permata", 3), ("Kunci:Peti", 1)], merge.Out.ConvertAll(l => (l.item!.ID, l.CountMin)));
            // The merged count of 3 was made of entries 1 and 4 of In, 1 + 2. With 5 in entry 1
            // the next frame must give 5 + 2 = 7.
            merge.In[1].CountMin = 5;
            host.Step();
            Assert.Equal(7, merge.Out[1].CountMin);
            Assert.Equal((60, 5, 2), (merge.In[0].CountMin, merge.In[1].CountMin, merge.In[4].CountMin)); // In itself is left as it was
        }
        Assert.Empty(log.Errors);
        // A folder that cannot be removed because of an IOException is left behind, as the checks
        // are already done by then.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
