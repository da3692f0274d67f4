/*
 * Measures one host tick of the steady battle scene, built in a temporary folder of its own.
 */
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Bench;

/// <summary>One frame of <see cref="SteadyBattleScene"/> after it has settled.</summary>
[MemoryDiagnoser]
public class SteadyBattleFrameBench
{
    private EngineHost _host = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = SteadyBattleScene.Build(_folder);
        // 600 unmeasured ticks let the emitters fill and first-time work finish before measuring.
        for (int i = 0; i < 600; i++) _host.Tick(HeadlessHost.DefaultFrameTicks);
    }

    [Benchmark]
    public void Frame() => _host.Tick(HeadlessHost.DefaultFrameTicks);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host shuts down before the folder it was given is deleted.
        _host.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }
}
