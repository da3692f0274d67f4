/*
 * Takes one component from creation to destruction and checks the order of its recorded calls,
 * with a routine wait running in between.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Scenes;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls = new();
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStart()
        {
            Calls.Add("start");
            StartRoutine(Waiter());
        }
        protected internal override void OnFrame() => Calls.Add("frame" + Time.FrameCount);
        protected internal override void OnDestroyed() => Calls.Add("destroyed");

        private IEnumerator<Wait> Waiter()
        {
            yield return Wait.Seconds(0.1f);
            Calls.Add("waited" + Time.FrameCount);
        }
    }

    [Fact]
    public void Basic_lifecycle_runs_in_order()
    {
        using var host = new HeadlessHost();
        var o = host.World.Create("a");
        var p = o.AddComponent<Probe>();
        // Both callbacks run inside AddComponent, before any frame has been stepped.
        Assert.Equal(new[] { "created", "enabled" }, p.Calls);
        host.Step(8);
        // Destroy only marks the object here: it still counts as alive until the next step carries
        // the destruction out.
        host.World.Destroy(o);
        Assert.True(o.IsAlive());
        host.Step();
        Assert.False(o.IsAlive());
        // The wait begins in the start step of frame 1 and ends within the eight frames stepped,
        // its line carrying the frame it resumed in.
        Assert.Contains("waited8", p.Calls);
        Assert.Equal("destroyed", p.Calls[^1]);
    }
}
