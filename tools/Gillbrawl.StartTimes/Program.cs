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
// With --scene-change it times the change from the menu to a battle instead (see SceneChange),
// and a save's cost on the main thread; --against works there too (after --scene-change).
//   dotnet run -c Release --project tools/Gillbrawl.StartTimes -- --scene-change [--against <other checkout>] [runs]
// With --against it starts another checkout's game in turn with this one's, each on saves of its
// own, and prints the two side by side (a change against the build before it, on the same load).
//   dotnet run -c Release --project tools/Gillbrawl.StartTimes -- --against <other checkout> [runs]
if (args.Length == 2 && args[0] == "--scene-change-run") return Gillbrawl.StartTimes.SceneChange.Run(args[1]);
if (args.Length == 1 && args[0] == "--bare-window")
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "bare");
    var opened = DateTime.UtcNow;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.EndDrawing();
    var drawn = DateTime.UtcNow;
    using var self = Process.GetCurrentProcess();
    var started = self.StartTime.ToUniversalTime();
    Console.WriteLine("window open " + (opened - started).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
    Console.WriteLine("first frame " + (drawn - started).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
    Raylib.CloseWindow();
    return 0;
}

bool sceneChange = args.Length > 0 && args[0] == "--scene-change";
if (sceneChange) args = args[1..];
string? against = null;
if (args.Length >= 2 && args[0] == "--against")
{
    against = Path.GetFullPath(args[1]);
    args = args[2..];
}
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
if (against != null && !File.Exists(Path.Combine(against, "Gillbrawl.sln")))
{
    Console.Error.WriteLine("Gillbrawl.sln not found in " + against);
    return 2;
}
var game = BuildGame(repo);
var other = against == null ? null : BuildGame(against);
if (game == null || (against != null && other == null)) return 1;
var xvfb = VirtualDisplay.FindXvfb();
if (xvfb == null)
{
    Console.Error.WriteLine("Xvfb is not installed: apt-get install xvfb");
    return 1;
}
using var display = VirtualDisplay.Start(xvfb);
if (sceneChange) return TimeSceneChanges();
var games = other == null ? new[] { game } : new[] { game, other };
var marks = new Dictionary<string, List<double>>[games.Length];
var order = new List<string>();
var bareOpen = new List<double>();
var bare = new List<double>();
var line = new Regex(@"Start-up: (.*) \(ms from the process start\)");
// A player's start: the saves are there. The first run makes them (the first start's welcome,
// its files) and is reported apart. Each game has a data folder of its own: a build's check
// mark and compile profile are its own.
var data = new string[games.Length];
var firstStart = new string?[games.Length];
for (int g = 0; g < games.Length; g++)
{
    marks[g] = new Dictionary<string, List<double>>();
    data[g] = Path.Combine(Path.GetTempPath(), "gillbrawl-start-" + Guid.NewGuid().ToString("N"));
}
try
{
    for (int i = -1; i < runs; i++)
    {
        // Alternate them so a busy moment of the machine falls on all alike.
        if (i >= 0)
        {
            var floor = Run(tool, "--bare-window", null);
            bareOpen.Add(ParseMs(floor, "window open"));
            bare.Add(ParseMs(floor, "first frame"));
        }
        // Each round in the other order from the last, so neither game always follows the floor.
        for (int k = 0; k < games.Length; k++)
        {
            int g = (i & 1) == 0 ? k : games.Length - 1 - k;
            var logFile = Path.Combine(data[g], "Gillbrawl", "Gillbrawl.log");
            if (File.Exists(logFile)) File.Delete(logFile);
            Run(games[g], null, data[g]);
            var m = line.Match(File.ReadAllText(logFile));
            if (!m.Success) throw new InvalidOperationException(games[g] + " logged no start-up line");
            if (i < 0)
            {
                firstStart[g] = m.Groups[1].Value;
                continue;
            }
            foreach (var part in m.Groups[1].Value.Split(", "))
            {
                int space = part.LastIndexOf(' ');
                var name = part[..space];
                if (!marks[g].TryGetValue(name, out var list))
                {
                    marks[g][name] = list = new List<double>();
                    if (!order.Contains(name)) order.Add(name);
                }
                list.Add(double.Parse(part[(space + 1)..], CultureInfo.InvariantCulture));
            }
        }
    }
}
finally
{
    foreach (var folder in data)
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
if (other == null)
{
    Console.WriteLine("first start (no saves yet): " + firstStart[0]);
    Console.WriteLine($"median of {runs} runs with saves, ms from the process start:");
    foreach (var name in order) Console.WriteLine($"  {name,-18} {Median(marks[0][name]),6:0}");
}
else
{
    Console.WriteLine("first start (no saves yet), this checkout:  " + firstStart[0]);
    Console.WriteLine("first start (no saves yet), " + against + ": " + firstStart[1]);
    Console.WriteLine($"median of {runs} runs in turn with saves, ms from the process start:");
    Console.WriteLine($"  {"",-18} {"this",6} {"other",6}");
    foreach (var name in order)
        Console.WriteLine($"  {name,-18} {(marks[0].TryGetValue(name, out var a) ? Median(a) : double.NaN),6:0} {(marks[1].TryGetValue(name, out var b) ? Median(b) : double.NaN),6:0}");
}
Console.WriteLine($"  {"bare window open",-18} {Median(bareOpen),6:0}   (a Raylib window alone: the floor)");
Console.WriteLine($"  {"bare window frame",-18} {Median(bare),6:0}");
return 0;

// The checkout's game as the README runs it: the Release build, compiled ahead. Null when it fails.
static string? BuildGame(string checkout)
{
    var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(checkout, "src", "Gillbrawl.Desktop")]) { UseShellExecute = false, RedirectStandardOutput = true })!;
    build.StandardOutput.ReadToEnd();
    build.WaitForExit();
    if (build.ExitCode == 0) return Path.Combine(checkout, "src", "Gillbrawl.Desktop", "bin", "Release", "net10.0", "Gillbrawl.Desktop.dll");
    Console.Error.WriteLine("the Release build of the game in " + checkout + " failed");
    return null;
}

// Each change in a process of its own, after a first start has made the saves: a player's
// first battle of the session. The medians of every figure of the runs' lines; with --against,
// the other checkout's game and its own timing run in turn with this one's, each on saves of its own.
int TimeSceneChanges()
{
    var tools = new List<string> { tool };
    if (other != null)
    {
        var otherTool = BuildTool(against!);
        if (otherTool == null) return 1;
        tools.Add(otherTool);
    }
    var sceneGames = other == null ? new[] { game } : new[] { game, other };
    var folders = new string[tools.Count];
    var figures = new Dictionary<string, List<double>>[tools.Count];
    var pattern = new Regex(@"(arena|from load|longest frame|both fish|entries median|worst) (\d+(?:\.\d+)?)");
    try
    {
        for (int g = 0; g < tools.Count; g++)
        {
            figures[g] = new Dictionary<string, List<double>>();
            folders[g] = Path.Combine(Path.GetTempPath(), "gillbrawl-change-" + Guid.NewGuid().ToString("N"));
            Run(sceneGames[g], null, folders[g]);
            // A player's battle after one fought in an earlier session: that session's compile
            // profile (in the data folder) names the battle's methods, which the next start compiles ahead.
            Run(tools[g], "--scene-change-run", null, Path.Combine(folders[g], "Gillbrawl"));
        }
        for (int i = 0; i < runs; i++)
        {
            for (int k = 0; k < tools.Count; k++)
            {
                // Each round in the other order from the last, so neither always runs first.
                int g = (i & 1) == 0 ? k : tools.Count - 1 - k;
                var copy = Path.Combine(Path.GetTempPath(), "gillbrawl-change-run-" + Guid.NewGuid().ToString("N"));
                CopyFolder(Path.Combine(folders[g], "Gillbrawl"), copy);
                try
                {
                    var output = Run(tools[g], "--scene-change-run", null, copy);
                    foreach (Match m in pattern.Matches(output))
                    {
                        if (!figures[g].TryGetValue(m.Groups[1].Value, out var list)) figures[g][m.Groups[1].Value] = list = new List<double>();
                        list.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                    }
                }
                finally
                {
                    try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
                }
            }
        }
    }
    finally
    {
        foreach (var folder in folders)
            if (folder != null)
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
    string Cell(int g, string name, string format) =>
        g < figures.Length && figures[g].TryGetValue(name, out var list) && list.Count > 0 ? Median(list).ToString(format, CultureInfo.InvariantCulture) : "-";
    void Row(string label, string name, string note, string format = "0")
    {
        var line = $"  {label,-22} {Cell(0, name, format),7}";
        if (figures.Length > 1) line += $" {Cell(1, name, format),7}";
        Console.WriteLine(line + (note.Length > 0 ? "   " + note : ""));
    }
    Console.WriteLine($"menu to battle, median of {runs} runs{(other != null ? " in turn" : "")}, ms from the press of \"Bertarung!\":");
    if (other != null) Console.WriteLine($"  {"",-22} {"this",7} {"other",7}   (other: {against})");
    Row("arena drawn", "arena", $"(the loading screen's wait is {Gillbrawl.Game.Modes.FightBaten.LoadDelay:0.#} s)");
    Row("from the load's start", "from load", "");
    Row("longest frame", "longest frame", "(from the press to the arena's first frame)");
    Row("both fish in", "both fish", "(they swim in a second after the arena shows)");
    Console.WriteLine("main thread's cost of a save of a 1,000-entry inventory, ms (median of the runs' medians, and of their worst):");
    Row("save, median", "entries median", "", "0.00");
    Row("save, worst", "worst", "", "0.00");
    return 0;
}

// The checkout's own timing tool (its scene-change run drives its own game), Release. Null when it fails.
static string? BuildTool(string checkout)
{
    var project = Path.Combine(checkout, "tools", "Gillbrawl.StartTimes");
    var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", project]) { UseShellExecute = false, RedirectStandardOutput = true })!;
    build.StandardOutput.ReadToEnd();
    build.WaitForExit();
    if (build.ExitCode == 0) return Path.Combine(project, "bin", "Release", "net10.0", "Gillbrawl.StartTimes.dll");
    Console.Error.WriteLine("the Release build of the timing tool in " + checkout + " failed");
    return null;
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
