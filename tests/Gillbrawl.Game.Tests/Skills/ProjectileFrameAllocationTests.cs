/*
 * Checks that a warmed-up scene of moving projectiles runs 500 frames without a managed allocation
 * on the test's thread. The allocation counter is read just before and just after the steps.
 * Object counts and a boomerang's changed position then prove the scene was really busy.
 */
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ProjectileFrameAllocationTests
{
    [Fact]
    public void Steady_frames_with_two_hundred_moving_skill_objects_allocate_nothing()
    {
        using var scene = new ProjectileFrameScene(projectiles: true);
        var f = scene.F;
        f.Seconds(3f); // warm up: every path taken once, the lists grown
        int objects = scene.LiveObjects();
        var boomerang = f.World.Find("Boomerang")!;
        var from = boomerang.Transform.Position;

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The asserts and the scan wait until after the second reading, so nothing they allocate
        // is counted.
        Assert.Equal(0, allocated);
        Assert.Equal(objects, scene.LiveObjects());
        int moving = 0;
        foreach (var p in f.World.Scan<Projectile>()) moving++;
        Assert.Equal(70, moving); // boomerangs, darts and discs
        Assert.NotEqual(from, boomerang.Transform.Position);
        Assert.True(boomerang.GetComponent<StopOnDuration>()!.Reseted, "the boomerangs are on their way back");
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }
}
