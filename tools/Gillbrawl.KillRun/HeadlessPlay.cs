using System.Globalization;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.KillRun;

/// <summary>
/// The play the kill run drives when no other command is given: the real "Menu Awal" in a
/// headless host over the player's data folder ($XDG_DATA_HOME/Gillbrawl, as the game picks it),
/// played leg by leg from scripted-input files (the screenshot runner's format). Each leg starts
/// on a freshly loaded "Menu Awal", so the scene change in between runs the destroy steps that
/// save, as leaving a screen does in the game. One pass plays every leg once, starting at
/// <see cref="PlayArgs.From"/> and wrapping round.
/// </summary>
internal static class HeadlessPlay
{
    public const string FirstScene = "Menu Awal";

    /// <summary>Frames run after a leg's last action, so what it started (a purchase, the loading screen) settles.</summary>
    public const int TailFrames = 120;

    /// <summary>The line that opens each leg: "Leg &lt;index&gt; &lt;file name&gt; begins".</summary>
    public static string LegLine(int index, string file) => "Leg " + index.ToString(CultureInfo.InvariantCulture) + " " + Path.GetFileName(file) + " begins";

    public const string DoneLine = "Play done";

    // The world's clock moves with the frames, so stamina and amulet timers run as they would.
    private static readonly TimeSpan FrameLength = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>Exit codes: 0 the pass was played (a leg whose action could not be done is logged and left), 1 the scene would not load, 2 bad arguments.</summary>
    public static int Run(PlayArgs play)
    {
        var legs = new List<(string File, string[] Lines, int LastFrame)>();
        foreach (var file in play.Legs)
        {
            // Read as the game reads a script (a regular file, bounded).
            if (!Desktop.Scripting.ScriptedInput.TryRead(file, out var lines, out var readError))
            {
                Console.Error.WriteLine("KillRun play: " + readError);
                return 2;
            }
            if (!Desktop.Scripting.ScriptedInput.TryParse(lines, file, out var script, out var error))
            {
                Console.Error.WriteLine("KillRun play: " + error);
                return 2;
            }
            int last = 0;
            foreach (var a in script!.Actions) last = Math.Max(last, a.Frame);
            legs.Add((file, lines, last + TailFrames));
        }

        string content = play.Content ?? ContentLibrary.FindContentFolder();
        var scenes = new ContentLibrary(content, new ContentTypes().Add(typeof(Game.GameAssembly).Assembly));
        string folder = SaveStore.DefaultFolder();
        Directory.CreateDirectory(folder);
        // The game's frame length at 60 a second: the scripts count frames at that rate.
        const long frame = FrameTime.TicksPerSecond / 60;
        using var host = new HeadlessHost(scenes: scenes, seed: play.Seed, localNow: play.Clock, dataFolder: folder, frameTicks: frame, contentFolder: content);
        scenes.ConfigureWorld(host.World);
        // As the game does: every save is written behind the frame that makes it, so kills land in those writes.
        Game.Data.GameFiles.WriteSavesBehind(host.World);
        Log.Info("Gillbrawl started; data in '" + folder + "'.");
        for (int n = 0; n < legs.Count; n++)
        {
            int index = (play.From + n) % legs.Count;
            var (file, lines, lastFrame) = legs[index];
            Log.Info(LegLine(index, file));
            if (!host.World.LoadSceneNow(FirstScene))
            {
                Log.Error("KillRun play: '" + FirstScene + "' could not be loaded (the log above says why)");
                return 1;
            }
            // A script keeps its place as it plays, so each leg gets a new one from its lines.
            Desktop.Scripting.ScriptedInput.TryParse(lines, file, out var script, out _);
            var input = script!.Into(host.Input);
            for (int f = 1; f <= lastFrame; f++)
            {
                if (!input.Run(host.World, f, out var error))
                {
                    // The folder's progress decides what a screen offers (no coins left, a stage
                    // already won): the leg ends there and the play goes on with the next one.
                    Log.Warning("Leg " + index.ToString(CultureInfo.InvariantCulture) + " stopped: " + error);
                    break;
                }
                host.Step();
                host.Clock.Advance(FrameLength);
            }
        }
        Log.Info(DoneLine);
        return 0;
    }
}

/// <summary>The play's command line: <c>play [--from &lt;leg&gt;] [--seed &lt;n&gt;] [--clock &lt;local time&gt;] [--content &lt;folder&gt;] &lt;leg file&gt;...</c></summary>
internal sealed record PlayArgs(IReadOnlyList<string> Legs, int From, int Seed, DateTime Clock, string? Content)
{
    public const string Usage = "usage: Gillbrawl.KillRun play [--from <leg>] [--seed <n>] [--clock <yyyy-MM-ddTHH:mm:ss>] [--content <folder>] <leg file>...";

    public static bool TryParse(IReadOnlyList<string> args, out PlayArgs parsed, out string error)
    {
        parsed = new PlayArgs([], 0, 1, default, null);
        var legs = new List<string>();
        int from = 0, seed = 1;
        var clock = new DateTime(2026, 1, 1, 12, 0, 0);
        string? content = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--from" or "--seed" or "--clock" or "--content")
            {
                if (i + 1 >= args.Count)
                {
                    error = a + " needs a value; " + Usage;
                    return false;
                }
                string v = args[++i];
                bool ok = a switch
                {
                    "--from" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out from),
                    "--seed" => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                    "--clock" => DateTime.TryParseExact(v, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out clock),
                    _ => Directory.Exists(content = v),
                };
                if (!ok)
                {
                    error = a + " cannot take '" + v + "'; " + Usage;
                    return false;
                }
            }
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                error = "unknown option '" + a + "'; " + Usage;
                return false;
            }
            else legs.Add(a);
        }
        if (legs.Count == 0)
        {
            error = "no leg files; " + Usage;
            return false;
        }
        parsed = new PlayArgs(legs, from % legs.Count, seed, clock, content);
        error = "";
        return true;
    }
}
