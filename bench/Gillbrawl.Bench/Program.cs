using BenchmarkDotNet.Running;
using Gillbrawl.Bench;

// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --filter '*Save*' --job short`
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --stopwatch` (the status-effect frame by stopwatch)
if (args.Length > 0 && args[0] == "--stopwatch")
{
    StatusEffectFrameBench.Stopwatch();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
