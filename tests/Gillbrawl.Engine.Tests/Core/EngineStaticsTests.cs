using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Engine.Tests.Core;

/// <summary>
/// Engine tests run in parallel and every headless host resets all statics, so each test counts
/// only the resets that ran on its own flow (an async-local mark) and never reads shared values.
/// </summary>
public class EngineStaticsTests
{
    private sealed class Singleton
    {
        private static readonly AsyncLocal<int> ResetsOnThisFlow = new();
        private static readonly AsyncLocal<bool> Counting = new();

        static Singleton() => EngineStatics.Register(() =>
        {
            if (Counting.Value) ResetsOnThisFlow.Value++;
        });

        public static int Count(Action act)
        {
            EngineStatics.Touch(typeof(Singleton));
            Counting.Value = true;
            ResetsOnThisFlow.Value = 0;
            act();
            Counting.Value = false;
            return ResetsOnThisFlow.Value;
        }
    }

    [Fact]
    public void ResetAll_runs_every_registered_reset()
    {
        Assert.Equal(1, Singleton.Count(EngineStatics.ResetAll));
        Assert.Equal(2, Singleton.Count(() =>
        {
            EngineStatics.ResetAll();
            EngineStatics.ResetAll();
        }));
    }

    [Fact]
    public void The_headless_host_resets_on_construction_and_on_dispose()
    {
        HeadlessHost? host = null;
        Assert.Equal(1, Singleton.Count(() => host = new HeadlessHost()));
        host!.Step(1);
        Assert.Equal(1, Singleton.Count(host.Dispose));
    }
}
