using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gillbrawl.Desktop;
using Gillbrawl.SceneShot;
using Raylib_cs;

// Times the game's start: runs it N times on a private X server, each run closing after its
// first frame, reads the "Start-up:" line each run logs, and prints the median of every mark.
// A bare Raylib window's first frame is timed in the same way as the floor.
//   dotnet run -c Release --project tools/Gillbrawl.StartTimes -- [runs]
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

int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 9;
var here = AppContext.BaseDirectory;
var game = Path.Combine(here, "Gillbrawl.Desktop.dll");
var tool = Path.Combine(here, "Gillbrawl.StartTimes.dll");
var xvfb = VirtualDisplay.FindXvfb();
if (xvfb == null)
{
    Console.Error.WriteLine("Xvfb is not installed: apt-get install xvfb");
    return 1;
}
using var display = VirtualDisplay.Start(xvfb);
var marks = new Dictionary<string, List<double>>();
var order = new List<string>();
var bare = new List<double>();
var line = new Regex(@"Start-up: (.*) \(ms from the process start\)");
for (int i = 0; i < runs; i++)
{
    // Alternate the two so a busy moment of the machine falls on both alike.
    bare.Add(ParseMs(Run(tool, "--bare-window", null), "first frame"));
    var data = Path.Combine(Path.GetTempPath(), "gillbrawl-start-" + Guid.NewGuid().ToString("N"));
    try
    {
        Run(game, null, data);
        var log = File.ReadAllText(Path.Combine(data, "Gillbrawl", "Gillbrawl.log"));
        var m = line.Match(log);
        if (!m.Success) throw new InvalidOperationException("the game logged no start-up line");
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
    finally
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
Console.WriteLine($"median of {runs} runs, ms from the process start:");
foreach (var name in order) Console.WriteLine($"  {name,-18} {Median(marks[name]),6:0}");
Console.WriteLine($"  {"bare window frame",-18} {Median(bare),6:0}   (a Raylib window alone: the floor)");
return 0;

string Run(string dll, string? argument, string? dataHome)
{
    var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    start.ArgumentList.Add(dll);
    if (argument != null) start.ArgumentList.Add(argument);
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
