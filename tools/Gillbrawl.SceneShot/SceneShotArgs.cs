using System.Globalization;
using Gillbrawl.Desktop;
using Gillbrawl.Desktop.Scripting;

namespace Gillbrawl.SceneShot;

/// <summary>
/// The runner's command line: a scene name, a frame count and a PNG path, and optionally a battle
/// to set up before the scene loads (<see cref="BattleLaunch"/>) and a scripted-input file (<see cref="ScriptedInput"/>).
/// </summary>
internal sealed record SceneShotArgs(string Scene, int Frames, string Output, BattleLaunch? Battle = null, ScriptedInput? Input = null, string? Content = null, int TimedFrom = 0)
{
    public const string Usage = "usage: Gillbrawl.SceneShot \"<scene name>\" <frames> <out.png> [" + BattleLaunch.Usage + "] [" + ScriptedInput.Usage + "] [--content <folder>] [--timed <from frame>]";
    public const int MaxFrames = 100_000;

    public static bool TryParse(string[] arguments, out SceneShotArgs parsed, out string error)
    {
        parsed = new SceneShotArgs("", 0, "");
        var rest = new List<string>(arguments);
        // Another content folder (the designer tool's preview shoots a copy it has built into).
        string? content = null;
        int at = rest.IndexOf("--content");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count || !Directory.Exists(rest[at + 1]))
            {
                error = "--content needs an existing folder; " + Usage;
                return false;
            }
            content = Path.GetFullPath(rest[at + 1]);
            rest.RemoveRange(at, 2);
        }
        // Times every frame from this one on (each drawn, shot lines or not) and prints their figures.
        int timedFrom = 0;
        at = rest.IndexOf("--timed");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count || !int.TryParse(rest[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out timedFrom) || timedFrom < 1)
            {
                error = "--timed needs the first frame to time (1 or more); " + Usage;
                return false;
            }
            rest.RemoveRange(at, 2);
        }
        if (!BattleLaunch.TryTake(rest, out var battle, out error))
        {
            error += "; " + Usage;
            return false;
        }
        if (!ScriptedInput.TryTake(rest, out var input, out error))
        {
            error += "; " + Usage;
            return false;
        }
        var args = rest.ToArray();
        if (args.Length != 3)
        {
            error = "expected 3 arguments, got " + args.Length + "; " + Usage;
            return false;
        }
        if (string.IsNullOrWhiteSpace(args[0]))
        {
            error = "the scene name is empty; " + Usage;
            return false;
        }
        if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > MaxFrames)
        {
            error = "frames must be a whole number from 1 to " + MaxFrames + ", got '" + args[1] + "'; " + Usage;
            return false;
        }
        if (!args[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "the output must be a .png file, got '" + args[2] + "'; " + Usage;
            return false;
        }
        if (timedFrom > frames)
        {
            error = "--timed " + timedFrom + " starts after the last frame (" + frames + "); " + Usage;
            return false;
        }
        parsed = new SceneShotArgs(args[0], frames, Path.GetFullPath(args[2]), battle, input, content, timedFrom);
        error = "";
        return true;
    }
}
