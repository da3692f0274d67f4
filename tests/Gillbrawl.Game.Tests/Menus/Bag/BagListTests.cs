/*
 * Checks the fish buttons of the bag: which entries get one, which tile it sits on, when it goes
 * away, what a tap does, and how favourite positions sort buttons into groups. The tests keep
 * references to the entries they hand to Build and find buttons through the entry they carry.
 * Changes made to an entry in place show up after the host has run some frames, whereas adding a
 * fish through the inventory gives it a button at once.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class BagListTests
{
    /// <summary>
    /// Leaves out buttons that are gone or on their way out, since a button being destroyed can
    /// still be in the list for a while.
    /// </summary>
    private static List<TavoItemSaveData> Listed(BagFixture b) =>
        b.Bag.InstancedButton.Where(x => x.IsAlive() && !x.Object.IsDestroying()).Select(x => x.item!).ToList();

    [Fact]
    public void Fish_get_buttons_under_the_holder_and_other_kinds_none()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        b.Build(holdings: new[] { plakat, TestItems.Entry(b.Kutu, 2), b.Amulet(b.F.Items.AmuletPercent, 21), halfmoon, TestItems.Entry(b.F.Items.Stone, 3) });
        Assert.Equal(new[] { plakat, halfmoon }, Listed(b));
        Assert.All(b.Bag.InstancedButton, x => Assert.Same(b.Bag.ButtonHolder, x.Transform.Parent));
        Assert.Equal("LV 1", b.Bag.InstancedButton[0].kuantity!.Content);
        // The added fish becomes an entry of its own, and its button is there without a frame in
        // between: two become three.
        b.Inventory.AddItem(b.F.Items.Halfmoon, 1);
        Assert.Equal(3, Listed(b).Count);
    }

    [Fact]
    public void A_fish_button_sits_on_the_tile_of_its_rarity_and_other_items_keep_the_own_tile()
    {
        using var b = new BagFixture();
        // Six distinct pictures, so the index chosen can be told by reference: Plakat must get
        // frame 0 and Halfmoon frame 2.
        var frames = Enumerable.Range(0, 6).Select(i => (Engine.Rendering.Picture?)Engine.Rendering.Picture.Create<Engine.Rendering.Picture>("Frame" + i)).ToArray();
        var own = Engine.Rendering.Picture.Create<Engine.Rendering.Picture>("Own");
        b.UseRarityTiles(frames, own);
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        b.Build(holdings: new[] { plakat, halfmoon });
        b.F.Host.Step();
        Image TileOf(TavoItemSaveData e) => b.Bag.InstancedButton.Single(x => x.item == e).GetComponent<RarityFrame>()!.image!;
        Assert.Same(frames[0], TileOf(plakat).Sprite);
        Assert.Same(frames[2], TileOf(halfmoon).Sprite);
        var button = b.Bag.InstancedButton.Single(x => x.item == halfmoon);
        button.item = TestItems.Entry(b.F.Items.Coin, 1);
        // An entry is made without its item link, so the link is set by hand before the frame
        // looks at the item.
        button.item.item = b.F.Items.Coin;
        b.F.Host.Step();
        Assert.Same(own, button.GetComponent<RarityFrame>()!.image!.Sprite);
    }

    [Fact]
    public void A_new_screen_rebuilds_every_button_although_the_entries_carry_the_stored_flag()
    {
        using var b = new BagFixture();
        var fish = new[] { b.Fish(b.F.Items.Plakat, 11), b.Fish(b.F.Items.Halfmoon, 12), b.Fish(b.F.Items.Plakat, 13) };
        b.Build(holdings: fish);
        // The flag says that a button exists, but it belongs to the first screen; a second screen
        // that trusted it would build nothing.
        foreach (var entry in b.Inventory.ItemOnInventory) entry.UIGenerateME = true;
        var again = b.Bag.Object.AddComponent<InventoryDisplay>();
        again.Button = b.Bag.Button;
        again.ButtonHolder = b.Bag.ButtonHolder;
        again.inventory = b.Inventory;
        b.F.Host.Step();
        again.UpdateNewObject();
        // Sorted by register id (11, 12, 13) before comparing, so the order of the buttons is not
        // part of the check.
        Assert.Equal(fish, again.InstancedButton.Select(x => x.item!).OrderBy(e => e.RegisterID));
    }

    [Fact]
    public void A_count_of_zero_removes_just_that_button_and_clears_its_flag()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        b.Build(holdings: new[] { plakat, halfmoon });
        // Taken before the count changes, because the list no longer leads to this object
        // afterwards.
        var gone = b.Bag.InstancedButton[0].Object;
        plakat.Count = 0;
        b.F.Host.Step(2);
        Assert.Equal(new[] { halfmoon }, Listed(b));
        Assert.False(gone.IsAlive());
        Assert.False(plakat.UIGenerateME);
    }

    [Fact]
    public void A_bag_button_tap_shows_its_fish_and_a_display_only_card_does_nothing()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        b.Build(holdings: new[] { plakat, halfmoon });
        b.Bag.InstancedButton[1].GetComponent<Button>()!.Press();
        Assert.Same(halfmoon, b.Bag.LateClick);
        // Halfmoon's base health is 150 and the detail shows 165 at level 1; the leading space
        // belongs to the label.
        Assert.Equal(" 165", b.Shown("HPName"));
        var card = b.Bag.InstancedButton[0];
        // With this flag set, Display must leave the selection alone, so Halfmoon stays the last
        // one clicked.
        card.JustWorthForJajan = true;
        card.Display();
        Assert.Same(halfmoon, b.Bag.LateClick);
    }

    /// <summary>
    /// Positions are stored as negative numbers from -99 to 0, and the label shows them with the
    /// sign turned. Up subtracts one and Down adds one: -98 goes up to -99 and stays there, and -40
    /// goes down to -39, shown as "Posisi:39".
    /// </summary>
    [Theory]
    [InlineData(-99, true, -99)]
    [InlineData(-98, true, -99)]
    [InlineData(0, false, 0)]
    [InlineData(-1, false, 0)]
    [InlineData(-40, false, -39)]
    public void The_position_moves_within_0_to_99(int start, bool up, int expected)
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        plakat.FavoriteIndex = start;
        b.Build(holdings: plakat);
        var changer = b.Canvas.AddComponent<FavoriteGroupChanger>();
        changer.teexte = b.Canvas.AddComponent<Text>();
        b.Bag.ShowInfo(plakat);
        if (up) changer.Up();
        else changer.Down();
        b.F.Host.Step();
        Assert.Equal(expected, plakat.FavoriteIndex);
        Assert.Equal("Posisi:" + -expected, changer.teexte.Content);
    }

    [Fact]
    public void Favourite_groups_gather_equal_positions_once_and_put_position_0_in_the_default_group()
    {
        using var b = new BagFixture();
        var fish = new[] { b.Fish(b.F.Items.Plakat, 11), b.Fish(b.F.Items.Halfmoon, 12), b.Fish(b.F.Items.Plakat, 13) };
        fish[1].FavoriteIndex = -3;
        fish[2].FavoriteIndex = -3;
        b.Build(holdings: fish);
        b.Bag.ButtonHolder!.Object.AddComponent<VerticalLayoutGroup>();
        var lister = b.Bag.ButtonHolder.Object.AddComponent<CupangLister>();
        var group = new SceneObject("Group");
        // The fitter marks an object as a group, which is how the test tells groups from fish
        // buttons under the same holder.
        group.AddComponent<ContentSizeFitter>();
        lister.Cupar = group;
        b.F.Host.Step(10);

        var groups = b.Bag.ButtonHolder.Children.Select(c => c.Object).Where(o => o.GetComponent<ContentSizeFitter>() != null).ToList();
        // Position 0 goes to the group named "-99999". Ordinal order puts "-3" first because '3'
        // sorts before '9'.
        Assert.Equal(new[] { "-3", "-99999" }, groups.Select(g => g.Name).OrderBy(n => n, StringComparer.Ordinal));
        string GroupOf(TavoItemSaveData e) => b.Bag.InstancedButton.Single(x => x.item == e).Transform.Parent!.Object.Name;
        Assert.Equal(("-99999", "-3", "-3"), (GroupOf(fish[0]), GroupOf(fish[1]), GroupOf(fish[2])));

        fish[0].FavoriteIndex = -3;
        b.F.Host.Step(10);
        Assert.Equal("-3", GroupOf(fish[0]));
        // The default group has lost its one fish but is still there, and no second "-3" group was
        // made: two in all.
        Assert.Equal(2, b.Bag.ButtonHolder.Children.Count(c => c.Object.GetComponent<ContentSizeFitter>() != null));
    }
}
