using System.Globalization;
using System.Text;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Balance;

/// <summary>
/// Plays the menus as a player taps them: buttons named by their path (root object, then
/// children; "StageButton#2" is the second child of that name), pressed only while they can be.
/// Every frame it steps also moves the host's clock on by the frame's length, so the game's
/// minute clock runs with the frames as it does on a desk.
/// </summary>
public sealed class MenuDriver
{
    public MenuDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>One frame, the clock moved on with it.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Clock.Advance(TimeSpan.FromTicks(Host.FrameTicks * (TimeSpan.TicksPerSecond / Engine.Time.FrameTime.TicksPerSecond)));
            Host.Step();
            Frames++;
        }
    }

    /// <summary>Seconds of frames, the clock moved on with them.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / Host.FrameSeconds)));

    /// <summary>The object at <paramref name="path"/> while it is active in the hierarchy; null otherwise.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/');
        var current = World.Find("/" + parts[0])?.Transform;
        for (int i = 1; current != null && i < parts.Length; i++)
            current = current.Find(parts[i]) ?? NthChild(current, parts[i]);
        return current != null && current.Object.ActiveInHierarchy && !current.Object.DestroyRequested ? current.Object : null;
    }

    public bool IsShown(string path) => Find(path) != null;

    public bool CanPress(string path) => Find(path)?.GetComponent<Button>() is { IsInteractable: true };

    /// <summary>Presses the button at <paramref name="path"/> and runs a frame; a button that cannot be pressed is an error naming what could be.</summary>
    public void Click(string path)
    {
        var button = Find(path)?.GetComponent<Button>();
        if (button is not { IsInteractable: true })
            throw new CampaignStuckException("the button '" + path + "' cannot be pressed now in '" + World.ActiveScene?.Name + "'; pressable:\n" + Pressable());
        button.Press();
        Step();
    }

    /// <summary>Presses it when it can be pressed; true when it was.</summary>
    public bool ClickIfPressable(string path)
    {
        if (!CanPress(path)) return false;
        Click(path);
        return true;
    }

    /// <summary>Runs frames until the button can be pressed; an error after <paramref name="seconds"/> of frames.</summary>
    public void WaitFor(string path, float seconds = 30f)
    {
        if (!TryWaitFor(() => CanPress(path), seconds))
            throw new CampaignStuckException("'" + path + "' was not pressable within " + seconds.ToString(CultureInfo.InvariantCulture) + " s in '" + World.ActiveScene?.Name + "'; pressable:\n" + Pressable());
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="seconds"/> of frames.</summary>
    public bool TryWaitFor(Func<bool> condition, float seconds)
    {
        long limit = (long)Math.Ceiling(seconds / Host.FrameSeconds);
        for (long i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A key held for one frame and let go the next, as a tap is.</summary>
    public void Tap(Key key)
    {
        Host.Input.Press(key);
        Step();
        Host.Input.Release(key);
        Step();
    }

    /// <summary>The paths of the buttons that can be pressed now, one a line.</summary>
    public string Pressable()
    {
        var text = new StringBuilder();
        foreach (var root in World.ActiveScene!.Roots) Walk(root.Transform, root.Name, text);
        foreach (var root in World.KeptScene.Roots) Walk(root.Transform, root.Name, text);
        return text.ToString();
    }

    private static void Walk(Transform t, string path, StringBuilder text)
    {
        if (!t.Object.ActiveInHierarchy) return;
        if (t.Object.GetComponent<Button>() is { IsInteractable: true }) text.Append("  ").AppendLine(path);
        foreach (var c in t.Children) Walk(c, path + "/" + c.Object.Name, text);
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

/// <summary>The campaign could not go on the way a player would: a screen did not come, a button stayed grey.</summary>
public sealed class CampaignStuckException(string message) : Exception(message);
