using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Desktop;

/// <summary>What a desktop host opens: the window's settings, folders, scene source, and whether sound plays.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Gillbrawl";

    /// <summary>Frames per second aimed for; 0 runs as fast as the machine can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool VSync { get; init; }

    /// <summary>Real time each frame may spend on a scene loading over frames; 0 (repeatable frames for pictures and tests) is one slice a frame.</summary>
    public double LoadBudgetMilliseconds { get; init; }
    public bool Audio { get; init; } = true;

    public string? DataFolder { get; init; }
    public string? ContentFolder { get; init; }
    public ISceneSource? SceneSource { get; init; }

    /// <summary>
    /// A scene source still being made, when <see cref="SceneSource"/> is not set: the host waits
    /// for it only once the window is open, so the two are made at the same time.
    /// </summary>
    public Task<ISceneSource>? SceneSourceReady { get; init; }

    /// <summary>The real clock unless set (the screenshot runner sets one so pictures repeat).</summary>
    public EngineClock? Clock { get; init; }
    public GameRandom? Random { get; init; }

    /// <summary>
    /// The window's keyboard, mouse and pads unless set: the screenshot runner plays its script
    /// through one, and tests drive the window with their own.
    /// </summary>
    public IInputSource? Input { get; init; }

    /// <summary>Decodes scenes' pictures ahead on worker threads; the host owns it from then on.</summary>
    public Backends.PictureDecoder? Pictures { get; init; }
}
