using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>The running tournament as stored in "/GameFileTR.qev"; the fields in stored order.</summary>
[SaveRecord]
public class TournamentBas
{
    /// <summary>The tournament's identifier (the root of its stage slots).</summary>
    public string Root = "";

    /// <summary>Its drawn name.</summary>
    public string Name = "";

    /// <summary>Its drawn description key.</summary>
    public string Desc = "";

    /// <summary>Nothing reads it.</summary>
    public bool newRound;

    /// <summary>The saved form of the current round's stage.</summary>
    public BattleDataSerialized? bds;

    /// <summary>The minute of the minute clock at which the tournament ends.</summary>
    public float StartOn;

    /// <summary>The current round, from 1.</summary>
    public int ReachedLevel;
}
