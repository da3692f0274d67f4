using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The aiming stick Varnok brings to the shipped arena.</summary>
public class ShippedAimStickTests
{
    [Fact]
    public void Varnoks_aiming_stick_steers_its_needle_lends_its_aim_on_release_and_the_needle_goes_with_the_fish()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_1", "Cupang:Varnok");
        b.StepUntil(() => b.Controller.RoundStarted, 8f);
        b.Host.Step(2);
        var fish = b.Player!;
        var joy = fish.GetComponentInChildren<JoyMagic>()!;
        var mv = fish.GetComponent<Movement>()!;
        var own = mv.HeadTarget;
        Assert.NotNull(own);
        Assert.Same(own, joy.older);
        Assert.Same(joy.GetComponent<FixedJoystick>(), joy.Yoy);
        var needle = joy.Jarum!;
        Assert.Null(needle.Parent);
        // The movement stick is still the one the fish swims by.
        Assert.NotSame(joy.Yoy, b.Controller.Object.GetComponentInChildren<AnalogStick>());

        // Held straight down, the stick steers the needle below the fish, and the fish keeps its own aim.
        var box = joy.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        b.Host.Input.PointerDown(centre + new Vector2(0, box.Height * 0.45f));
        b.Host.Step(5);
        Assert.True(joy.Yoy!.Vertical < -0.5f, "the stick reads " + joy.Yoy.Vertical);
        var at = fish.Transform.Position;
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(needle.Position.X, needle.Position.Y));
        Assert.InRange(needle.Rotation, -90f, -60f);
        Assert.Same(own, mv.HeadTarget);

        // Letting go lends the steered point as the aim for 0.3 s, then the fish's own comes back.
        b.Host.Input.PointerUp(centre);
        b.Host.Step();
        Assert.Same(joy.ht, mv.HeadTarget);
        Assert.True(joy.Pulsed);
        b.Host.Step(12);
        Assert.Same(joy.ht, mv.HeadTarget);
        b.Host.Step(5);
        Assert.Same(own, mv.HeadTarget);
        Assert.False(joy.Pulsed);

        // The needle was taken off the fish, so it goes with it rather than stay where the fish fell.
        b.World.Destroy(fish.Object);
        b.Host.Step();
        Assert.False(needle.Object.IsAlive());
        Assert.True(b.Log.Errors.Count == 0, string.Join("\n", b.Log.Errors));
        Assert.True(b.Log.Warnings.Count == 0, string.Join("\n", b.Log.Warnings));
    }
}
