/*
 * Measures the bytes allocated on this thread over thirty frames of typing and thirty frames at
 * rest, after a few uncounted frames each time.
 */
using static Gillbrawl.Game.Tests.Conversations.DialogueRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class DialogueAllocationTests
{
    [Fact]
    public void The_boxs_frames_allocate_nothing_while_typing_or_idle()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue(Talk("", new string('a', 40) + " kalimat yang cukup panjang untuk diketik huruf demi huruf sampai habis."));
        rig.F.Host.Step(4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.F.Host.Step(30);
        long typing = GC.GetAllocatedBytesForCurrentThread() - before;
        int reach = rig.Box.Reach;
        // Proves the measured frames were typing ones: letters had appeared, and the sentence had
        // not yet run out.
        Assert.InRange(reach, 8, rig.Box.CharArray.Length - 1);

        // The tap completes the sentence, so the second measurement sees an idle box.
        rig.Tap();
        rig.F.Host.Step(4);
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.F.Host.Step(30);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (typing, idle));
    }
}
