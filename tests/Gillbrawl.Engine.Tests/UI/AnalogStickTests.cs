/*
 * Drives an AnalogStick with simulated pointer events and checks its direction, its handle and its
 * dead zone. MakeStick builds a stick of radius 100 centred at screen (300, 420), and the tests
 * press, move and release through UIFixture. Directions are pointer offsets divided by the radius,
 * with y flipped because screen y points down while Vertical points up.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

public class AnalogStickTests
{
    /// <summary>A subclass hooking the press and release, as the battle's fixed stick does.</summary>
    private sealed class HookedStick : AnalogStick
    {
        /// <summary>
        /// Each entry is added after the base call, so it shows the value the base class left
        /// behind. The invariant culture keeps "0.5" from becoming "0,5" on some machines.
        /// </summary>
        public readonly List<string> Events = new();

        public override void OnPointerDown(PointerEventData e)
        {
            base.OnPointerDown(e);
            Events.Add("down " + Horizontal.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        }

        public override void OnPointerUp(PointerEventData e)
        {
            base.OnPointerUp(e);
            Events.Add("up " + Horizontal.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // The base: 200×200 with its centre at canvas (300, 300) = screen (300, 420); radius 100.
    private static (HookedStick Stick, RectTransform Handle) MakeStick(HeadlessHost host, float deadZone = 0)
    {
        var canvas = UIFixture.Canvas(host);
        var bg = UIFixture.Rect(canvas, "stick", 200, 200, 200, 200);
        bg.With<Image>();
        var handle = UIFixture.Rect(bg, "handle", 0, 0, 80, 80);
        handle.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        handle.With<Image>();
        var stick = bg.With<HookedStick>();
        stick.Handle = handle;
        stick.DeadZone = deadZone;
        // Runs one frame before the stick is handed out, so the new objects have started before
        // the first press.
        host.Step();
        return (stick, handle);
    }

    [Fact]
    public void Down_hold_and_up_with_the_pointer_leaving_the_stick()
    {
        using var host = new HeadlessHost();
        var (stick, handle) = MakeStick(host);
        var centre = new Vector2(300, 420);

        UIFixture.Press(host, centre + new Vector2(50, 0));
        Assert.Equal(new[] { "down 0.5" }, stick.Events); // the press drives it at once
        Assert.Equal(new Vector2(50, 0), handle.AnchoredPosition);

        // Far outside the base, up and to the right on screen (y down): clamped to length 1.
        UIFixture.MoveTo(host, centre + new Vector2(300, -300));
        Assert.True(stick.IsHeld);
        // The offset (300, -300) is (3, 3) in radii; shortened to length 1 it gives about 0.707 on
        // each axis, and the handle stops 100 from the centre.
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);
        Assert.Equal(100f, handle.AnchoredPosition.Length(), 3);

        // Without any new pointer event the stick keeps its last direction, so holding still does
        // not let go.
        host.Step(5);
        Assert.True(stick.IsHeld);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);

        // Released far to the right, yet the "up" entry reads 0: the direction is cleared, not
        // updated from the release point.
        UIFixture.Release(host, centre + new Vector2(600, 0));
        Assert.Equal(new[] { "down 0.5", "up 0" }, stick.Events);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
    }

    /// <summary>
    /// An offset of 20 reads 0.2, which a zone of 0.25 turns into 0. Beyond the zone the value is
    /// not rescaled: 30 reads 0.3, not the small remainder above 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0.2f)]
    [InlineData(0.25f, 20f, 0f)]
    [InlineData(0.25f, 30f, 0.3f)]
    [InlineData(0.25f, -100f, -1f)]
    public void The_dead_zone_reads_zero(float deadZone, float dx, float expected)
    {
        using var host = new HeadlessHost();
        var (stick, _) = MakeStick(host, deadZone);
        UIFixture.Press(host, new Vector2(300 + dx, 420));
        Assert.Equal(expected, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
    }

    [Fact]
    public void A_press_beside_the_stick_does_not_move_it()
    {
        using var host = new HeadlessHost();
        var (stick, _) = MakeStick(host);
        // The base covers x from 200 to 400, so this press misses it. Moving over the centre with
        // the button still down must not take hold of the stick.
        UIFixture.Press(host, new Vector2(800, 420));
        UIFixture.MoveTo(host, new Vector2(300, 420));
        Assert.False(stick.IsHeld);
        Assert.Empty(stick.Events);
    }
}
