/*
 * Plays the EffectShowcase scene for about twenty seconds and writes a readable trace to the test
 * output. It sets up library, host and world in that order, then follows fighter C and its Lilitan
 * record frame by frame, with a health summary of six fighters once a second. Only the scene load
 * is asserted; the rest is for a person to read.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Xunit.Abstractions;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusKitShowcaseTests
{
    private readonly ITestOutputHelper _out;
    public StatusKitShowcaseTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var data = Path.Combine(Path.GetTempPath(), "gillbrawl-kit-" + Guid.NewGuid().ToString("N"));
        using var log = Engine.Logging.Log.Capture();
        using var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: folder, frameTicks: BattleFixture.FrameTicks);
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("EffectShowcase"));
        host.Step();
        // Returns the first fighter of that name and throws if there is none, so the summary below
        // also stops the run when one of its six fighters has left the world.
        CharaBaseBehaviour Fighter(string name)
        {
            foreach (var c in host.World.Scan<CharaBaseBehaviour>())
                if (c.Object.Name == name) return c;
            throw new InvalidOperationException("no fighter " + name);
        }
        var c = Fighter("C");
        var anim = c.GetComponent<Animator>()!;
        var coil = library.Load<StatusEffectBase>("status/Lilitan");
        string last = "";
        for (int frame = 1; frame < 1000; frame++)
        {
            host.Step();
            var rec = c.FindEffect(coil);
            string now = anim.CurrentStateName + " " + (rec == null ? "-" : rec.Float[1].ToString()) + " " + c.Transform.Position.X.ToString("0.00") + " scale " + c.Transform.LocalScale.X;
            // Writes a line only when state, meter, position or scale differs from the frame
            // before, which keeps idle stretches out of the trace. Position is rounded to two
            // decimals first, so smaller drifts print nothing.
            if (now != last) _out.WriteLine(frame * 0.02f + ": " + now);
            // 50 frames of 0.02 s: one summary per second, the first at frame 50.
            if (frame % 50 == 0)
            {
                var sb = "";
                foreach (var n in new[] { "A", "B", "C", "E1", "E2", "E3" }) { var h = Fighter(n).hp!; sb += n + " " + (int)h.CurrentHP + "/" + (int)h.MaxHP + "+" + (int)h.CurrentShield + "  "; }
                _out.WriteLine(frame * 0.02f + " HP " + sb + (GameManager.instance!.RoundWinned ? " WON" : ""));
            }
            last = now;
        }
        // Logged errors and warnings are printed with a prefix and do not fail the run.
        foreach (var e in log.Errors) _out.WriteLine("E " + e);
        foreach (var e in log.Warnings) _out.WriteLine("W " + e);
    }
}
