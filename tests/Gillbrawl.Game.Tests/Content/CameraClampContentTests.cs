using System.Buffers.Binary;
using System.Numerics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped arena's camera clamp: the view never leaves the reef picture, wherever the fish swims.</summary>
public class CameraClampContentTests
{
    private const float Aspect = 16f / 9f;
    private const float FishReach = 0.75f;

    // Width and height in pixels from a PNG's header.
    private static Vector2 PixelSize(string file)
    {
        var head = new byte[24];
        using (var s = File.OpenRead(file)) s.ReadExactly(head);
        return new Vector2(BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    // The half-size of a channel's largest offset: the sum of its sines' amplitudes.
    private static float Peak(List<NoiseWave> channel) => channel.Sum(w => MathF.Abs(w.Amplitude));

    public static TheoryData<string> Corners => new() { "bottom left", "bottom right", "top left", "top right" };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_view_stays_on_the_reef_picture_with_the_fish_in_each_corner_of_the_arena_at_the_strongest_shake(string corner)
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        Assert.NotNull(b.StepUntil(() => b.Player != null, 3f));
        var vcam = b.World.FindFirst<VirtualCamera>()!;
        var main = Camera.FindMain(b.World)!;
        Assert.NotNull(vcam.GetComponent<LockCameraY>());
        var arena = WorldDunia.dunia!;
        var reef = b.World.Find("Arena Far")!;
        var picture = reef.GetComponent<SpriteRenderer>()!.Sprite!;
        var half = PixelSize(picture.File) / picture.PixelsPerUnit / 2 * reef.Transform.LossyScale.X;
        var reefAt = new Vector2(reef.Transform.Position.X, reef.Transform.Position.Y);
        // The near rocks: the same picture size, set lower (their top is see-through water).
        var near = b.World.Find("Arena Near")!;
        var nearPicture = near.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(half, PixelSize(nearPicture.File) / nearPicture.PixelsPerUnit / 2 * near.Transform.LossyScale.X);
        float nearBottom = near.Transform.Position.Y - half.Y;

        // The strongest shake a strike of the shipped fish and enemies asks for (gain 3).
        var noise = vcam.GetComponent<CameraNoise>()!;
        var gain = vcam.GetComponent<KamviraCameraShaker>()!.DefaultShakeAmplitude;
        Assert.Equal(3f, gain);
        float roll = Peak(noise.Profile!.Roll) * gain * MathF.PI / 180f;
        var view = new Vector2(main.OrthographicSize * Aspect, main.OrthographicSize);
        // A rolled view's bounding box, then the shake's sideways push.
        var reach = new Vector2(view.X * MathF.Cos(roll) + view.Y * MathF.Sin(roll), view.Y * MathF.Cos(roll) + view.X * MathF.Sin(roll))
            + new Vector2(Peak(noise.Profile.X), Peak(noise.Profile.Y)) * gain;

        var fishAt = corner switch
        {
            "bottom left" => new Vector3(arena.WorldWide1, arena.WorldLow, 0),
            "bottom right" => new Vector3(arena.WorldWide, arena.WorldLow, 0),
            "top left" => new Vector3(arena.WorldWide1, arena.WorldHeight, 0),
            _ => new Vector3(arena.WorldWide, arena.WorldHeight, 0),
        };
        b.Player!.Transform.Position = fishAt;
        vcam.SnapToTarget();
        b.Host.Step();
        var at = new Vector2(main.Transform.Position.X, main.Transform.Position.Y) - reefAt;

        Assert.InRange(at.X - reach.X, -half.X, half.X);
        Assert.InRange(at.X + reach.X, -half.X, half.X);
        Assert.InRange(at.Y - reach.Y, -half.Y, half.Y);
        Assert.InRange(at.Y + reach.Y, -half.Y, half.Y);
        // The rocks still cover the bottom of the view, with no gap under them.
        Assert.True(nearBottom <= reefAt.Y + at.Y - reach.Y, "the near rocks end above the view's bottom");
        // The whole fish is still in view, nose to tail (0.75 units from its middle either way).
        var fish = new Vector2(fishAt.X, fishAt.Y) - (at + reefAt);
        Assert.InRange(MathF.Abs(fish.X) + FishReach, 0f, view.X);
        Assert.InRange(MathF.Abs(fish.Y) + FishReach / 2, 0f, view.Y);
    }
}
