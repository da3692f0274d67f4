using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gillbrawl.Desktop;
using Gillbrawl.SceneShot;
using Gillbrawl.Desktop.Scripting;
using Raylib_cs;

// Times the game's start: runs it N times on a private X server, each run closing after its
// first frame, reads the "Start-up:" line each run logs, and prints the median of every mark.
// A bare Raylib window's first frame is timed in the same way as the floor. It builds the game
// in Release first (the build the README's run command makes).
//   dotnet run -c Release --project tools/Gillbrawl.StartTimes -- [runs]
// With --scene-change it times the change from the menu to a battle instead (see SceneChange).
//   dotnet run -c Release --project tools/Gillbrawl.StartTimes -- --scene-change [runs]
if (args.Length == 2 && args[0] == "--scene-change-run") return Gillbrawl.StartTimes.SceneChange.Run(args[1]);
if (args.Length == 1 && args[0] == "--bare-window")
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "bare");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.EndDrawing();
    using var self = Process.GetCurrentProcess();
    Console.WriteLine("first frame " + (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
    Raylib.CloseWindow();
    return 0;
}

bool sceneChange = args.Length > 0 && args[0] == "--scene-change";
if (sceneChange) args = args[1..];
int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 9;
var here = AppContext.BaseDirectory;
var tool = Path.Combine(here, "Gillbrawl.StartTimes.dll");
// The game as the README runs it: the Release build, compiled ahead.
var repo = FindRepository(here);
if (repo == null)
{
    Console.Error.WriteLine("Gillbrawl.sln not found above " + here);
    return 2;
}
var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(repo, "src", "Gillbrawl.Desktop")]) { UseShellExecute = false, RedirectStandardOutput = true })!;
build.StandardOutput.ReadToEnd();
build.WaitForExit();
if (build.ExitCode != 0)
{
    Console.Error.WriteLine("the game's Release build failed");
    return 1;
}
var game = Path.Combine(repo, "src", "Gillbrawl.Desktop", "bin", "Release", "net10.0", "Gillbrawl.Desktop.dll");
var xvfb = VirtualDisplay.FindXvfb();
if (xvfb == null)
{
    Console.Error.WriteLine("Xvfb is not installed: apt-get install xvfb");
    return 1;
}
using var display = VirtualDisplay.Start(xvfb);
if (sceneChange) return TimeSceneChanges();
var marks = new Dictionary<string, List<double>>();
var order = new List<string>();
var bare = new List<double>();
var line = new Regex(@"Start-up: (.*) \(ms from the process start\)");
// A player's start: the saves are there. The first run makes them (the first start's welcome,
// its files) and is reported apart.
var data = Path.Combine(Path.GetTempPath(), "gillbrawl-start-" + Guid.NewGuid().ToString("N"));
var logFile = Path.Combine(data, "Gillbrawl", "Gillbrawl.log");
string? firstStart = null;
try
{
    for (int i = -1; i < runs; i++)
    {
        // Alternate the two so a busy moment of the machine falls on both alike.
        if (i >= 0) bare.Add(ParseMs(Run(tool, "--bare-window", null), "first frame"));
        if (File.Exists(logFile)) File.Delete(logFile);
        Run(game, null, data);
        var m = line.Match(File.ReadAllText(logFile));
        if (!m.Success) throw new InvalidOperationException("the game logged no start-up line");
        if (i < 0)
        {
            firstStart = m.Groups[1].Value;
            continue;
        }
        foreach (var part in m.Groups[1].Value.Split(", "))
        {
            int space = part.LastIndexOf(' ');
            var name = part[..space];
            if (!marks.TryGetValue(name, out var list))
            {
                marks[name] = list = new List<double>();
                order.Add(name);
            }
            list.Add(double.Parse(part[(space + 1)..], CultureInfo.InvariantCulture));
        }
    }
}
finally
{
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}
Console.WriteLine("first start (no saves yet): " + firstStart);
Console.WriteLine($"median of {runs} runs with saves, ms from the process start:");
foreach (var name in order) Console.WriteLine($"  {name,-18} {Median(marks[name]),6:0}");
Console.WriteLine($"  {"bare window frame",-18} {Median(bare),6:0}   (a Raylib window alone: the floor)");
return 0;

// Each change in a process of its own, after a first start has made the saves: a player's
// first battle of the session. The medians of every figure of the runs' lines.
int TimeSceneChanges()
{
    var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-change-" + Guid.NewGuid().ToString("N"));
    var figures = new Dictionary<string, List<double>>();
    var names = new List<string>();
    try
    {
        Run(game, null, folder);
        var saves = Path.Combine(folder, "Gillbrawl");
        // A player's battle after one fought in an earlier session: that session's compile
        // profile (in the data folder) names the battle's methods, which the next start compiles ahead.
        Run(tool, "--scene-change-run", null, saves);
        var pattern = new Regex(@"(arena|from load|longest frame|both fish) (\d+)");
        for (int i = 0; i < runs; i++)
        {
            var copy = Path.Combine(Path.GetTempPath(), "gillbrawl-change-run-" + Guid.NewGuid().ToString("N"));
            CopyFolder(saves, copy);
            try
            {
                var output = Run(tool, "--scene-change-run", null, copy);
                foreach (Match m in pattern.Matches(output))
                {
                    if (!figures.TryGetValue(m.Groups[1].Value, out var list))
                    {
                        figures[m.Groups[1].Value] = list = new List<double>();
                        names.Add(m.Groups[1].Value);
                    }
                    list.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                }
            }
            finally
            {
                try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
            }
        }
    }
    finally
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
    Console.WriteLine($"menu to battle, median of {runs} runs, ms from the press of \"Bertarung!\":");
    Console.WriteLine($"  {"arena drawn",-22} {Median(figures["arena"]),6:0}   (its load begins after the loading screen's wait of {Gillbrawl.Game.Modes.FightBaten.LoadDelay:0.#} s)");
    Console.WriteLine($"  {"from the load's start",-22} {Median(figures["from load"]),6:0}");
    Console.WriteLine($"  {"longest frame",-22} {Median(figures["longest frame"]),6:0}   (the loading screen's, up to the arena's first)");
    Console.WriteLine($"  {"both fish in",-22} {Median(figures["both fish"]),6:0}   (they swim in a second after the arena shows)");
    return 0;
}

static void CopyFolder(string from, string to)
{
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
}

string Run(string dll, string? argument, string? dataHome, string? argument2 = null)
{
    var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    start.ArgumentList.Add(dll);
    if (argument != null) start.ArgumentList.Add(argument);
    if (argument2 != null) start.ArgumentList.Add(argument2);
    start.Environment["DISPLAY"] = display.Display;
    start.Environment[StartupMarks.QuitVariable] = "1";
    if (dataHome != null) start.Environment["XDG_DATA_HOME"] = dataHome;
    using var p = Process.Start(start)!;
    var output = p.StandardOutput.ReadToEndAsync();
    _ = p.StandardError.ReadToEndAsync();
    if (!p.WaitForExit(60_000))
    {
        p.Kill(entireProcessTree: true);
        throw new TimeoutException(dll + " did not finish in a minute");
    }
    if (p.ExitCode != 0) throw new InvalidOperationException(Path.GetFileName(dll) + " exited with " + p.ExitCode);
    return output.Result;
}

static string? FindRepository(string from)
{
    for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln"))) return dir.FullName;
    return null;
}

static double ParseMs(string output, string name)
{
    var m = Regex.Match(output, Regex.Escape(name) + @" (\d+)");
    return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
}

static double Median(List<double> values)
{
    var sorted = new List<double>(values);
    sorted.Sort();
    int k = sorted.Count / 2;
    return sorted.Count % 2 == 1 ? sorted[k] : (sorted[k - 1] + sorted[k]) / 2;
}
