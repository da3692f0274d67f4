using System.Globalization;
using System.Numerics;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Desktop.Scripting;

/// <summary>
/// The runner's scripted input (<c>--input &lt;file&gt;</c>): one action a line, each at a frame
/// counted from 1, done just before that frame runs.
/// <code>
/// # comments and blank lines are skipped
/// 10 click Kampung/Layar Kampung/Header/Kembali
/// </code>
/// <c>click</c> presses the button on the object at that path (root name, then children;
/// names may hold spaces) as a tap would. Keys, gamepad buttons, the pointer and the sticks go
/// through <see cref="Source"/>, which the runner's window reads instead of the real devices:
/// <c>press</c>/<c>release</c>/<c>tap</c> a key or <c>Gamepad.&lt;button&gt;</c>, <c>hold &lt;key&gt; &lt;frames&gt;</c>,
/// <c>touch</c>/<c>untouch</c> an object's middle, <c>stick &lt;x&gt; &lt;y&gt;</c> (or <c>stick off</c>) on the
/// battle's movement stick, <c>pad &lt;x&gt; &lt;y&gt;</c> the gamepad's left stick, <c>fight &lt;frames&gt;</c>
/// plays the player's fish on the keys (<see cref="KeyFighter"/>) for that many frames.
/// <c>wait &lt;object path&gt;</c> holds the script until that button can be pressed, and every later
/// line's frame moves back by the frames held, so a script does not hang on how long a fight or a
/// load takes (the game's own clock and seed differ from run to run).
/// </summary>
public sealed class ScriptedInput
{
    public const string Usage = "--input <file>";

    public sealed record Action(int Frame, string Verb, string Argument, int Line);

    private static readonly string Known = "click, wait, press, release, tap, hold, touch, untouch, stick, pad, chase, fight, locale, shot";

    /// <summary>The longest a <c>wait</c> line holds the script: ten minutes of frames at 60 a second.</summary>
    public const int MaxWaitFrames = 36_000;

    private readonly List<Action> _actions;
    private int _next;

    /// <summary>The devices the script drives; the runner's host reads its input from here.</summary>
    public Engine.Input.ScriptedInput Source { get; private set; } = new();

    /// <summary>Plays into <paramref name="source"/> instead (a headless host's own input, for a check of a script without a window).</summary>
    public ScriptedInput Into(Engine.Input.ScriptedInput source)
    {
        Source = source;
        return this;
    }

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
        if (!TryRead(path, out var lines, out error)) return false;
        return TryParse(lines, path, out input, out error);
    }

    /// <summary>The longest script read: far above any we keep (the play-through is 6.5 KB; a line for every frame of an hour is about 4 MB).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Reads a script as the saves are read: a regular file only (a FIFO or a device is refused
    /// at once, not waited on or streamed), at most <see cref="MaxFileBytes"/>; one line when not.
    /// </summary>
    public static bool TryRead(string path, out string[] lines, out string error)
    {
        lines = [];
        var problem = Engine.Persistence.RegularFiles.TryRead(path, MaxFileBytes, out var bytes);
        if (problem != null)
        {
            error = "cannot read the input file " + ShownText.Quoted(path) + ": " + problem;
            return false;
        }
        var text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        // A last line break ends the last line; it opens no empty one.
        if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        error = "";
        return true;
    }

    public static bool TryParse(string[] lines, string name, out ScriptedInput? input, out string error)
    {
        input = null;
        var actions = new List<Action>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = ShownText.Escaped(name) + ":" + (i + 1) + ": ";
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = where + "expected '<frame> <action> ...' with a frame from 1, got " + ShownText.Quoted(line);
                return false;
            }
            string arg = parts.Length > 2 ? parts[2] : "";
            switch (parts[1])
            {
                case "click":
                case "wait":
                case "touch":
                case "untouch":
                    if (arg.Length == 0)
                    {
                        error = where + parts[1] + " needs an object path";
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                case "press":
                case "release":
                case "tap":
                    if (!IsControl(arg))
                    {
                        error = where + parts[1] + " needs a key (J, Left, Space ...) or a gamepad button (Gamepad.West ...), got " + ShownText.Quoted(arg);
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                case "hold":
                    var held = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (held.Length != 2 || !IsControl(held[0]) || !int.TryParse(held[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = where + "hold needs a key or gamepad button and a number of frames from 1, got " + ShownText.Quoted(arg);
                        return false;
                    }
                    actions.Add(new Action(frame, "press", held[0], i + 1));
                    actions.Add(new Action(frame + frames, "release", held[0], i + 1));
                    break;
                case "stick":
                case "pad":
                    if (!(parts[1] == "stick" && arg == "off") && !TryVector(arg, out _))
                    {
                        error = where + parts[1] + " needs two numbers from -1 to 1 (x right, y up)" + (parts[1] == "stick" ? " or 'off'" : "") + ", got " + ShownText.Quoted(arg);
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                case "shot":
                    if (!arg.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = where + "shot needs a .png file, got " + ShownText.Quoted(arg);
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                case "locale":
                    if (arg.Length == 0)
                    {
                        error = where + "locale needs a locale code (en-US, id)";
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                case "chase":
                    if (arg != "on" && arg != "off")
                    {
                        error = where + "chase needs 'on' or 'off', got " + ShownText.Quoted(arg);
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                case "fight":
                    if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int fought) || fought < 1)
                    {
                        error = where + "fight needs a number of frames from 1, got " + ShownText.Quoted(arg);
                        return false;
                    }
                    actions.Add(new Action(frame, parts[1], arg, i + 1));
                    break;
                default:
                    error = where + "unknown action " + ShownText.Quoted(parts[1]) + " (known: " + Known + ")";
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
        // A tap lasts one frame.
        foreach (var key in _tapped) Release(key);
        _tapped.Clear();
        // Frames a wait held the script push every later line back by as many.
        while (_next < _actions.Count && _actions[_next].Frame + _held <= frame)
        {
            var action = _actions[_next];
            if (action.Verb == "wait")
            {
                if (Find(world, action.Argument)?.GetComponent<Button>() is not { IsInteractable: true })
                {
                    if (++_waited > MaxWaitFrames)
                    {
                        error = "input line " + action.Line + " (frame " + action.Frame + "): waited " + MaxWaitFrames + " frames for '" + action.Argument + "' to be pressable";
                        return false;
                    }
                    _held++;
                    break;
                }
                _waited = 0;
                _next++;
                continue;
            }
            _next++;
            Before?.Invoke(action);
            if (!Do(world, action, out error))
            {
                error = "input line " + action.Line + " (frame " + action.Frame + "): " + error;
                return false;
            }
        }
        if (_chasing) Chase();
        if (_fighter != null)
        {
            if (frame < _fightEnd + _held) _fighter.Frame();
            else
            {
                _fighter.Stop();
                _fighter = null;
            }
        }
        return true;
    }

    private bool _chasing;
    private bool _chaseHolds;
    private int _held, _waited;

    /// <summary>Takes a <c>shot</c> line's file: the screenshot runner writes the coming frame there.</summary>
    public Action<string>? Shoot { get; set; }

    /// <summary>Called just before each action is done (a test looks at what a tap changed).</summary>
    public Action<Action>? Before { get; set; }

    /// <summary>Frames the script's <c>wait</c> lines have held it so far.</summary>
    public int FramesHeld => _held;

    // Gaps the chase leaves alone: close enough to strike along x, level enough along y.
    private const float ChaseReachX = 1.2f, ChaseReachY = 0.3f;

    /// <summary>
    /// Holds the movement stick toward the battle's enemy, as a player swimming at it would; lets it
    /// go when the fish is close or either fish is missing (between rounds, after the decision).
    /// </summary>
    private void Chase()
    {
        var gm = GameManager.instance;
        var stick = gm.IsAlive() ? gm!.GetComponentInChildren<AnalogStick>() : null;
        var rect = stick?.Background.IsAlive() == true ? stick.Background : stick?.GetComponent<RectTransform>();
        var player = gm.IsAlive() ? gm!.player : null;
        var enemy = gm.IsAlive() ? gm!.enemy : null;
        var dir = Vector2.Zero;
        if (rect != null && player.IsAlive() && enemy.IsAlive() && gm!.RoundStarted && !gm.RoundWinned)
        {
            var d = enemy!.Transform.Position - player!.Transform.Position;
            if (MathF.Abs(d.X) > ChaseReachX) dir.X = MathF.Sign(d.X);
            if (MathF.Abs(d.Y) > ChaseReachY) dir.Y = MathF.Sign(d.Y);
        }
        if (rect == null) return;
        var r = rect.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (dir == Vector2.Zero)
        {
            if (_chaseHolds) Source.PointerUp(centre);
            _chaseHolds = false;
            return;
        }
        dir = Vector2.Normalize(dir);
        // Screen y runs down.
        Source.PointerDown(centre + new Vector2(dir.X * r.Width / 2, -dir.Y * r.Height / 2));
        _chaseHolds = true;
    }

    private readonly List<string> _tapped = new();
    private KeyFighter? _fighter;
    private int _fightEnd;

    private bool Do(World world, Action action, out string error)
    {
        error = "";
        switch (action.Verb)
        {
            case "click":
                return Click(world, action.Argument, out error);
            case "shot":
                // The runner writes the picture of the frame about to run; without one the line does nothing.
                Shoot?.Invoke(action.Argument);
                return true;
            case "locale":
                var strings = world.GetSystem<Engine.Text.StringTables>();
                int index = strings?.IndexOfLocale(action.Argument) ?? -1;
                if (strings == null || index < 0 || !strings.SelectLocale(index))
                {
                    error = "no locale '" + action.Argument + "'";
                    return false;
                }
                return true;
            case "press":
                Press(action.Argument);
                return true;
            case "release":
                Release(action.Argument);
                return true;
            case "tap":
                Press(action.Argument);
                _tapped.Add(action.Argument);
                return true;
            case "touch":
            case "untouch":
                var target = Find(world, action.Argument)?.GetComponent<RectTransform>();
                if (target == null)
                {
                    error = "no object with a screen rectangle at '" + action.Argument + "'";
                    return false;
                }
                var box = target.ScreenRect;
                var middle = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
                if (action.Verb == "touch") Source.PointerDown(middle);
                else Source.PointerUp(middle);
                return true;
            case "stick":
                var stick = GameManager.instance.IsAlive() ? GameManager.instance.GetComponentInChildren<AnalogStick>() : null;
                var rect = stick?.Background.IsAlive() == true ? stick.Background : stick?.GetComponent<RectTransform>();
                if (rect == null)
                {
                    error = "no movement stick under the battle controller";
                    return false;
                }
                var r = rect.ScreenRect;
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                if (action.Argument == "off")
                {
                    Source.PointerUp(centre);
                    return true;
                }
                TryVector(action.Argument, out var v);
                // Screen y runs down.
                Source.PointerDown(centre + new Vector2(v.X * r.Width / 2, -v.Y * r.Height / 2));
                return true;
            case "chase":
                _chasing = action.Argument == "on";
                if (!_chasing && _chaseHolds)
                {
                    _chaseHolds = false;
                    return Do(world, action with { Verb = "stick", Argument = "off" }, out error);
                }
                return true;
            case "pad":
                TryVector(action.Argument, out var p);
                Source.SetLeftStick(p);
                return true;
            case "fight":
                _fighter ??= new KeyFighter(Source);
                _fightEnd = action.Frame + int.Parse(action.Argument, CultureInfo.InvariantCulture);
                return true;
        }
        error = "unknown action '" + action.Verb + "'";
        return false;
    }

    private void Press(string control)
    {
        if (TryGamepad(control, out var b)) Source.Press(b);
        else Source.Press(Enum.Parse<Key>(control, ignoreCase: true));
    }

    private void Release(string control)
    {
        if (TryGamepad(control, out var b)) Source.Release(b);
        else Source.Release(Enum.Parse<Key>(control, ignoreCase: true));
    }

    private static bool IsControl(string name) =>
        TryGamepad(name, out _) || (name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None);

    private static bool TryGamepad(string name, out GamepadButton b)
    {
        b = default;
        const string prefix = "Gamepad.";
        return name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
               && Enum.TryParse(name[prefix.Length..], ignoreCase: true, out b) && Enum.IsDefined(b);
    }

    private static bool TryVector(string text, out Vector2 v)
    {
        v = default;
        var xy = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2) return false;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) return false;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
        if (MathF.Abs(x) > 1 || MathF.Abs(y) > 1) return false;
        v = new Vector2(x, y);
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

    // The first segment names an active root object; the rest is a path below it. Copies of one
    // template share its name, so a segment "StageButton#9" that names no child outright is the
    // ninth child of that name (counted from 1).
    private static SceneObject? Find(World world, string path)
    {
        var parts = path.Split('/');
        var current = world.Find("/" + parts[0])?.Transform;
        for (int i = 1; current != null && i < parts.Length; i++)
            current = current.Find(parts[i]) ?? NthChild(current, parts[i]);
        return current?.Object;
    }

    private static Transform? NthChild(Transform parent, string segment)
    {
        int hash = segment.LastIndexOf('#');
        if (hash <= 0 || !int.TryParse(segment.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return null;
        var name = segment.AsSpan(0, hash);
        foreach (var c in parent.Children)
        {
            if (c.Object.DestroyRequested || !name.SequenceEqual(c.Object.Name)) continue;
            if (--n == 0) return c;
        }
        return null;
    }
}
