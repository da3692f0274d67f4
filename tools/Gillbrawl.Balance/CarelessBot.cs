using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Balance;

/// <summary>
/// A new player mashing keys: swims at where it last saw the enemy (it looks again only every
/// reaction time or so), presses the basic attack and the skills at an uneven rhythm with short
/// lulls, without reading cool-downs or aiming, and never backs off. Everything it draws comes from
/// its own seeded source, so a seed plays the same way every time.
/// </summary>
public sealed class CarelessBot : IBalanceBot
{
    // A person reacts in a fifth to half a second; the bot's picture of the arena is that old.
    private const float ReactMin = 0.2f, ReactMax = 0.5f;
    // Key presses come this far apart, with a lull now and then.
    private const float GapMin = 0.12f, GapMax = 0.55f;
    private const double LullChance = 0.12;
    private const float LullMin = 0.7f, LullMax = 1.6f;
    // It stops swimming roughly in reach, judged by eye: a little short or long of the steady bot's.
    private const float ReachX = 1.4f, ReachY = 0.4f;
    // It presses the attack mostly when it thinks it is close, but not only then.
    private const float NearX = 3f;
    private const double AttackChance = 0.6;

    private readonly ScriptedInput _input;
    private readonly GameRandom _random;
    private readonly List<Key> _held = new(8);
    private float _lookIn, _pressIn;
    // Where it last saw the enemy from the fish, and where the fish was a frame ago.
    private float _seenX, _seenY;
    private float _lastX, _lastY;
    private bool _seen;

    public CarelessBot(ScriptedInput input, int seed)
    {
        _input = input;
        // Its own source: the battle's random draws stay the battle's.
        _random = new GameRandom(unchecked(seed * 7919 + 17));
        _pressIn = Draw(GapMin, GapMax);
    }

    /// <summary>Always 0: it never swims away.</summary>
    public int BackOffs => 0;

    public bool BackingOff => false;

    /// <summary>How many keys it has pressed this battle.</summary>
    public int Presses { get; private set; }

    public void Frame(float seconds)
    {
        for (int i = 0; i < _held.Count; i++) _input.Release(_held[i]);
        _held.Clear();
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.RoundStarted || gm.RoundWinned)
        {
            _seen = false;
            return;
        }
        var player = Live(gm.player);
        var enemy = Live(gm.enemy);
        if (player == null || enemy == null) return;

        _lookIn -= seconds;
        if (!_seen || _lookIn <= 0f)
        {
            var d = enemy.Transform.Position - player.Transform.Position;
            _seenX = d.X;
            _seenY = d.Y;
            _seen = true;
            _lookIn = Draw(ReactMin, ReactMax);
        }
        else
        {
            // Between looks it keeps what it saw, less the way it has swum since: the enemy seems to stand still.
            _seenX -= player.Transform.Position.X - _lastX;
            _seenY -= player.Transform.Position.Y - _lastY;
        }
        _lastX = player.Transform.Position.X;
        _lastY = player.Transform.Position.Y;

        if (_seenX > ReachX) Hold(Key.Right);
        else if (_seenX < -ReachX) Hold(Key.Left);
        if (_seenY > ReachY) Hold(Key.Up);
        else if (_seenY < -ReachY) Hold(Key.Down);

        _pressIn -= seconds;
        if (_pressIn > 0f) return;
        _pressIn = _random.Value < LullChance ? Draw(LullMin, LullMax) : Draw(GapMin, GapMax);
        bool near = MathF.Abs(_seenX) < NearX;
        if (near && _random.Value < AttackChance) Hold(Key.J);
        else
        {
            // Any of the four keys, whether it is ready or not.
            switch (_random.Range(0, 4))
            {
                case 0: Hold(Key.J); break;
                case 1: Hold(Key.K); break;
                case 2: Hold(Key.L); break;
                default: Hold(Key.I); break;
            }
        }
        Presses++;
    }

    private float Draw(float min, float max) => _random.Range(min, max);

    private static T? Live<T>(T? fighter) where T : EngineObject =>
        fighter.IsAlive() && !fighter!.DestroyRequested ? fighter : null;

    private void Hold(Key key)
    {
        _input.Press(key);
        _held.Add(key);
    }
}
