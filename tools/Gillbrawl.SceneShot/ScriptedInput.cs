using System.Globalization;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.SceneShot;

/// <summary>
/// The runner's scripted input (<c>--input &lt;file&gt;</c>): one action a line, each at a frame
/// counted from 1, done just before that frame runs.
/// <code>
/// # comments and blank lines are skipped
/// 10 click Kampung/Layar Kampung/Header/Kembali
/// </code>
/// <c>click</c> presses the button on the object at that path (root name, then children;
/// names may hold spaces) as a tap would. New actions are new words after the frame number.
/// </summary>
internal sealed class ScriptedInput
{
    public const string Usage = "--input <file>";

    public sealed record Action(int Frame, string Verb, string Argument, int Line);

    private readonly List<Action> _actions;
    private int _next;

    private ScriptedInput(List<Action> actions) => _actions = actions;

    public IReadOnlyList<Action> Actions => _actions;

    /// <summary>Takes "--input &lt;file&gt;" out of the arguments and reads the file; an unreadable file or a bad line is an error naming the line.</summary>
    public static bool TryTake(List<string> args, out ScriptedInput? input, out string error)
    {
        input = null;
        error = "";
        int at = args.IndexOf("--input");
        if (at < 0) return true;
        if (at + 1 >= args.Count)
        {
            error = "--input needs a file";
            return false;
        }
        string path = args[at + 1];
        args.RemoveRange(at, 2);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot read the input file '" + path + "': " + e.Message;
            return false;
        }
        return TryParse(lines, path, out input, out error);
    }

    public static bool TryParse(string[] lines, string name, out ScriptedInput? input, out string error)
    {
        input = null;
        var actions = new List<Action>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = name + ":" + (i + 1) + ": ";
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = where + "expected '<frame> <action> ...' with a frame from 1, got '" + line + "'";
                return false;
            }
            switch (parts[1])
            {
                case "click":
                    if (parts.Length < 3)
                    {
                        error = where + "click needs an object path";
                        return false;
                    }
                    actions.Add(new Action(frame, "click", parts[2], i + 1));
                    break;
                default:
                    error = where + "unknown action '" + parts[1] + "' (known: click)";
                    return false;
            }
        }
        actions.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        input = new ScriptedInput(actions);
        error = "";
        return true;
    }

    /// <summary>Does the actions of <paramref name="frame"/>; false (with the reason) when one cannot be done.</summary>
    public bool Run(World world, int frame, out string error)
    {
        error = "";
        while (_next < _actions.Count && _actions[_next].Frame <= frame)
        {
            var action = _actions[_next++];
            if (!Click(world, action.Argument, out error))
            {
                error = "input line " + action.Line + " (frame " + action.Frame + "): " + error;
                return false;
            }
        }
        return true;
    }

    private static bool Click(World world, string path, out string error)
    {
        var target = Find(world, path);
        if (target == null)
        {
            error = "no object at '" + path + "'";
            return false;
        }
        var button = target.GetComponent<Button>();
        if (button == null)
        {
            error = "'" + path + "' has no Button";
            return false;
        }
        if (!button.IsInteractable)
        {
            error = "the button '" + path + "' cannot be pressed now (inactive or not interactable)";
            return false;
        }
        button.Press();
        error = "";
        return true;
    }

    // The first segment names an active root object; the rest is a path below it.
    private static SceneObject? Find(World world, string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        var root = world.Find("/" + rootName);
        if (root == null) return null;
        if (slash < 0) return root;
        return root.Transform.Find(path[(slash + 1)..])?.Object;
    }
}
