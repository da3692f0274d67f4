/*
 * Tests the window host: steady frames allocate no managed memory, scripted input reaches the
 * engine, quitting happens in order, and the draw surface follows the window. Tests first skip
 * when no display can be used, then mostly start from OpenMenu and drive frames by hand with Step.
 * The closing test instead calls Run, which keeps stepping until a close is requested, and uses
 * two small components to ask for the close and to record what happens.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests
{
    /// <summary>
    /// Stores the window's state at the moment of each call, so both the order of the steps and a
    /// window closed too early show up in the list.
    /// </summary>
    private sealed class QuitProbe : Component
    {
        public readonly List<string> Calls = new();

        protected override void OnQuit() => Calls.Add("quit, window open: " + Raylib.IsWindowReady());

        protected override void OnDestroyed() => Calls.Add("destroyed, window open: " + Raylib.IsWindowReady());
    }

    /// <summary>
    /// Calls Closer in the frame where the countdown reaches zero: with 5 that is the fifth frame.
    /// A start value of 0 goes straight to -1 and does not fire.
    /// </summary>
    private sealed class CloseAfter : Component
    {
        public int Frames;
        public Action? Closer;

        protected override void OnFrame()
        {
            if (--Frames == 0) Closer?.Invoke();
        }
    }

    /// <summary>
    /// The world is configured before the scene loads. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static DesktopHost OpenMenu()
    {
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder());
        // A set clock: the menu's minute-clock texts (stamina, deals) change when a real minute
        // passes, which a slow run of the steady frames could straddle.
        var clock = new Gillbrawl.Engine.Time.SetClock(new DateTime(2026, 3, 10, 12, 0, 0));
        var host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, SceneSource = scenes, Clock = clock });
        DesktopContent.ConfigureWorld(host.Engine.World, scenes);
        Assert.True(host.LoadScene(DesktopContent.FirstScene));
        return host;
    }

    [SkippableFact]
    public void Steady_menu_frames_allocate_nothing()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var host = OpenMenu();
        const long frame = FrameTime.TicksPerSecond / 60;
        // Steady means after the start's one-offs: the labels' first fill (a second in) and the
        // title card's fade (gone after 2.1 s).
        for (int i = 0; i < 150; i++) host.Step(frame);

        // The counter covers this thread only, so the frames are stepped right here with nothing
        // else between the two readings. The 150 frames before it make 2.5 s, past the fade's 2.1
        // s.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) host.Step(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 150 warm-up frames plus 300 measured ones, which shows that each Step advanced the world
        // by exactly one frame.
        Assert.Equal(450, host.Engine.World.Time.FrameCount);
    }

    [SkippableFact]
    public void Steady_frames_of_the_open_village_screen_allocate_nothing()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var host = OpenMenu();
        const long frame = FrameTime.TicksPerSecond / 60;
        var world = host.Engine.World;
        host.Step(frame);
        // Pressed directly instead of through the pointer; the following step lets the screen open
        // before it is looked up.
        world.Find("/Canvas Menu")!.Transform.Find("Tombol/Kampung")!.Object.GetComponent<Gillbrawl.Engine.UI.Button>()!.Press();
        host.Step(frame);
        var screen = world.Find("/Kampung")!.Transform.Find("Layar Kampung")!.Object;
        Assert.True(screen.ActiveInHierarchy);
        var stage = screen.Transform.Find("par/ButtonHolder")!.GetChild(0).Object.GetComponent<Gillbrawl.Game.Modes.BattleSelectionDes>()!;
        stage.IMListening();
        // Past the village title, which comes a second after the start.
        for (int i = 0; i < 90; i++) host.Step(frame);

        // The 90 frames before this make 1.5 s, enough to pass the title's one second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) host.Step(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that the stage's details were still showing at the end, so the zero was
        // measured with them open.
        Assert.True(stage.itulohd!.ActiveInHierarchy);
    }

    [SkippableFact]
    public void A_test_can_drive_the_window_with_its_own_input()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var input = new Gillbrawl.Engine.Input.ScriptedInput();
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder());
        using var host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, SceneSource = scenes, Input = input });
        const long frame = FrameTime.TicksPerSecond / 60;
        host.Step(frame);
        Assert.False(host.Engine.Input.GetKey(Gillbrawl.Engine.Input.Key.Space));
        // A scripted key reaches the engine with the next Step, and GetKeyDown is read in that
        // same frame.
        input.Press(Gillbrawl.Engine.Input.Key.Space);
        host.Step(frame);
        Assert.True(host.Engine.Input.GetKeyDown(Gillbrawl.Engine.Input.Key.Space));
        input.Release(Gillbrawl.Engine.Input.Key.Space);
        host.Step(frame);
        Assert.False(host.Engine.Input.GetKey(Gillbrawl.Engine.Input.Key.Space));
        Assert.Same(input, host.Input);
    }

    [SkippableFact]
    public void Closing_the_window_runs_quit_and_destroy_steps_before_the_window_goes()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var host = OpenMenu();
        var probe = host.Engine.World.Create("probe").AddComponent<QuitProbe>();
        var closer = host.Engine.World.Create("closer").AddComponent<CloseAfter>();
        closer.Frames = 5;
        // Asking from inside a frame lets that frame finish, hence the five frames counted below.
        closer.Closer = host.Window.RequestClose;

        host.Run();

        Assert.Equal(new[] { "quit, window open: True", "destroyed, window open: True" }, probe.Calls);
        Assert.False(Raylib.IsWindowReady());
        Assert.True(host.Engine.World.HasQuit);
        Assert.Equal(5, host.FramesRun);
        // Run has already closed the window by now, so this also shows that Dispose may follow it.
        host.Dispose();
    }

    [SkippableFact]
    public void The_draw_surface_follows_the_window_size()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var host = OpenMenu();
        host.Step(FrameTime.TicksPerSecond / 60);
        Assert.Equal((1280, 720), (host.Draw.Width, host.Draw.Height));
        Raylib.SetWindowSize(800, 600);
        // The window system may need some frames to apply the new size, so this waits for at most
        // five. The extra step after it lets the draw surface take up the size.
        for (int i = 0; i < 5 && host.Window.Width != 800; i++) host.Step(FrameTime.TicksPerSecond / 60);
        host.Step(FrameTime.TicksPerSecond / 60);
        // Compared with the window first, so a surface that lags behind is told apart from a
        // window that did not reach 800 by 600.
        Assert.Equal((host.Window.Width, host.Window.Height), (host.Draw.Width, host.Draw.Height));
        Assert.Equal((800, 600), (host.Draw.Width, host.Draw.Height));
    }
}
