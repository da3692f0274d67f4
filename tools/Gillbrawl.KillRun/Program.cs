namespace Gillbrawl.KillRun;

/// <summary>
/// The kill run: plays the game on one data folder, kills it with SIGKILL at seeded random
/// moments and restarts it on the same folder, then prints the figures (exit 1 on any fault).
/// <c>play</c> is the headless play it drives by default (<see cref="HeadlessPlay"/>).
/// </summary>
public static class Program
{
    /// <summary>Exit codes: 0 passed, 1 a fault was found, 2 bad arguments.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "play")
        {
            if (!PlayArgs.TryParse(args[1..], out var play, out var playError))
            {
                Console.Error.WriteLine("KillRun play: " + playError);
                return 2;
            }
            return HeadlessPlay.Run(play);
        }
        var repository = Repository();
        if (repository == null)
        {
            Console.Error.WriteLine("KillRun: no Gillbrawl.sln above " + AppContext.BaseDirectory + " (the legs are found beside it)");
            return 2;
        }
        if (!KillRunArgs.TryParse(args, repository, out var run, out var error))
        {
            Console.Error.WriteLine("KillRun: " + error);
            return 2;
        }
        var (program, programArgs) = Driver(run);
        var result = new KillRunner(run, program, programArgs, Console.Out).Run();
        return result.Passed ? 0 : 1;
    }

    /// <summary>The repository this tool was built in: the folder above it holding Gillbrawl.sln.</summary>
    internal static string? Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>The program each run starts: the given command, else this tool's own play, started directly (no build step on the way).</summary>
    internal static (string Program, IReadOnlyList<string> Args) Driver(KillRunArgs run)
    {
        if (run.Command != null) return (run.Command[0], run.Command.Skip(1).ToList());
        string dll = typeof(Program).Assembly.Location;
        string apphost = Path.ChangeExtension(dll, null);
        if (File.Exists(apphost)) return (apphost, ["play"]);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return (dotnet, [dll, "play"]);
    }
}
