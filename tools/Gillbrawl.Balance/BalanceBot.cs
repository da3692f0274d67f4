using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Balance;

/// <summary>
/// The one player every fish is measured with: swims at the enemy, strikes in reach on the
/// attack's cool-down, casts each skill when it is ready, and swims away for two seconds when it
/// falls below a quarter of its health (shield and health together). It backs off again only
/// after it has been healed above the quarter, so a fish near the end does not run for good.
/// </summary>
public sealed class BalanceBot : IBalanceBot
{
    // Close enough in x to strike, not so close the fish swim through each other.
    private const float ReachX = 1.2f;
    private const float ReachY = 0.3f;
    // Presses are spread over a half-second cycle, each key on its own beat, so one key is new each
    // frame it is pressed. Counted in microseconds of battle time, so the rhythm (and the damage a
    // second) is the same at every frame rate; at 50 frames a second the beats fall on frames
    // 0, 8, 14 and 20 of 25.
    public const long CycleTicks = FrameTime.TicksPerSecond / 2;
    private const long AttackBeat = 0, Skill1Beat = 160_000, Skill2Beat = 280_000, Skill3Beat = 400_000;
    // Seeds shift the bot's start within the cycle in steps of a fiftieth of a second.
    private const int Phases = 25;
    public const float BackOffBelow = 0.25f;
    public const float BackOffSeconds = 2f;

    private readonly ScriptedInput _input;
    private readonly List<Key> _held = new(8);
    private long _clock;
    private float _backOffLeft;
    private bool _backedOff;

    /// <param name="phase">Where in the press cycle the bot starts; the battle's seed sets it, so seeds differ in the bot's timing too.</param>
    public BalanceBot(ScriptedInput input, int phase = 0)
    {
        _input = input;
        _clock = (phase % Phases + Phases) % Phases * (CycleTicks / Phases);
    }

    /// <summary>How many times the bot has backed off this battle.</summary>
    public int BackOffs { get; private set; }

    /// <summary>True while the bot is swimming away.</summary>
    public bool BackingOff => _backOffLeft > 0f;

    /// <summary>Sets the keys for the coming frame of <paramref name="seconds"/>.</summary>
    public void Frame(float seconds)
    {
        for (int i = 0; i < _held.Count; i++) _input.Release(_held[i]);
        _held.Clear();
        long before = _clock;
        _clock += (long)MathF.Round(seconds * FrameTime.TicksPerSecond);
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.RoundStarted || gm.RoundWinned) return;
        var player = Live(gm.player);
        var enemy = Live(gm.enemy);
        if (player == null || enemy == null) return;

        var health = player.GetComponent<Health>();
        if (health != null)
        {
            float full = health.MaxHP + health.MaxShield;
            float share = full > 0f ? (health.CurrentHP + health.CurrentShield) / full : 1f;
            if (share >= BackOffBelow) _backedOff = false;
            else if (!_backedOff)
            {
                _backedOff = true;
                _backOffLeft = BackOffSeconds;
                BackOffs++;
            }
        }

        var d = enemy.Transform.Position - player.Transform.Position;
        bool away = _backOffLeft > 0f;
        if (away)
        {
            _backOffLeft -= seconds;
            // Straight away from the enemy; the arena's edge holds the fish in.
            Hold(d.X > 0f ? Key.Left : Key.Right);
            Hold(d.Y > 0f ? Key.Down : Key.Up);
        }
        else
        {
            if (d.X > ReachX) Hold(Key.Right);
            else if (d.X < -ReachX) Hold(Key.Left);
            if (d.Y > ReachY) Hold(Key.Up);
            else if (d.Y < -ReachY) Hold(Key.Down);
        }

        var mv = player.GetComponent<Movement>();
        if (mv == null) return;
        if (Passed(before, _clock, AttackBeat) && !away && mv.Cod <= 0) Hold(Key.J);
        else if (Passed(before, _clock, Skill1Beat) && mv.SK1CDR <= 0) Hold(Key.K);
        else if (Passed(before, _clock, Skill2Beat) && mv.SK2CDR <= 0) Hold(Key.L);
        else if (Passed(before, _clock, Skill3Beat) && mv.SK3CDR <= 0) Hold(Key.I);
    }

    /// <summary>True when a beat at <paramref name="beat"/> within the cycle falls in (from, to].</summary>
    /// <remarks>The clock never runs below 0 and a beat lies within one cycle, so one cycle added keeps the division on whole cycles.</remarks>
    public static bool Passed(long from, long to, long beat) => (to - beat + CycleTicks) / CycleTicks > (from - beat + CycleTicks) / CycleTicks;

    private static T? Live<T>(T? fighter) where T : EngineObject =>
        fighter.IsAlive() && !fighter!.DestroyRequested ? fighter : null;

    private void Hold(Key key)
    {
        _input.Press(key);
        _held.Add(key);
    }
}

/// <summary>A player on the keys, one frame at a time.</summary>
public interface IBalanceBot
{
    /// <summary>Sets the keys for the coming frame of <paramref name="seconds"/>.</summary>
    void Frame(float seconds);

    /// <summary>How many times it has swum away to recover this battle.</summary>
    int BackOffs { get; }

    /// <summary>True while it is swimming away.</summary>
    bool BackingOff { get; }
}

/// <summary>Which player plays the fish.</summary>
public enum BotKind
{
    /// <summary><see cref="BalanceBot"/>: the same steady play for every fish, the roster's measure.</summary>
    Steady,
    /// <summary><see cref="CarelessBot"/>: a new player mashing keys.</summary>
    Careless,
    /// <summary><see cref="MasherBot"/>: holds toward the enemy and mashes, the plainest play.</summary>
    Masher,
}
