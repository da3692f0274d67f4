using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The tournament of the main menu. So far the running tournament's record, the advance to the
/// next round after a won one and its file; drawing tournaments, building round stages and the
/// panel come with the tournament.
/// </summary>
public class ActiveTournament : Component
{
    public const string FileName = "/GameFileTR.qev";

    /// <summary>The running tournament.</summary>
    public TournamentBas FightingTournament = new();

    /// <summary>The current round was won: the tournament moves to the next round.</summary>
    public void OnRound() => FightingTournament.ReachedLevel++;

    /// <summary>Writes the running tournament to its file.</summary>
    public void Save() => GameFiles.Store(World).Save(FileName, FightingTournament, savedLogText: null);
}
