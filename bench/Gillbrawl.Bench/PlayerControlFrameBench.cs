using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of 20 player fighters with the control set against the same 20 without it
/// (<see cref="ControlledFightersScene"/>): the difference is what player control costs a frame.
/// </summary>
[MemoryDiagnoser]
public class PlayerControlFrameBench
{
    private ControlledFightersScene.Run _run = null!;
    private string _folder = "";

    [Params(false, true)]
    public bool Control;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _run = ControlledFightersScene.Build(_folder, Control);
        for (int i = 0; i < 600; i++) _run.Step(HeadlessHost.DefaultFrameTicks);
    }

    [Benchmark]
    public void Frame() => _run.Step(HeadlessHost.DefaultFrameTicks);

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Host.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }
}
