/*
 * Checks how fast a dialogue box types its letters and what a tap or the F key does to the current
 * sentence. The tests build a DialogueRig, start a conversation with an empty table name so that
 * the sentences show as written, and step the host frame by frame, because typing moves with frame
 * time.
 */
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Time;
using static Gillbrawl.Game.Tests.Conversations.DialogueRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class DialogueInputTests
{
    [Theory]
    [InlineData(FrameTime.TicksPerSecond / 10, new[] { 1, 2, 3, 4 })] // slower frames than the delay: a letter each
    [InlineData(FrameTime.TicksPerSecond / 64, new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3 })] // 0.05 s at 1/64 s: every fourth frame
    public void Letters_come_at_most_one_a_frame_and_no_faster_than_the_delay(long frameTicks, int[] reach)
    {
        using var rig = new DialogueRig();
        // At a tenth of a second a frame spans two delays of 0.05 s and still adds one letter. At
        // 1/64 s three frames make 0.047 s, too short, and four make 0.0625 s, so the second
        // letter comes in the fifth frame.
        rig.F.Host.FrameTicks = frameTicks;
        rig.Box.StartDialogue(Talk("", "abcdefgh"));
        var seen = new List<int>();
        foreach (var _ in reach)
        {
            rig.F.Host.Step();
            seen.Add(rig.Box.Reach);
        }
        Assert.Equal(reach, seen);
        Assert.Equal("abcdefgh"[..reach[^1]], rig.Shown);
    }

    [Fact]
    public void The_first_tap_completes_the_sentence_and_the_second_goes_on()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue(Talk("", "kalimat pertama", "kedua"));
        rig.F.Host.Step(3);
        Assert.NotEqual("kalimat pertama", rig.Shown);
        rig.Tap();
        Assert.Equal("kalimat pertama", rig.Shown);
        // A further frame must not resume the typing and cut the completed text back.
        rig.F.Host.Step();
        Assert.Equal("kalimat pertama", rig.Shown);
        rig.Tap();
        Assert.Equal("kedua", rig.Box.NowSentence);
        Assert.Equal("", rig.Shown);
    }

    [Fact]
    public void Options_block_taps_but_not_a_release_of_F()
    {
        using var rig = new DialogueRig();
        var talk = Talk("", "tanya", "lanjut");
        // Index 0 puts the option up with the first sentence, so both taps meet a waiting choice.
        talk.events = new[] { rig.Step(0, "ask", false, Option("A")) };
        rig.Box.StartDialogue(talk);
        rig.F.Host.Step(20);
        rig.Tap();
        rig.Tap();
        Assert.Equal(1, rig.Box.o);
        rig.ReleaseF();
        Assert.Equal(2, rig.Box.o);
        Assert.Equal("lanjut", rig.Box.sa);
    }

    [Fact]
    public void Holding_F_goes_on_only_when_it_is_released()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue(Talk("", "satu", "dua"));
        rig.F.Host.Input.Press(Key.F);
        rig.F.Host.Step(10);
        Assert.Equal(1, rig.Box.o);
        rig.F.Host.Input.Release(Key.F);
        rig.F.Host.Step();
        Assert.Equal(2, rig.Box.o);
    }
}
