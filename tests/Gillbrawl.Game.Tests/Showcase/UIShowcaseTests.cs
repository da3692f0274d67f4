/*
 * Opens the UIShowcase scene with its real content and checks the widgets through their components
 * and the recorded draw commands. Every test starts capturing the log first and hands the capture
 * to Open, which loads the scene and steps two frames before returning. From there the tests read
 * the laid-out scene, change a value or feed pointer input. The scene starts with its drop-down
 * open, which affects both the drawing order and which widget receives the pointer.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Tests.Showcase;

using Text = Gillbrawl.Engine.UI.Text;

/// <summary>The showcase scene of the real content folder (content/scenes/UIShowcase.json).</summary>
public class UIShowcaseTests
{
    /// <summary>
    /// The capture is passed in so that a failed load can print the logged errors as the
    /// assertion's message. It must therefore be running before this call. The caller disposes the
    /// returned host.
    /// </summary>
    private static HeadlessHost Open(LogCapture log)
    {
        var lib = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(Gillbrawl.Game.GameAssembly).Assembly));
        var host = new HeadlessHost(scenes: lib);
        lib.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("UIShowcase"), string.Join("\n", log.Errors));
        host.Step(2);
        return host;
    }

    [Fact]
    public void The_showcase_shows_every_widget_laid_out()
    {
        using var log = Log.Capture();
        using var host = Open(log);
        var world = host.World;
        var dd = world.FindFirst<Dropdown>()!;
        // The scene itself leaves the list open; no test input has happened yet.
        Assert.True(dd.IsExpanded);
        Assert.Equal("English (en-US)", dd.CaptionText!.Content);
        Assert.Equal("Pelindor", world.FindFirst<InputField>()!.Text);
        Assert.Equal(0.7f, world.FindFirst<Slider>()!.Value);
        Assert.True(world.FindFirst<Toggle>()!.IsOn);
        Assert.NotNull(world.FindFirst<AnalogStick>()!.Handle);
        Assert.Equal(0.7f, world.Find("Cooldown")!.GetComponent<Image>()!.FillAmount);
        Assert.False(world.Find("Cancel")!.GetComponent<Button>()!.Interactable);
        var content = world.Find("Content")!.GetComponent<RectTransform>()!;
        Assert.Equal(50, content.Transform.ChildCount);
        // Fifty entries of 84 and the 49 gaps of 10 between them, plus 24, make 4714. A miscounted
        // gap or an entry of another height shifts the sum beyond the tolerance.
        Assert.Equal(24 + 50 * 84 + 49 * 10, content.Height, 2);
        // Children count from 0, so child 1 is the second entry and carries #2.
        Assert.Equal("Plakat #2", content.Transform.GetChild(1).Object.FindChild("Name")!.GetComponent<Text>()!.Content);
        Assert.Equal("Fish 50", content.Transform.GetChild(49).Object.Name);
        // Most of the list lies below the viewport and is clipped away.
        int texts = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Text && c.Text!.Contains('#')).Count;
        // Fish names carry a '#', as in "Plakat #2", which makes their text draws countable.
        // Without clipping the count would come near the 50 entries.
        Assert.InRange(texts, 5, 12);
        // The open list is drawn over the rest of the options panel.
        var frame = host.Draw.LastFrame;
        // Commands are recorded in drawing order, so a later index lies on top. A list entry that
        // was not drawn gives -1 and fails the comparison.
        Assert.True(frame.FindLastIndex(c => c.Kind == DrawKind.Text && c.Text == "Jawa (jv)") > frame.FindLastIndex(c => c.Kind == DrawKind.Text && c.Text == "Batal"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_volume_label_follows_the_slider_through_the_scene_s_event_entry()
    {
        using var log = Log.Capture();
        using var host = Open(log);
        var label = host.World.Find("Volume Value")!.GetComponent<Text>()!;
        Assert.Equal("70", label.Content);

        // No step runs between setting the value and reading the label, so the change event has to
        // reach the text at once. The label shows a percentage: 0.25 becomes "25".
        host.World.FindFirst<Slider>()!.Value = 0.25f;
        Assert.Equal("25", label.Content);
    }

    [Fact]
    public void Every_list_button_is_a_copy_of_the_one_template()
    {
        using var log = Log.Capture();
        var lib = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(Gillbrawl.Game.GameAssembly).Assembly));
        // The template is loaded through a library of its own, apart from the scene, to serve as
        // the measure for the child count of each entry.
        var template = lib.LoadTemplate("templates/ui/fish_button");
        using var host = Open(log);
        var content = host.World.Find("Content")!.Transform;

        for (int i = 0; i < content.ChildCount; i++)
        {
            var item = content.GetChild(i).Object;
            Assert.NotNull(item.GetComponent<Button>());
            // The 84 here is the same entry height that the list's total height is built from.
            Assert.Equal(84f, item.GetComponent<LayoutElement>()!.PreferredHeight);
            Assert.Equal(template.Transform.ChildCount, item.Transform.ChildCount);
        }
        Assert.Equal("Koi #5", content.GetChild(4).Object.FindChild("Name")!.GetComponent<Text>()!.Content);
        Assert.Equal("LV 29  •  Air", content.GetChild(4).Object.FindChild("Level")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_skinned_buttons_swap_the_skin_pictures_per_state()
    {
        using var log = Log.Capture();
        using var host = Open(log);
        var save = host.World.Find("Save")!.GetComponent<Image>()!;
        var cancel = host.World.Find("Cancel")!.GetComponent<Image>()!;
        Assert.EndsWith("button-normal.png", save.ActiveSprite!.File);
        Assert.EndsWith("button-disabled.png", cancel.ActiveSprite!.File);

        // The open drop-down's blocker takes the pointer until the list closes.
        host.World.FindFirst<Dropdown>()!.Hide();
        // Input only takes effect when the host steps, so the move and the press are each followed
        // by a frame before the picture is read. The button is never released, which keeps it in
        // the pressed state for the check.
        host.Input.MovePointer(save.RectTransform.ScreenRect.Center);
        host.Step();
        Assert.EndsWith("button-hover.png", save.ActiveSprite!.File);
        host.Input.MouseDown();
        host.Step();
        Assert.EndsWith("button-pressed.png", save.ActiveSprite!.File);
        Assert.Empty(log.Errors);
    }
}
