/*
 * Checks how AutoCharTone colours the two portraits of a conversation: white for the speaker and
 * DarkColor for the other. Open starts a one-row conversation with a portrait on each side and
 * lets the host run until they stand. The tests then read the image colours, or call FrameStep
 * directly to see what a single step changes or allocates.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;
using static Gillbrawl.Game.Tests.Conversations.SimplifiedRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class AutoCharToneTests
{
    private static readonly Color Dark = new(0.42f, 0.39f, 0.47f, 1f);
    private static readonly Color Marked = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// DarkColor is set before the conversation starts, so the first frames already use it. The
    /// caller owns the rig and must dispose it.
    /// </summary>
    private static (SimplifiedRig Rig, AutoCharTone Tone) Open(string talker)
    {
        var rig = new SimplifiedRig(groups: Group("G", "", Row(talker, "a", left: "d", right: "l")));
        var tone = rig.Trigger.Object.AddComponent<AutoCharTone>();
        tone.DarkColor = Dark;
        rig.Trigger.dialogue = rig.Rows.Sentences[0].ToDialogue();
        rig.Trigger.TriggerDialogue();
        rig.R.F.Host.Step(3);
        return (rig, tone);
    }

    /// <summary>
    /// Inactive images are included, so a hidden part of a portrait left in the wrong tone is found
    /// too.
    /// </summary>
    private static IEnumerable<Color> Colors(Engine.Scenes.SceneObject? portrait) =>
        portrait!.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Color);

    [Theory]
    [InlineData("Darsa", true, false)]
    [InlineData("Laras", false, true)]
    [InlineData("Bandi", false, false)]
    public void The_speaker_is_lit_and_the_other_darkened(string talker, bool leftLit, bool rightLit)
    {
        var (rig, _) = Open(talker);
        using var _r = rig;
        // Bandi stands on neither side, so with him speaking both portraits are dark.
        Assert.All(Colors(rig.R.Box.aou), c => Assert.Equal(leftLit ? Color.White : Dark, c));
        Assert.All(Colors(rig.R.Box.aou1), c => Assert.Equal(rightLit ? Color.White : Dark, c));
    }

    [Fact]
    public void While_another_trigger_is_the_talker_the_portraits_are_left_as_they_are()
    {
        var (rig, tone) = Open("Darsa");
        using var _r = rig;
        var other = rig.R.F.World.Create("Lain").AddComponent<DialogueTrigger>();
        rig.R.Box.LastTalker = other;
        // Red is neither of the tone's colours. With Laras as the speaker, a working step would
        // turn this left portrait dark, so red surviving shows that the step held back.
        foreach (var image in rig.R.Box.aou!.GetComponentsInChildren<Image>(true)) image.Color = Marked;
        rig.R.Box.TalkerName = "Laras";
        tone.FrameStep();
        Assert.All(Colors(rig.R.Box.aou), c => Assert.Equal(Marked, c));
    }

    [Fact]
    public void The_frame_step_with_two_portraits_allocates_nothing()
    {
        var (rig, tone) = Open("Darsa");
        using var _r = rig;
        // Warm-up, so that one-time allocations of the first calls are not counted.
        for (int i = 0; i < 10; i++) tone.FrameStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) tone.FrameStep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
