using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Balance;

/// <summary>
/// The length of each frame a battle is stepped with: a fixed rate (50 frames a second unless
/// told), or a new length every frame between a sixtieth and a sixteenth of a second, drawn from
/// a source seeded by the battle's seed, as a busy machine's frames come.
/// </summary>
public sealed class FrameSteps
{
    public const int DefaultFps = 50;
    public const int MinFps = 10, MaxFps = 1000;
    public const long RandomShortest = FrameTime.TicksPerSecond / 60 + 1, RandomLongest = FrameTime.TicksPerSecond / 16;

    private readonly long _fixed;
    private readonly GameRandom? _random;

    private FrameSteps(long fixedTicks, GameRandom? random)
    {
        _fixed = fixedTicks;
        _random = random;
    }

    public static FrameSteps Fixed(int fps = DefaultFps)
    {
        if (fps < MinFps || fps > MaxFps) throw new ArgumentOutOfRangeException(nameof(fps), fps, "from " + MinFps + " to " + MaxFps + " frames a second");
        return new FrameSteps(FrameTime.TicksPerSecond / fps, null);
    }

    // Its own source, so the battle's and the bot's draws stay as they are.
    public static FrameSteps Random(int seed) => new(0, new GameRandom(unchecked(seed * 104729 + 7)));

    public bool IsRandom => _random != null;

    /// <summary>The next frame's length in microseconds.</summary>
    public long Next() => _random == null ? _fixed : _random.Range((int)RandomShortest, (int)RandomLongest + 1);
}
