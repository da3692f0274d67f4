using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --filter '*Save*' --job short`
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
