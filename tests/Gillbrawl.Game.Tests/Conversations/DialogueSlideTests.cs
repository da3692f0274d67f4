/*
 * Checks that DialogueSlide moves the panel between its Hidden and Shown positions as the dialogue
 * box closes and opens, and that a choice offered after the last sentence keeps its question in
 * view. Two tests put the slide on the box's own object, hand it the box, the panel and both
 * positions, and run the host, since the panel moves with time; the third looks at the question's
 * text alone.
 */
using System.Numerics;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;
using static Gillbrawl.Game.Tests.Conversations.DialogueRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class DialogueSlideTests
{
    [Fact]
    public void The_panel_slides_in_while_the_box_is_open_and_out_when_it_closes_in_a_quarter_second()
    {
        using var rig = new DialogueRig();
        var panel = rig.F.World.Create("Panel", rig.Box.Transform).AddComponent<RectTransform>();
        var slide = rig.Box.Object.AddComponent<DialogueSlide>();
        (slide.box, slide.panel, slide.Shown, slide.Hidden) = (rig.Box, panel, new Vector2(0, 24), new Vector2(0, -960));
        // One frame with the box still closed puts the panel at Hidden before the slide is timed.
        rig.F.Host.Step();
        Assert.Equal(slide.Hidden, panel.AnchoredPosition);

        rig.Box.StartDialogue(Talk("", "halo"));
        rig.F.Host.RunSeconds(0.1f);
        Assert.InRange(panel.AnchoredPosition.Y, -959f, 23f); // on its way
        // 0.1 s and 0.16 s add up to 0.26 s, just past the quarter second, so the panel has
        // arrived exactly.
        rig.F.Host.RunSeconds(0.16f);
        Assert.Equal(slide.Shown, panel.AnchoredPosition);

        rig.Box.EndDialogue();
        rig.F.Host.RunSeconds(0.26f);
        Assert.Equal(slide.Hidden, panel.AnchoredPosition);
    }

    // A final choice comes after its question has been dismissed: the box has closed, but the
    // question stays in view on the panel until an option is taken.
    [Fact]
    public void A_final_choice_keeps_the_panel_in_with_its_question_until_an_option_is_taken()
    {
        using var rig = new DialogueRig();
        var panel = rig.F.World.Create("Panel", rig.Box.Transform).AddComponent<RectTransform>();
        var slide = rig.Box.Object.AddComponent<DialogueSlide>();
        (slide.box, slide.panel, slide.Shown, slide.Hidden) = (rig.Box, panel, new Vector2(0, 24), new Vector2(0, -960));
        var question = Talk("", "kecepatan atau kekuatan?");
        // Index 1 lies past the single sentence at 0, so the options come when that sentence is
        // dismissed.
        question.events = new[]
        {
            rig.Step(1, "pilih", false,
                Option("Kilat", onClick: () => rig.Box.StartDialogue(Talk("", "bagus"))),
                Option("Kuat")),
        };
        rig.F.Host.Step();
        rig.Box.StartDialogue(question);
        rig.F.Host.RunSeconds(0.3f);
        // At 0.05 s a letter the 24 letters take over a second, so after 0.3 s the first tap
        // completes the text and the second dismisses it.
        rig.TapThrough();
        rig.F.Host.RunSeconds(0.5f);
        Assert.False(rig.Box.IsOpen);
        Assert.Equal(2, rig.Box.button.Count);
        Assert.Equal(slide.Shown, panel.AnchoredPosition);
        Assert.Equal("kecepatan atau kekuatan?", rig.Shown);

        rig.Box.button[0].buton!.Press();
        rig.F.Host.Step();
        Assert.Empty(rig.Box.button);
        Assert.True(rig.Box.IsOpen);
        rig.Box.EndDialogue();
        rig.F.Host.RunSeconds(0.3f);
        Assert.Equal(slide.Hidden, panel.AnchoredPosition);
    }

    // F goes on at once, typed out or not: the question of a final choice then stands whole.
    [Fact]
    public void A_final_choice_reached_with_F_mid_sentence_shows_its_question_whole()
    {
        using var rig = new DialogueRig();
        var question = Talk("", "kecepatan atau kekuatan?");
        question.events = new[] { rig.Step(1, "pilih", false, Option("Kilat"), Option("Kuat")) };
        rig.Box.StartDialogue(question);
        // Four frames give at most four of the 24 letters, so F arrives mid-sentence.
        rig.F.Host.Step(4);
        Assert.NotEqual("kecepatan atau kekuatan?", rig.Shown);
        rig.ReleaseF();
        Assert.Equal(2, rig.Box.button.Count);
        Assert.Equal("kecepatan atau kekuatan?", rig.Shown);
        rig.F.Host.Step(10);
        Assert.Equal("kecepatan atau kekuatan?", rig.Shown);
    }
}
