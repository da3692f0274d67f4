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
        rig.F.Host.Step();
        Assert.Equal(slide.Hidden, panel.AnchoredPosition);

        rig.Box.StartDialogue(Talk("", "halo"));
        rig.F.Host.RunSeconds(0.1f);
        Assert.InRange(panel.AnchoredPosition.Y, -959f, 23f); // on its way
        rig.F.Host.RunSeconds(0.16f);
        Assert.Equal(slide.Shown, panel.AnchoredPosition);

        rig.Box.EndDialogue();
        rig.F.Host.RunSeconds(0.26f);
        Assert.Equal(slide.Hidden, panel.AnchoredPosition);
    }
}
