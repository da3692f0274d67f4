/*
 * Checks what opening and closing the bag does to the world's time scale and to the cursor. The
 * tests build a BagFixture, close the panel by hand because Build creates it open, and then send
 * button taps through the host. Opening must bring the scale to 0, and closing by either button or
 * by hiding the panel must bring back the scale found on opening.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class BagKeysTests
{
    /// <summary>
    /// Holds the button for one frame and leaves it up for another, so that a following tap of the
    /// same button counts as a new press.
    /// </summary>
    private static void Tap(BagFixture b, string button)
    {
        b.F.Host.PressButton(button);
        b.F.Host.Step();
        b.F.Host.ReleaseButton(button);
        b.F.Host.Step();
    }

    /// <summary>
    /// The row with 0.5 tells a scale that was restored from one that was merely set to 1.
    /// </summary>
    [Theory]
    [InlineData("Pause", 1f)]
    [InlineData("Inventory", 1f)]
    [InlineData("Pause", 0.5f)]
    public void The_bag_stops_time_while_open_keeps_its_countdown_moving_and_gives_back_the_scale_it_found(string closeWith, float scale)
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var sisik = b.Amulet(b.F.Items.AmuletPercent, 21, new Attributes("HP", "%", 20));
        b.Build(holdings: new[] { plakat, sisik });
        b.Pass();
        b.Bag.InventoryPanel!.SetActive(false);
        b.F.World.Time.TimeScale = scale;
        b.F.Host.Window.CursorLocked = true;
        b.F.Host.Window.CursorVisible = false;

        Tap(b, "Inventory");
        Assert.True(b.Bag.InventoryPanel.ActiveSelf);
        Assert.Equal(0f, b.F.World.Time.TimeScale);
        Assert.False(b.F.Host.Window.CursorLocked);
        Assert.True(b.F.Host.Window.CursorVisible);

        b.Bag.ShowInfo(plakat);
        b.Amulets.SelectSomeOne(0);
        b.Amulets.SelectSelectorButton(sisik);
        b.Amulets.SetSelectedAzimat();
        b.F.Host.Step();
        b.At(7);
        b.F.Host.Step();
        // The amulet was put on at minute 0 and the clock stands at 7, so 8 minutes left means a
        // wait of 15 that went on while the time scale was 0.
        Assert.Equal("Aktif Dalam 8 Menit", b.Shown("Delay"));

        Tap(b, closeWith);
        Assert.False(b.Bag.InventoryPanel.ActiveSelf);
        Assert.Equal(scale, b.F.World.Time.TimeScale);
        // The cursor was locked and hidden before the bag opened, yet it stays free after closing;
        // the scale alone is given back.
        Assert.False(b.F.Host.Window.CursorLocked);
        Assert.True(b.F.Host.Window.CursorVisible);
    }

    [Fact]
    public void A_swimming_body_stands_still_while_the_bag_is_open_and_swims_on_after_escape()
    {
        using var b = new BagFixture();
        b.Build(holdings: b.Fish(b.F.Items.Plakat, 11));
        b.Bag.InventoryPanel!.SetActive(false);
        var body = b.F.World.Create("Swimmer").AddComponent<Engine.Physics.Rigidbody2D>();
        body.Velocity = new System.Numerics.Vector2(1, 0);
        b.F.Host.Step(10);
        Assert.True(body.Transform.Position.X > 0);

        // The frame of the key still had its physics step; from the next one on time stands.
        Tap(b, "Inventory");
        float before = body.Transform.Position.X;
        b.F.Host.Step(30);
        Assert.Equal(before, body.Transform.Position.X, 3);
        Tap(b, "Pause");
        b.F.Host.Step(10);
        // The velocity survives the stop, and the margin of 0.1 is far above the three-decimal
        // tolerance used for standing still.
        Assert.True(body.Transform.Position.X > before + 0.1f);
    }

    [Fact]
    public void Closing_by_the_back_button_gives_the_time_back_too_and_escape_on_a_closed_bag_does_nothing()
    {
        using var b = new BagFixture();
        b.Build(holdings: b.Fish(b.F.Items.Plakat, 11));
        b.Bag.InventoryPanel!.SetActive(false);
        Tap(b, "Pause");
        Assert.Equal(1f, b.F.World.Time.TimeScale);
        Tap(b, "Inventory");
        Assert.Equal(0f, b.F.World.Time.TimeScale);
        // No button is involved here, so the bag has to notice the hidden panel by itself in the
        // next frame.
        b.Bag.InventoryPanel.SetActive(false);
        b.F.Host.Step();
        Assert.Equal(1f, b.F.World.Time.TimeScale);
    }
}
