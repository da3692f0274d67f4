using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Balance;

/// <summary>
/// The plainest play, what a newcomer does first: hold the arrows toward the enemy, into it and
/// on through contact, and mash. It looks where the enemy is as a person watching the screen
/// does, every 0.15-0.35 s, and holds those arrows until it looks again, so when the fish swim
/// through each other it keeps going that way for a moment. The attack three to six times a
/// second, one of the three skills every one to three seconds, the gaps uneven and drawn from its
/// own seeded source; it reads no cool-down, aims nothing, never backs off and never dodges.
/// </summary>
public sealed class MasherBot : IBalanceBot
{
    // Three to six attack presses a second.
    public const float AttackGapMin = 1f / 6f, AttackGapMax = 1f / 3f;
    // A skill every one to three seconds.
    public const float SkillGapMin = 1f, SkillGapMax = 3f;
    // How often it looks again where the enemy is: a person's reaction, not the frame's.
    public const float LookMin = 0.15f, LookMax = 0.35f;
    // Within this much of the enemy on one axis the thumb leaves that arrow alone, as a person
    // lined up with the enemy does; otherwise both arrows may be held at once.
    private const float Level = 0.1f;

    private static readonly Key[] Skills = { Key.K, Key.L, Key.I };

    private readonly ScriptedInput _input;
    private readonly GameRandom _random;
    private readonly List<Key> _held = new(4);
    private float _attackIn, _skillIn, _lookIn;
    private Key? _holdX, _holdY;

    public MasherBot(ScriptedInput input, int seed)
    {
        _input = input;
        // Its own source: the battle's random draws stay the battle's.
        _random = new GameRandom(unchecked(seed * 7919 + 61));
        _attackIn = _random.Range(AttackGapMin, AttackGapMax);
        _skillIn = _random.Range(SkillGapMin, SkillGapMax);
    }

    public int BackOffs => 0;

    public bool BackingOff => false;

    /// <summary>Attack presses this battle.</summary>
    public int AttackPresses { get; private set; }

    /// <summary>Skill presses this battle (K, L and I together).</summary>
    public int SkillPresses { get; private set; }

    public void Frame(float seconds)
    {
        for (int i = 0; i < _held.Count; i++) _input.Release(_held[i]);
        _held.Clear();
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.RoundStarted || gm.RoundWinned) return;
        var player = Live(gm.player);
        var enemy = Live(gm.enemy);
        if (player == null || enemy == null) return;

        _lookIn -= seconds;
        if (_lookIn <= 0f)
        {
            var d = enemy.Transform.Position - player.Transform.Position;
            _holdX = d.X > Level ? Key.Right : d.X < -Level ? Key.Left : null;
            _holdY = d.Y > Level ? Key.Up : d.Y < -Level ? Key.Down : null;
            _lookIn = Math.Max(_lookIn + _random.Range(LookMin, LookMax), seconds * 0.5f);
        }
        if (_holdX is Key x) Hold(x);
        if (_holdY is Key y) Hold(y);

        // The gaps are counted in seconds, so the presses a second do not follow the frame rate;
        // what is left of a frame carries over to the next gap (never so little that the key has no
        // frame up before its next press).
        _attackIn -= seconds;
        if (_attackIn <= 0f)
        {
            Hold(Key.J);
            AttackPresses++;
            _attackIn = Math.Max(_attackIn + _random.Range(AttackGapMin, AttackGapMax), seconds * 1.5f);
        }
        _skillIn -= seconds;
        if (_skillIn <= 0f)
        {
            Hold(Skills[_random.Range(0, Skills.Length)]);
            SkillPresses++;
            _skillIn = Math.Max(_skillIn + _random.Range(SkillGapMin, SkillGapMax), seconds * 1.5f);
        }
    }

    private static T? Live<T>(T? fighter) where T : EngineObject =>
        fighter.IsAlive() && !fighter!.DestroyRequested ? fighter : null;

    private void Hold(Key key)
    {
        _input.Press(key);
        _held.Add(key);
    }
}
