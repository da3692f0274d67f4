using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Tools.Tests;

/// <summary>The busiest pairings fought without end: what their hits and casts spawn is recycled.</summary>
[Collection(nameof(BalanceTests))]
public class LiveFightTests
{
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    public static TheoryData<int> Pairings => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void Once_warm_a_live_fight_recycles_what_hits_and_casts_spawn_and_allocates_well_under_what_it_did(int pairing)
    {
        var (fish, enemy) = LiveFight.Busiest[pairing];
        var (made, recycled, withRecycling, outsideCloning) = Fight(fish, enemy, recycles: true);
        var (_, _, without, _) = Fight(fish, enemy, recycles: false);

        // A new copy once warm only where more of a kind are alive at once than ever before, and the
        // status holder every summoned fighter leaves behind: one in ten at most.
        Assert.True(recycled > 0 && made * 10 <= recycled + made, fish + " against " + enemy + ": " + made + " new copies, " + recycled + " recycled once warm");
        // What stays is the summoned fighters (made new each time) and the hits' own small records.
        Assert.True(withRecycling * 5 < without * 3, fish + " against " + enemy + ": " + withRecycling + " B recycled, " + without + " B without");
        // Outside the frames that clone a new copy, what a hit or a cast makes is pooled: hit
        // effects, their timed destroys, particles, handler lists; what is left is the status
        // records, a few routines of the skills and the texts of a hit, under 36 B a frame.
        Assert.True(outsideCloning < 36 * Frames, fish + " against " + enemy + ": " + outsideCloning + " B in " + Frames + " frames that cloned nothing");
    }

    private const int Frames = 20 * 50;

    // One fight at a time: the battle controller and the bot go by the scene's one published controller.
    private static (int Made, int Recycled, long Allocated, long OutsideCloning) Fight(string fish, string enemy, bool recycles)
    {
        using var fight = LiveFight.Open(Content, fish, enemy);
        var world = fight.Session.Host.World;
        world.Recycles = recycles;
        // Warm-up: 90 s of fight fills the kept copies up to the most of each kind alive at once
        // (the queen's minions and bombs come in waves a minute apart).
        fight.Seconds(90f);
        int made = world.CopiesMade, recycled = world.CopiesRecycled;
        var (allocated, outside) = Allocated(fight);
        return (world.CopiesMade - made, world.CopiesRecycled - recycled, allocated, outside);
    }

    // All the frames' bytes, and those of the frames that cloned no new copy (a summoned fighter
    // or more of a kind alive at once than ever before).
    private static (long Total, long OutsideCloning) Allocated(LiveFight fight)
    {
        var world = fight.Session.Host.World;
        long total = 0, outside = 0;
        for (int i = 0; i < Frames; i++)
        {
            fight.Refill();
            int cloned = world.CopiesCloned;
            long before = GC.GetAllocatedBytesForCurrentThread();
            fight.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            total += b;
            if (world.CopiesCloned == cloned) outside += b;
        }
        return (total, outside);
    }
}
