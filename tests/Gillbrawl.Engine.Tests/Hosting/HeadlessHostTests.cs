/*
 * Covers the windowless host that drives a world in tests: advancing frames, shutting down, its
 * data folder, fail-fast mode, posted calls and system lookup. Time moves only when a test steps
 * the host, by a fixed 1/64 second per frame, so frame counts can be compared exactly. Disposing
 * the host quits the world and clears its scenes, so the shutdown tests look at the world and the
 * folder afterwards.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void Step_and_RunSeconds_advance_fixed_frames()
    {
        using var host = new HeadlessHost();
        host.Step(10);
        Assert.Equal(10, host.World.Time.FrameCount);
        host.RunSeconds(1f);
        // One second is 64 frames at 1/64 second each, on top of the 10 already stepped.
        Assert.Equal(74, host.World.Time.FrameCount);
        Assert.Equal(74 * HeadlessHost.DefaultFrameTicks, host.World.Time.UnscaledTicks);
        Assert.Equal(1 / 64f, host.FrameSeconds);
    }

    [Fact]
    public void RunUntil_stops_on_the_frame_the_condition_holds_or_gives_up()
    {
        using var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => host.World.Time.FrameCount == 5, 100));
        Assert.Equal(5, host.World.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, 7));
        // Giving up still uses the whole allowance: 5 frames plus 7.
        Assert.Equal(12, host.World.Time.FrameCount);
    }

    /// <summary>
    /// Writes a trace line at each shutdown step, so the order across objects can be compared as
    /// text.
    /// </summary>
    private sealed class Quitter : Component
    {
        protected internal override void OnQuit() => Trace.Of(World).Add(this, "quit");
        protected internal override void OnDestroyed() => Trace.Of(World).Add(this, "destroyed");
    }

    [Fact]
    public void Dispose_runs_every_quit_step_then_every_destroy_step_kept_and_inactive_included()
    {
        var host = new HeadlessHost();
        var trace = Trace.Of(host.World);
        var kept = host.World.Create("Kept");
        kept.AddComponent<Quitter>();
        host.World.KeepAcrossLoads(kept);
        host.World.Create("Local").AddComponent<Quitter>();
        var sleeping = host.World.Create("Sleeping");
        sleeping.AddComponent<Quitter>();
        // One frame passes before shutdown, and the trace lines below therefore start with 1.
        host.Step(1);
        sleeping.SetActive(false);
        var never = new SceneObject("Never");
        never.AddComponent<Quitter>();
        never.SetActive(false);
        host.World.Instantiate(never); // never active: never created, so no quit or destroy step

        host.Dispose();

        // All quit steps come before the first destroy step, so a component can still reach the
        // others while quitting. Kept comes last in both rounds although it was created first,
        // since objects kept across loads sit in their own scene.
        Assert.Equal(
            new[] { "1 Local.Quitter quit", "1 Sleeping.Quitter quit", "1 Kept.Quitter quit", "1 Local.Quitter destroyed", "1 Sleeping.Quitter destroyed", "1 Kept.Quitter destroyed" },
            trace.Lines);
        Assert.True(host.World.HasQuit);
        Assert.Empty(host.World.ActiveScene.Roots);
        Assert.Empty(host.World.KeptScene.Roots);
        host.World.Quit(); // twice: nothing more
        // Three components with two steps each make 6 lines, and the second Quit adds none.
        Assert.Equal(6, trace.Lines.Count);
    }

    [Fact]
    public void The_data_folder_is_made_and_removed_unless_the_test_gave_its_own()
    {
        string made;
        using (var host = new HeadlessHost())
        {
            // The path is copied out because it is checked again after the host is disposed.
            made = host.DataFolder;
            Assert.True(Directory.Exists(made));
            Assert.Equal(made, host.World.DataFolder);
            File.WriteAllText(Path.Combine(made, "save.json"), "{}");
        }
        Assert.False(Directory.Exists(made));

        // The folder is only named here. The host creates it, but leaves it in place on dispose
        // because the caller chose it, so the test deletes it.
        var own = Path.Combine(Path.GetTempPath(), "gillbrawl-own-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(dataFolder: own)) { }
            Assert.True(Directory.Exists(own));
        }
        finally
        {
            Directory.Delete(own, true);
        }
    }

    [Fact]
    public void Fail_fast_lasts_as_long_as_the_host()
    {
        using (new HeadlessHost(failFast: true))
            Assert.True(Faults.FailFast);
        // The flag is read from a static, so a host that left it set would affect code running
        // after it.
        Assert.False(Faults.FailFast);
    }

    [Fact]
    public void Posted_calls_run_at_the_start_of_the_next_frame_before_starts()
    {
        using var host = new HeadlessHost();
        var c = host.World.Create("c").AddComponent<Counter>();
        // Starting at -1 separates "not run yet" from 0, which means the call ran before the
        // component's start step.
        int startsSeen = -1;
        host.World.Post(() => startsSeen = c.Starts);
        Assert.Equal(-1, startsSeen);
        host.Step(1);
        Assert.Equal(0, startsSeen);
    }

    [Fact]
    public void Systems_are_found_by_type()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Host.Input, host.World.GetSystem<Gillbrawl.Engine.Input.InputSystem>());
        Assert.Same(host.Host.Renderer, host.World.GetSystem<Gillbrawl.Engine.Rendering.RenderSystem>());
        // Asking for a type that is no system gives null and does not throw.
        Assert.Null(host.World.GetSystem<Trace>());
        Assert.Same(host.Draw, host.Host.Draw);
    }
}
