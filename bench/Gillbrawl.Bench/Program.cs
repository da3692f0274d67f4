using BenchmarkDotNet.Running;
using Gillbrawl.Bench;

// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --filter '*Save*' --job short`
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --stopwatch` (the status-effect frame by stopwatch)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --encode-stopwatch` (a save encode against the class library's, interleaved rounds)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --save-profile` (a save decode split into walk, records and mapping)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --kit-stopwatch` (the second skill kit's frame by stopwatch)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --shop-stopwatch` (the snack shop's and the sponsor break's frames by stopwatch)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --forms-stopwatch` (the passives and forms' share, stepped in turn)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --stopwatch-skills` (the projectile, lifetime and aim frame by stopwatch)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --launch` ("Bertarung!" to the arena's first frame)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --ladder-stopwatch` (the tournament's and the tower's steps, a tenth floor, the menu start)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --bag-stopwatch` (the bag's frame, amulet step and detail by stopwatch)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --daily-stopwatch` (the daily reset's frame step and a new day's start)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --save-stopwatch [<folder>]` (a 1,000-entry inventory's save on the main thread: written at once against handed to the writer)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --live-stopwatch` (the live fight, old and new in interleaved rounds)
// `dotnet run -c Release --project bench/Gillbrawl.Bench -- --live-allocations` (what a warm live fight still allocates, by type)
if (args.Length > 0 && args[0] == "--save-stopwatch")
{
    SaveFrameBench.Stopwatch(args.Length > 1 ? args[1] : null);
    return;
}
if (args.Length > 0 && args[0] == "--live-allocations")
{
    LiveFightAllocations.Run();
    return;
}
if (args.Length > 0 && args[0] == "--live-stopwatch")
{
    LiveFightStopwatch.Run();
    return;
}
if (args.Length > 0 && args[0] == "--daily-stopwatch")
{
    DailyFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--ladder-stopwatch")
{
    LadderFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--bag-stopwatch")
{
    BagFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--stopwatch-skills")
{
    SkillFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--stopwatch")
{
    StatusEffectFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--encode-stopwatch")
{
    SaveCodecBench.EncodeStopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--save-profile")
{
    SaveProfile.Run();
    return;
}
if (args.Length > 0 && args[0] == "--kit-stopwatch")
{
    KitFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--shop-stopwatch")
{
    ShopFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--forms-stopwatch")
{
    PassiveFormFrameBench.Stopwatch();
    return;
}
if (args.Length > 0 && args[0] == "--launch")
{
    SceneBuildBench.Launch();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
