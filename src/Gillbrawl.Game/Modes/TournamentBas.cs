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

    /// <summary>A new running record of <paramref name="tor"/>: its identifier, a drawn name and a drawn description key; round 0, no stage, no end.</summary>
    public static TournamentBas MakeThisFro(Tournament tor) => MakeThisFro(tor, Engine.Scenes.World.Current?.Random ?? throw new InvalidOperationException("MakeThisFro: no world is running, so there is no random source."));

    /// <summary>As <see cref="MakeThisFro(Tournament)"/>, drawing from <paramref name="random"/>.</summary>
    public static TournamentBas MakeThisFro(Tournament tor, Engine.Core.GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(tor);
        return new TournamentBas
        {
            Root = tor.IdentifierName ?? "",
            Name = Pick(tor.Name, random),
            Desc = Pick(tor.Deskripsi, random),
        };
    }

    private static string Pick(string[]? list, Engine.Core.GameRandom random) =>
        list == null || list.Length == 0 ? "" : list[random.Range(0, list.Length)] ?? "";
}
