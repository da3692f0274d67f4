using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Input;
using Gillbrawl.Game.Battle;
using static Gillbrawl.Game.Tests.Battle.ShippedArenaTests;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The player's fish in the shipped arena, played as a new player would: keys, gamepad, the on-screen stick and buttons.</summary>
public class ShippedArenaControlTests
{
    // The arena's stick, bottom left, on the 1280 x 720 headless screen (y down).
    private static readonly Vector2 Stick = new(153, 573);

    [Fact]
    public void Nothing_answers_before_the_round_then_the_fish_swims_turns_strikes_and_casts()
    {
        using var b = new ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        var gm = b.Controller;
        var input = b.Host.Input;
        b.StepUntil(() => b.Player != null, 2f);
        var fish = b.Player!.Object;
        var anim = fish.GetComponent<Animator>()!;
        var start = fish.Transform.Position;

        // Versus and preparation panels: every source pressed, nothing moves or strikes.
        input.Press(Key.Left);
        input.PointerDown(Stick + new Vector2(0, -90));
        for (int i = 0; i < 8; i++)
        {
            input.Press(i % 2 == 0 ? Key.J : Key.K);
            input.Press(GamepadButton.West);
            b.Host.Step();
            input.Release(Key.J);
            input.Release(Key.K);
            input.Release(GamepadButton.West);
            gm.SetBasicAttack();
            b.StepUntil(() => false, gm.Waktu + 0.4f);
        }
        Assert.False(gm.RoundStarted);
        Assert.Equal(start, fish.Transform.Position);
        Assert.DoesNotContain("hit", anim.CurrentStateName);
        Assert.Equal(0f, gm.PlayerATK!.FillAmount);
        input.PointerUp(Stick);
        input.Release(Key.Left);

        b.StepUntil(() => gm.RoundStarted, 6f);
        input.Press(Key.Left);
        b.StepUntil(() => false, gm.Waktu + 1f);
        input.Release(Key.Left);
        Assert.InRange(start.X - fish.Transform.Position.X, 4.5f, 5.5f);
        Assert.True(fish.Transform.LocalScale.X < 0, "facing left");

        // J three times in rhythm: Plakat's three strikes.
        var seen = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame % 23 == 0 && frame < 69) input.Press(Key.J);
            if (frame % 23 == 1) input.Release(Key.J);
            b.Host.Step();
            if (seen.Count == 0 || seen[^1] != anim.CurrentStateName) seen.Add(anim.CurrentStateName);
        }
        Assert.Equal(new[] { "hit1", "hit2", "hit3" }, seen.Where(s => s.StartsWith("hit", StringComparison.Ordinal)));

        // K casts; its dial fills and drains.
        b.StepUntil(() => anim.CurrentStateName is "Idle" or "Locomotion", gm.Waktu + 2f);
        input.Press(Key.K);
        b.Host.Step(2);
        input.Release(Key.K);
        Assert.Equal("Skill1", anim.CurrentStateName);
        Assert.InRange(gm.PlayerSK1!.FillAmount, 0.95f, 1f);

        // The gamepad's south button casts the second skill once the first has played.
        b.StepUntil(() => anim.CurrentStateName is "Idle" or "Locomotion", gm.Waktu + 2f);
        input.Press(GamepadButton.South);
        b.Host.Step(2);
        input.Release(GamepadButton.South);
        Assert.Equal("Skill2", anim.CurrentStateName);
        Assert.True(gm.PlayerSK1.FillAmount < 0.95f && gm.PlayerSK2!.FillAmount > 0.95f);

        // Dragging the on-screen stick up and right swims that way and turns the fish back.
        b.StepUntil(() => anim.CurrentStateName is "Idle" or "Locomotion", gm.Waktu + 2f);
        var before = fish.Transform.Position;
        input.PointerDown(Stick);
        b.Host.Step();
        input.MovePointer(Stick + new Vector2(80, -80));
        b.StepUntil(() => false, gm.Waktu + 0.5f);
        input.PointerUp(Stick + new Vector2(80, -80));
        b.Host.Step();
        var moved = fish.Transform.Position - before;
        Assert.True(moved.X > 1f && moved.Y > 1f, "moved " + moved);
        Assert.True(fish.Transform.LocalScale.X > 0, "facing right");
        Assert.True(b.Log.Errors.Count == 0, string.Join("\n", b.Log.Errors));
        Assert.True(b.Log.Warnings.Count == 0, string.Join("\n", b.Log.Warnings));
    }
}
