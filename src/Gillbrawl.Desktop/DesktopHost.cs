using System.Diagnostics;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Desktop;

/// <summary>
/// The game in a real window: an <see cref="EngineHost"/> over the Raylib devices, ticked once
/// per shown frame with the real time that passed (through a <see cref="FramePacer"/>), or
/// with fixed frames for repeatable pictures. Every call must come from the thread that made it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly IAudioDevice _audio;
    private bool _shutDown;

    public DesktopHost(DesktopHostOptions options)
    {
        Window = new RaylibWindow(options.Width, options.Height, options.Title, options.TargetFrameRate, options.VSync);
        StartupMarks.Mark("window open");
        try
        {
            Pictures = options.Pictures;
            Draw = new RaylibDrawDevice(Pictures);
            Input = options.Input ?? new RaylibInput();
            _audio = options.Audio ? new RaylibAudioDevice() : new NullAudioDevice();
            StartupMarks.Mark("sound open");
            Engine = new EngineHost(new HostOptions
            {
                Draw = Draw,
                Input = Input,
                Audio = _audio,
                Window = Window,
                Clock = options.Clock,
                Random = options.Random,
                DataFolder = options.DataFolder,
                ContentFolder = options.ContentFolder,
                SceneSource = options.SceneSource ?? options.SceneSourceReady?.GetAwaiter().GetResult(),
            });
            Engine.World.AsyncLoadFrameBudget = TimeSpan.FromMilliseconds(options.LoadBudgetMilliseconds);
            Engine.World.SceneLoadBegan += OnLoadBegan;
            Engine.World.SceneLoaded += OnSceneLoaded;
        }
        catch
        {
            (_audio as IDisposable)?.Dispose();
            options.Pictures?.Dispose();
            Draw?.Dispose();
            Window.Dispose();
            throw;
        }
    }

    public EngineHost Engine { get; }
    public PictureDecoder? Pictures { get; }

    // A scene change, timed from the start of its load to its first drawn frame.
    private string? _loadName;
    private long _loadBegan;
    private double _longestLoadFrame;
    private int _framesSinceSwitch = -1;

    private void OnLoadBegan(string name)
    {
        _loadName = name;
        _loadBegan = Stopwatch.GetTimestamp();
        _longestLoadFrame = 0;
        _framesSinceSwitch = -1;
    }

    private void OnSceneLoaded(Engine.Scenes.Scene scene)
    {
        if (_loadName == scene.Name) _framesSinceSwitch = 0;
    }

    // The frame after the switch runs the new objects' starts and draws them: then the change is done.
    private void NoteLoadFrame(double frameMs)
    {
        if (_loadName == null) return;
        if (_framesSinceSwitch < 0)
        {
            _longestLoadFrame = Math.Max(_longestLoadFrame, frameMs);
            return;
        }
        if (_framesSinceSwitch++ == 0) return; // the frame that switched
        var total = Stopwatch.GetElapsedTime(_loadBegan).TotalMilliseconds;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info("Scene '" + _loadName + "' shown " + total.ToString("0", c) + " ms after its load began; longest frame while loading "
                 + _longestLoadFrame.ToString("0.0", c) + " ms, its first frame " + frameMs.ToString("0.0", c) + " ms.");
        _loadName = null;
    }
    public RaylibWindow Window { get; }
    public RaylibDrawDevice Draw { get; }
    public IInputSource Input { get; }
    public IAudioDevice Audio => _audio;
    public FramePacer Pacer { get; } = new();

    /// <summary>Frames run so far and the real time they took (including any wait for the target rate).</summary>
    public long FramesRun { get; private set; }
    public TimeSpan RealTimeRun { get; private set; }

    /// <summary>Switches to a scene at once; false (and an error in the log) when it does not exist or fails to load.</summary>
    public bool LoadScene(string name) => Engine.World.LoadSceneNow(name);

    /// <summary>Runs one frame of <paramref name="ticks"/> microseconds.</summary>
    public void Step(long ticks)
    {
        long started = Stopwatch.GetTimestamp();
        Draw.RefreshSize();
        Engine.Tick(ticks);
        // Decoded pictures go on the card a few a frame (the menu's that its first frame did not
        // draw, those of a scene loading behind a loading screen), so no frame uploads them all at once.
        UploadSome();
        FramesRun++;
        var took = Stopwatch.GetElapsedTime(started);
        RealTimeRun += took;
        NoteLoadFrame(took.TotalMilliseconds);
    }

    // One a frame in a steady scene; behind a loading screen, until a few milliseconds went on it.
    private const double LoadingUploadMs = 4;

    private void UploadSome()
    {
        if (Pictures is not { PendingCount: > 0 }) return;
        bool loading = _loadName != null && _framesSinceSwitch < 0;
        // The frame that switches scenes and the new scene's first frame have work enough of their own.
        if (_loadName != null && !loading) return;
        long began = Stopwatch.GetTimestamp();
        while (Draw.UploadOneReady() && loading && Pictures.PendingCount > 0
               && Stopwatch.GetElapsedTime(began).TotalMilliseconds < LoadingUploadMs)
        {
        }
    }

    /// <summary>
    /// Runs until the window is closed or the game quits, then shuts down. The start-up times go
    /// to the log once the first frame is shown; <paramref name="quitAfterFirstFrame"/> ends there.
    /// </summary>
    public void Run(bool quitAfterFirstFrame = false)
    {
        long last = Stopwatch.GetTimestamp();
        while (!Window.CloseRequested && !Engine.World.QuitRequested)
        {
            long now = Stopwatch.GetTimestamp();
            long elapsed = (now - last) * FrameTime.TicksPerSecond / Stopwatch.Frequency;
            last = now;
            Step(Pacer.NextFrame(elapsed));
            if (FramesRun == 1)
            {
                StartupMarks.Mark("first frame");
                Log.Info(StartupMarks.Line());
                StartupMarks.End();
                if (quitAfterFirstFrame) break;
            }
        }
        if (FramesRun > 0)
            Log.Info("Ran " + FramesRun + " frames, " + (RealTimeRun.TotalMilliseconds / FramesRun).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms each.");
        Shutdown();
    }

    /// <summary>
    /// Runs fixed 1/60 s frames with <paramref name="script"/> doing each frame's actions, until the
    /// window is closed or the game quits (a script ends with a tap on "Keluar"), then shuts down. An action that cannot be done stops the run there, with
    /// the reason; the shut-down still runs, so what was played so far is saved as a quit saves it.
    /// </summary>
    public bool RunScript(Scripting.ScriptedInput script, out string error)
    {
        error = "";
        const long frame = FrameTime.TicksPerSecond / 60;
        int n = 0;
        while (!Window.CloseRequested && !Engine.World.QuitRequested)
        {
            if (!script.Run(Engine.World, ++n, out error)) break;
            Step(frame);
            if (FramesRun == 1) StartupMarks.End();
        }
        if (FramesRun > 0)
            Log.Info("Ran " + FramesRun + " scripted frames, " + (RealTimeRun.TotalMilliseconds / FramesRun).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms each.");
        Shutdown();
        return error.Length == 0;
    }

    /// <summary>Runs every quit and destroy step, then closes sound, pictures and the window.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try
        {
            Engine.Shutdown();
        }
        finally
        {
            (_audio as IDisposable)?.Dispose();
            Pictures?.Dispose();
            Draw.Dispose();
            Window.Dispose();
        }
    }

    public void Dispose() => Shutdown();
}
