/*
 * Verifies that a busy UI allocates no managed memory per frame once it has warmed up. It builds a
 * canvas with a masked scrolling list of 50 buttons, a number, a radial dial, an analog stick and
 * a toggle, then replays an eight-frame input script through EngineHost.Tick. A first run fills
 * whatever is built lazily, and the thread's allocated bytes are compared around a second, longer
 * run.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

[Collection(Support.AllocationCollection.Name)]
public class AllocationTests
{
    /// <summary>
    /// Ticks are passed by hand because the test drives EngineHost directly, without HeadlessHost.
    /// </summary>
    private const long Frame = HeadlessHost.DefaultFrameTicks;

    [Fact]
    public void Drawing_routing_and_layout_checks_allocate_nothing_in_steady_state()
    {
        // The null device draws nothing and allocates nothing (the recording one keeps lists).
        var input = new ScriptedInput();
        var host = new EngineHost(new HostOptions { Draw = new NullDrawDevice(), Input = input });
        var world = host.World;
        var canvasObj = world.Create("Canvas");
        var c = canvasObj.AddComponent<Canvas>();
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var canvas = canvasObj.GetComponent<RectTransform>()!;

        var view = UIFixture.Rect(canvas, "list", 100, 100, 400, 400);
        view.With<Image>();
        view.With<RectMask>();
        var scroll = view.With<ScrollRect>();
        // The content hangs from the top edge, spans the view's width and takes its height from
        // the fitter. Fifty rows asking for 60 each need 3000, far more than the 400 high view, so
        // the wheel has room to scroll.
        var content = UIFixture.Rect(view, "content", 0, 0, 0, 0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.With<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        content.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        int clicks = 0;
        for (int i = 0; i < 50; i++)
        {
            var b = UIFixture.Button(content, "b" + i, 0, 0, 10, 10);
            b.RectTransformOf().With<LayoutElement>().PreferredHeight = 60;
            b.onClick.AddListener(() => clicks++);
            var label = UIFixture.Rect(b.RectTransformOf(), "label", 0, 0, 0, 0);
            label.Stretch();
            var t = label.With<Text>();
            t.Content = "Button number " + i + " with a wrapped label";
        }
        var counter = UIFixture.Rect(canvas, "counter", 600, 600, 300, 50).With<Text>();
        var dial = UIFixture.Rect(canvas, "dial", 600, 400, 100, 100).With<Image>();
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        var stickRt = UIFixture.Rect(canvas, "stick", 800, 100, 200, 200);
        stickRt.With<Image>();
        var stick = stickRt.With<AnalogStick>();
        var toggle = UIFixture.Rect(canvas, "toggle", 600, 300, 50, 50).With<Toggle>();
        toggle.RectTransformOf().With<Image>();

        // Runs n frames of the script. Both calls use multiples of 8, so each ends on the phase
        // that releases the mouse. The wheel direction flips every eight frames, so the list moves
        // back and forth and does not stick at one end.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                int phase = i % 8;
                // Hover and click a button, spin the wheel over the list, drag the stick out and let go.
                switch (phase)
                {
                    case 0: input.MovePointer(new Vector2(200, 300)); break;
                    case 1: input.MovePointer(new Vector2(210, 330)); input.MouseDown(); break;
                    case 2: input.MovePointer(new Vector2(212, 331)); input.MouseUp(); break;
                    case 3: input.MovePointer(new Vector2(230, 390)); input.Scroll(i % 16 < 8 ? -1 : 1); break;
                    case 4: input.MovePointer(new Vector2(900, 520)); input.MouseDown(); break;
                    case 5: input.MovePointer(new Vector2(950, 480)); break;
                    case 6: input.MovePointer(new Vector2(1100, 400)); break;
                    default: input.MouseUp(); break;
                }
                // The number stays the same, so this covers setting an unchanged value each frame,
                // while the dial's fill does change from frame to frame.
                counter.SetNumber(1234);
                dial.FillAmount = (i % 10) / 10f;
                host.Tick(Frame);
            }
        }

        Frames(64);
        // Counts the current thread only, so the work measured has to run inside Tick on this
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(256);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: if the pointer missed the buttons, zero allocation
        // would prove little. The stick must also be back at rest after the last release.
        Assert.True(clicks > 0 && stick.Direction == Vector2.Zero);
        Assert.Equal(0, allocated);
        host.Shutdown();
    }
}
