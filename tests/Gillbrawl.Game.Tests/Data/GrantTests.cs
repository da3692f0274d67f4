/*
 * Checks what AddItem does to the held list and to the stored file, and how NewRegisterID draws
 * entry numbers. The grant tests build a GameFixture, take an inventory from it, call AddItem and
 * compare the list in memory, often with the file read back as well. Where saves are counted,
 * SaveCount is read after the inventory exists, so only the difference belongs to the grant. The
 * last two tests skip the fixture and call NewRegisterID with a seeded GameRandom, using a second
 * generator of the same seed to foretell the draws.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class GrantTests
{
    /// <summary>
    /// Coin and stone rows stack, while a fish gets an entry of its own. In the second row two coin
    /// entries are held, 10 and 3, and the first one takes the whole grant: 15 and 3.
    /// </summary>
    public static TheoryData<string, int, int[], int[]> Grants => new()
    {
        // item, count granted, counts held before (same ID), counts after
        { "coin", 5, new[] { 10 }, new[] { 15 } },
        { "coin", 5, new[] { 10, 3 }, new[] { 15, 3 } },
        { "coin", 7, new int[0], new[] { 7 } },
        { "fish", 1, new[] { 1 }, new[] { 1, 1 } },
        { "fish", 1, new int[0], new[] { 1 } },
        { "stone", 2, new[] { 4 }, new[] { 6 } },
    };

    private static TavoItem Pick(TestItems items, string name) => name switch
    {
        "coin" => items.Coin,
        "fish" => items.Plakat,
        "stone" => items.Stone,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_grant_stacks_or_adds_an_entry_and_writes_the_file_once_which_reads_back_equal(string name, int count, int[] before, int[] after)
    {
        using var f = new GameFixture();
        // The given entries are numbered 100, 101 and so on, with 99 for fame, so a clash found at
        // the end can only involve the number the grant drew.
        var item = Pick(f.Items, name);
        // With a fame entry the pass after the save leaves a new fish at level 1, so file and memory agree.
        var inv = f.Inventory(i => i.ItemOnInventory = before.Select((c, n) => TestItems.Entry(item, c, 100 + n))
            .Append(TestItems.Entry(f.Items.Fame, 1, 99)).ToList());
        int saves = f.SaveCount;

        inv.AddItem(item, count);

        Assert.Equal(after, inv.ItemOnInventory.Where(e => e.ID == item.ID).Select(e => e.Count));
        Assert.Equal(saves + 1, f.SaveCount);
        Stored.Equal(inv.ItemOnInventory, f.ReadInventoryFile());
        // Entries are told apart by RegisterID, so a new one must be unique, and it must avoid -1
        // and 0, which stand for an empty slot and for worn by none.
        var ids = inv.ItemOnInventory.Select(e => e.RegisterID).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(-1, ids);
        Assert.DoesNotContain(0, ids);
    }

    [Fact]
    public void A_new_entry_gets_the_items_values_texts_and_link()
    {
        using var f = new GameFixture();
        var inv = f.Inventory();
        inv.AddItem(f.Items.Plakat, 1);

        var entry = Assert.Single(inv.ItemOnInventory);
        Assert.Same(f.Items.Plakat, entry.item);
        Assert.Equal(new[] { "LV", "Experience", "HP", "AtkDMG" }, entry.Modifer.Select(m => m.Name));
        // The entry needs its own copies of the values. If it shared them with the item, a change
        // to one fish would change the item and with it the other fish of that kind.
        Assert.NotSame(f.Items.Plakat.Variable[0], entry.Modifer[0]);
        // A new fish starts with four amulet slots, and -1 marks each as empty.
        Assert.Equal(new[] { -1, -1, -1, -1 }, entry.AzimatSave);
    }

    [Fact]
    public void A_bundle_grants_its_contents_and_itself_and_shows_them_on_a_display_only_panel()
    {
        using var f = new GameFixture();
        var canvas = f.World.Create("CNVS");
        var panelTemplate = new SceneObject("MultiRewardPanel");
        panelTemplate.AddComponent<RewardPanel>();
        var inv = f.Inventory(i =>
        {
            i.MultiRewardPanel = panelTemplate;
            i.CNVS = canvas.Transform;
        });
        int saves = f.SaveCount;

        inv.AddItem(f.Items.Bundle, 1);

        // The order matters too: the contents come first and the bundle last. Each of the three
        // entries is saved on its own, which is why the save count below rises by 3 for a single
        // AddItem call.
        Assert.Equal(new[] { ("Duit:Koin", 500), ("Pakan:Cacing", 5), ("Paket:Pemula", 1) }, inv.ItemOnInventory.Select(e => (e.ID, e.Count)));
        Assert.Equal(saves + 3, f.SaveCount);
        var panelObject = Assert.Single(canvas.Transform.Children).Object;
        var panel = panelObject.GetComponent<RewardPanel>()!;
        Assert.True(panel.DonGenRewat);
        // The panel lists the same rewards as the pack but must not grant them a second time; the
        // 500 coins and 5 food above are the result of one grant only.
        Assert.Equal(f.Items.Bundle.Pack, panel.item!.array);
        Stored.Equal(inv.ItemOnInventory, f.ReadInventoryFile());
    }

    /// <summary>
    /// The index is the position in the entry's value list after the roll, so these rows also fix
    /// the order of the values. The mixed amulet has two rows because two of its four values are
    /// rolled, at index 0 and at index 3.
    /// </summary>
    public static TheoryData<string, string, string, float, float, int, int> Amulets => new()
    {
        // amulet, rolled name, scaling, low, high, index of the rolled value, values after the roll
        { "percent", "HP", "%", 0, 20, 1, 2 },
        { "mixed", "HP", "+", 100, 300, 0, 4 },
        { "mixed", "Shield", "*", 0, 1.5f, 3, 4 },
        { "attack", "ATK", "/", 1, 2, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Amulets))]
    public void A_new_amulet_rolls_each_bonus_between_its_base_and_its_maximum_appending_a_missing_base(
        string amulet, string stat, string scaling, float low, float high, int index, int valueCount)
    {
        using var f = new GameFixture();
        // Names other than "percent" and "mixed" pick the attack amulet, so a row for a further
        // amulet needs its own arm here.
        var item = amulet switch { "percent" => f.Items.AmuletPercent, "mixed" => f.Items.AmuletMixed, _ => f.Items.AmuletAttack };
        // The item's values are noted as text before the first roll and compared after the last,
        // because a roll may change only the new entry and not the item that later grants start
        // from.
        var template = item.Variable.Select(v => v.ToString()).ToArray();
        var inv = f.Inventory();
        var rolls = new List<float>();
        for (int n = 0; n < 40; n++)
        {
            inv.AddItem(item, 1);
            // Reading the last entry relies on each amulet being appended as a new entry instead
            // of being stacked on an earlier one.
            var entry = inv.ItemOnInventory[^1];
            Assert.Equal(valueCount, entry.Modifer.Count);
            var rolled = entry.Modifer[index];
            Assert.Equal((stat, scaling), (rolled.Name, rolled.Scaling));
            Assert.InRange(rolled.Quantity, low, high);
            rolls.Add(rolled.Quantity);
        }
        // A range check alone would also pass if each roll gave the same number. More than 20
        // different values among 40 rolls shows that the quantity really varies.
        Assert.True(rolls.Distinct().Count() > 20, "the rolls should spread over the range");
        Assert.Equal(template, item.Variable.Select(v => v.ToString()));
        Stored.Equal(inv.ItemOnInventory, f.ReadInventoryFile());
    }

    [Fact]
    public void Granting_no_item_logs_an_error_and_changes_nothing()
    {
        using var f = new GameFixture();
        var inv = f.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 3, 5) });
        int saves = f.SaveCount;

        inv.AddItem(null, 5);

        Assert.Single(inv.ItemOnInventory);
        Assert.Equal(saves, f.SaveCount);
        Assert.Contains(f.Log.Errors, e => e.Contains("AddItem was given no item"));
    }

    [Fact]
    public void A_drawn_entry_number_already_in_use_is_drawn_again()
    {
        // The bounds must match those NewRegisterID draws with, or the foretold numbers no longer
        // fit. With no entries the first draw is returned; with the first draw already in use the
        // same seed must give the second.
        var peek = new GameRandom(99);
        int first = peek.Range(-999999, 999999), second = peek.Range(-999999, 999999);
        Assert.NotEqual(first, second);
        var entries = new List<TavoItemSaveData> { new() { RegisterID = first } };

        Assert.Equal(first, TavoInventory.NewRegisterID(new GameRandom(99), new List<TavoItemSaveData>()));
        Assert.Equal(second, TavoInventory.NewRegisterID(new GameRandom(99), entries));
    }

    [Fact]
    public void Entry_numbers_never_take_the_empty_slot_or_worn_by_none_values()
    {
        // A source whose first draws land on -1 and 0 is hard to seed, so look for one.
        int seed = Enumerable.Range(0, 5_000_000).First(s =>
        {
            var r = new GameRandom(s);
            int v = r.Range(-999999, 999999);
            return v == -1 || v == 0;
        });
        // The range holds about two million numbers and two of them count, so roughly one seed in
        // a million fits and five million seeds are ample. The same seed then replays the unwanted
        // draw, and NewRegisterID must pass over it and return the one after it.
        var peek = new GameRandom(seed);
        int rejected = peek.Range(-999999, 999999);
        int next = peek.Range(-999999, 999999);

        Assert.True(rejected is -1 or 0);
        Assert.Equal(next, TavoInventory.NewRegisterID(new GameRandom(seed), new List<TavoItemSaveData>()));
    }
}
