using System.Numerics;

namespace Gillbrawl.Game.Tests.Skills;

// The bosses between casts: their AI, gates, phase watches, passives and the totem they stand by.
public class BossFrameAllocationTests
{
    [Theory]
    [InlineData("RajaSungai")]
    [InlineData("RatuKarang")]
    public void Five_hundred_steady_frames_of_a_boss_with_its_gates_watches_and_passives_allocate_nothing(string boss)
    {
        using var b = new BossArena(boss, playerAt: new Vector3(-5f, -1f, 0));
        // Warm: the AI's first waypoint choices and the lists that fill once.
        b.F.Seconds(8f);
        // A totem beside the boss (it stands 14 s), so the flood's gate finds one every frame.
        b.F.World.Instantiate(BossArena.Library.LoadTemplate("templates/skills/rajasungai/Totem"), b.Boss.Transform.Position + new Vector3(1f, 0, 0), 0f);
        b.F.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.F.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The river king's flood gate saw the totem all along.
        if (boss == "RajaSungai") Assert.True(b.AI.Skill[4].CanTriggerNow);
        b.NoFaults();
    }
}
