/*
 * Runs effects for hundreds of frames to check what a single frame can't show: that steady frames
 * allocate nothing, and that effects come and go without a logged error or warning. The first test
 * steps a StatusFrameScene and compares the thread's allocation counter before and after. The
 * second loads a content scene into a headless host and looks at two named fighters after each
 * frame, keeping what it saw in flags and extremes that are judged once the loop is over.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusFrameTests
{
    [Fact]
    public void Steady_frames_of_thirty_running_effects_on_six_fighters_allocate_nothing()
    {
        using var s = new StatusFrameScene(effects: true);
        Assert.Equal(30, s.Records);
        // The first record of the first fighter is the burn, as the scene adds its table row in
        // order.
        var burning = s.Fighters[0].statusEffect[0];
        // Warm-up of 4 seconds: work done only once, such as first calls and meters breaking, must
        // be over before the counter is read.
        s.F.Step(200);
        // Health and shield are summed so that damage shows whichever of the two it is taken from.
        float hp = s.Fighters[0].hp!.CurrentHP + s.Fighters[0].hp!.CurrentShield;

        // This counter covers the current thread only, and the asserts come after the second
        // reading so that their own allocations stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.F.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(30, s.Records);
        Assert.Equal("Sdh", burning.String[0]);
        Assert.True(s.Fighters[0].hp!.CurrentHP + s.Fighters[0].hp!.CurrentShield < hp, "the burn still burns");
        Assert.Empty(s.F.Log.Errors);
        Assert.Empty(s.F.Log.Warnings);
    }

    [Fact]
    public void The_effect_showcase_runs_ten_seconds_with_burns_slows_and_icons_coming_and_going_and_nothing_logged()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        // A fresh name for each run keeps saved data of other runs out of this one.
        var data = Path.Combine(Path.GetTempPath(), "gillbrawl-showcase-" + Guid.NewGuid().ToString("N"));
        using var log = Engine.Logging.Log.Capture();
        using var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: folder, frameTicks: BattleFixture.FrameTicks);
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("EffectShowcase"));
        host.Step();
        var gm = GameManager.instance!;
        var burn = library.Load<StatusEffectBase>("status/Bakar");
        var slow = library.Load<StatusEffectBase>("status/Lambat");
        CharaBaseBehaviour Fighter(string name)
        {
            foreach (var c in host.World.Scan<CharaBaseBehaviour>())
                if (c.Object.Name == name) return c;
            throw new InvalidOperationException("no fighter " + name);
        }
        var burnt = Fighter("E3");
        var slowed = Fighter("E1");
        bool burnt_seen = false, slow_seen = false, slow_lifted = false;
        int fewestIcons = int.MaxValue, mostIcons = 0;
        float burntBefore = 0;
        // 500 frames of 0.02 s make the ten seconds.
        for (int frame = 0; frame < 500; frame++)
        {
            host.Step();
            var rec = burnt.FindEffect(burn);
            if (rec != null && rec.String[0] == "Sdh")
            {
                // Taken once, on the first frame the burn's string reads "Sdh", so the later
                // comparison covers only the time after that change.
                if (!burnt_seen) burntBefore = burnt.hp!.CurrentHP + burnt.hp.CurrentShield;
                burnt_seen = true;
            }
            // Lifted counts only after the slow has been seen; frames before its first arrival
            // prove nothing.
            bool slowNow = slowed.IsStatus(slow);
            if (slowNow) slow_seen = true;
            else if (slow_seen) slow_lifted = true;
            // Both HUD rows together. The least and the most over the run must differ, which shows
            // that icons were added or removed along the way.
            int icons = gm.StatusVXHoldP!.Transform.Children.Count + gm.StatusVXHoldEnemy!.Transform.Children.Count;
            fewestIcons = Math.Min(fewestIcons, icons);
            mostIcons = Math.Max(mostIcons, icons);
        }

        Assert.True(burnt_seen, "a burn broke on E3");
        Assert.True(burnt.hp!.CurrentHP + burnt.hp.CurrentShield < burntBefore, "and ticked");
        Assert.True(slow_lifted, "a slow on E1 came and went");
        Assert.True(mostIcons >= 20 && fewestIcons < mostIcons, fewestIcons + " to " + mostIcons + " icons");
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // The host is disposed only when the method ends and may still hold a file here; a
        // leftover temp folder must not fail the test.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
