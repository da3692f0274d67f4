using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Hosting;

/// <summary>
/// The application's settings that outlive scenes, for components: the window's frame-rate
/// target and vertical sync, and the graphics quality level. Reach it with
/// <c>World.GetSystem&lt;WindowSystem&gt;()</c>.
/// </summary>
public sealed class WindowSystem : IEngineSystem
{
    /// <summary>The quality levels by index, lowest first. The index is what settings store.</summary>
    public static readonly IReadOnlyList<string> QualityNames = new[] { "Low", "Medium", "High" };

    public WindowSystem(IWindow window)
    {
        Window = window ?? throw new ArgumentNullException(nameof(window));
    }

    public IWindow Window { get; }

    /// <summary>Frames per second the loop aims for; 0 or less is unlimited.</summary>
    public int TargetFrameRate
    {
        get => Window.TargetFrameRate;
        set => Window.TargetFrameRate = value;
    }

    /// <summary>Vertical sync interval: 0 off, 1 every refresh.</summary>
    public int VSyncCount
    {
        get => Window.VSyncCount;
        set => Window.VSyncCount = value;
    }

    /// <summary>Asks the window to close after this frame; the host then runs every quit and destroy step.</summary>
    public void RequestClose() => Window.RequestClose();

    /// <summary>True once a close was asked for (by the player or by <see cref="RequestClose"/>).</summary>
    public bool CloseRequested => Window.CloseRequested;

    /// <summary>
    /// Opens a web address in the platform's browser. Only absolute http and https addresses with a
    /// host reach the window (never a file, a command or a script address); anything else, and a
    /// browser that fails, is logged and gives false.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        if (!IsOpenableAddress(address))
        {
            Log.Error("Not opening '" + address + "': only http and https addresses are opened.");
            return false;
        }
        if (Window.OpenAddress(address!)) return true;
        Log.Error("The browser could not open '" + address + "'.");
        return false;
    }

    /// <summary>Only web addresses are handed to the platform's opener.</summary>
    public static bool IsOpenableAddress(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
           && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Index into <see cref="QualityNames"/>; the highest until something sets it.</summary>
    public int QualityLevel { get; private set; } = QualityNames.Count - 1;

    public string QualityName => QualityNames[QualityLevel];

    /// <summary>Raised after the quality level changed: the new level and whether expensive changes were asked for.</summary>
    public GameEvent<int, bool> QualityLevelChanged;

    /// <summary>
    /// Sets the quality level. An index outside <see cref="QualityNames"/> logs an error and
    /// changes nothing (false). Setting the current level again raises nothing.
    /// </summary>
    public bool SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        if ((uint)level >= (uint)QualityNames.Count)
        {
            Log.Error("Quality level " + level + " does not exist (there are " + QualityNames.Count + ": "
                + string.Join(", ", QualityNames) + "); it stays " + QualityName + ".");
            return false;
        }
        if (level == QualityLevel) return true;
        QualityLevel = level;
        QualityLevelChanged.Raise(level, applyExpensiveChanges);
        return true;
    }
}
