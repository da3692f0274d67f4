using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Hosting;

/// <summary>
/// Steps a world with a fixed frame length for tests: a temporary data folder, a set clock, a
/// seeded random source, scripted input, a recording draw device and a silent audio device
/// (or the one given, e.g. a <see cref="RecordingAudioDevice"/>). Clears every registered
/// static when it starts, and deletes its data folder when disposed (fail-fast, when asked
/// for, lasts until then).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly bool _failFastBefore;

    /// <summary>Default frame: 1/64 s, exact in microseconds (15,625).</summary>
    public const long DefaultFrameTicks = FrameTime.TicksPerSecond / 64;

    public HeadlessHost(ISceneSource? scenes = null, int seed = 12345, DateTime? localNow = null, string? dataFolder = null,
        long frameTicks = DefaultFrameTicks, string? contentFolder = null, bool failFast = false, IAudioDevice? audio = null, RecordingDrawDevice? draw = null)
    {
        EngineStatics.ResetAll();
        _failFastBefore = Faults.FailFastOnFlow;
        if (failFast) Faults.FailFast = true;
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "gillbrawl-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Clock = new SetClock(localNow ?? new DateTime(2026, 3, 14, 10, 0, 0));
        Input = new ScriptedInput();
        Draw = draw ?? new RecordingDrawDevice();
        Window = new NullWindow();
        FrameTicks = frameTicks;
        Host = new EngineHost(new HostOptions
        {
            Draw = Draw,
            Input = Input,
            Window = Window,
            Audio = audio,
            Clock = Clock,
            Random = new GameRandom(seed),
            DataFolder = DataFolder,
            ContentFolder = contentFolder,
            SceneSource = scenes,
        });
    }

    public EngineHost Host { get; }
    public World World => Host.World;
    public ScriptedInput Input { get; }
    public RecordingDrawDevice Draw { get; }
    public NullWindow Window { get; }
    public IAudioDevice Audio => Host.Audio;
    public SetClock Clock { get; }
    public string DataFolder { get; }

    /// <summary>Length of every frame in microseconds.</summary>
    public long FrameTicks { get; set; }

    public float FrameSeconds => FrameTicks / (float)FrameTime.TicksPerSecond;

    /// <summary>Holds the first key bound to a named button ("Attack"); throws when it has none.</summary>
    public void PressButton(string name) => Input.Press(ButtonKey(name));

    public void ReleaseButton(string name) => Input.Release(ButtonKey(name));

    /// <summary>Holds a named axis at -1, 0 or +1 through its first keys (0 releases both).</summary>
    public void SetAxis(string name, int direction)
    {
        if (!Host.Input.TryGetAxisKeys(name, out var negative, out var positive))
            throw new InvalidOperationException("The input bindings have no axis '" + name + "' with both a negative and a positive key.");
        Input.Release(negative);
        Input.Release(positive);
        if (direction < 0) Input.Press(negative);
        else if (direction > 0) Input.Press(positive);
    }

    private Key ButtonKey(string name) => Host.Input.TryGetButtonKey(name, out var key)
        ? key
        : throw new InvalidOperationException("The input bindings have no button '" + name + "' with a key.");

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Tick(FrameTicks);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Tick(FrameTicks);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => Step((int)Math.Ceiling(seconds * FrameTime.TicksPerSecond / FrameTicks));

    public void Dispose()
    {
        try
        {
            if (!World.HasQuit) Host.Shutdown();
        }
        finally
        {
            Faults.FailFastOnFlow = _failFastBefore;
            EngineStatics.ResetAll();
            if (_ownsDataFolder)
            {
                try { Directory.Delete(DataFolder, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
