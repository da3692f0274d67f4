using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Balance;

/// <summary>
/// A fight that never ends: a balance battle (the steady bot on the keys, casting as its skills come
/// ready) whose two fighters get their health and shield back between frames, so every frame is a
/// frame of the fight, hits, casts and effects included. The refill runs outside <see cref="Step"/>'s
/// frame, in <see cref="Refill"/>, so a measure of the frame does not count it.
/// </summary>
public sealed class LiveFight : IDisposable
{
    /// <summary>The busiest pairings: the coral queen against the mirror twin and against Varnok, the river king against the dragon.</summary>
    public static readonly (string Fish, string Enemy)[] Busiest =
    {
        ("Cupang:Slayer", "RatuKarang"),
        ("Cupang:Varnok", "RatuKarang"),
        ("Cupang:Naga", "RajaSungai"),
    };

    private readonly BalanceSession _session;
    private readonly string _data;

    private LiveFight(BalanceSession session, string data)
    {
        _session = session;
        _data = data;
    }

    public BalanceSession Session => _session;

    /// <summary>Opens the pairing and steps it to the round's start, then <paramref name="warmSeconds"/> of fight.</summary>
    public static LiveFight Open(string contentFolder, string fish, string enemy, int seed = 1, float warmSeconds = 1f)
    {
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-live-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        BalanceSession? session = null;
        try
        {
            session = BalanceSession.Open(contentFolder, data, fish, enemy, seed);
            var fight = new LiveFight(session, data);
            var gm = session.Controller;
            while (!gm.RoundStarted)
            {
                if (session.Seconds > 30) throw new InvalidOperationException("the round of " + fish + " against " + enemy + " did not start");
                session.Step();
            }
            fight.Seconds(warmSeconds);
            return fight;
        }
        catch
        {
            session?.Dispose();
            Directory.Delete(data, recursive: true);
            throw;
        }
    }

    /// <summary>One frame of the fight; nothing else.</summary>
    public void Step() => _session.Step();

    /// <summary>Both fighters back to full health and shield (and on their feet), between frames.</summary>
    public void Refill()
    {
        var gm = _session.Controller;
        Fill(gm.player);
        Fill(gm.enemy);
        if (gm.RoundWinned) throw new InvalidOperationException("the round was decided under a live fight");
    }

    /// <summary>Steps <paramref name="seconds"/> of fight, refilling between frames.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / _session.Host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            Refill();
            Step();
        }
    }

    private static void Fill(CharaBaseBehaviour? fighter)
    {
        if (!fighter.IsAlive()) return;
        var h = fighter.hp;
        if (h == null) return;
        h.CurrentHP = h.MaxHP;
        if (h.CurrentShield < h.MaxShield) h.CurrentShield = h.MaxShield;
    }

    public void Dispose()
    {
        _session.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
