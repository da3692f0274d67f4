using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>One tournament of the designer's list: its rounds, opponent, level, amulet and prize tables.</summary>
public class Tournament
{
    /// <summary>Nothing reads it.</summary>
    public string Label = "";

    /// <summary>The final-reward icon shown while it runs.</summary>
    public Picture? Icon;

    /// <summary>Scene of its round stages.</summary>
    public string BattleScene = "BattleTest2";

    /// <summary>Round prizes: a prize belongs to round <see cref="RoundDrop.LootAt"/>; one entry of its <c>Barang.array</c> is drawn.</summary>
    public RoundDrop[] HadiahPasti = Array.Empty<RoundDrop>();

    /// <summary>Nothing reads it.</summary>
    public int LevelLawanPerPertandingan;

    /// <summary>(threshold, level): a round above the threshold meets that level; the last pair that applies wins.</summary>
    public Vector2[] LevelMap = Array.Empty<Vector2>();

    /// <summary>Its <c>array</c> lists the rewards of every round.</summary>
    public Loot AlwaysReward = new();

    /// <summary>Number of rounds.</summary>
    public int PanjangPertarungan;

    /// <summary>Names; one is drawn.</summary>
    public string[] Name = Array.Empty<string>();

    /// <summary>Description keys of the table "TournamentDatabase"; one is drawn.</summary>
    public string[] Deskripsi = Array.Empty<string>();

    /// <summary>The tournament's identifier, the root of its stage slots.</summary>
    public string IdentifierName = "";

    /// <summary>Nothing reads it: the opponent tables make these opponents certain.</summary>
    public AlwaysEnemy[] GuaratedEnemy = Array.Empty<AlwaysEnemy>();

    /// <summary>Amulet tables for the opponents.</summary>
    public AzimatFullTable[] AzimatList = Array.Empty<AzimatFullTable>();

    /// <summary>Opponent tables, in rising <see cref="EnemyListTournament.MinimumLevel"/>.</summary>
    public EnemyListTournament[] EnemyList = Array.Empty<EnemyListTournament>();

    /// <summary>The opponents' level in round <paramref name="Reach"/>.</summary>
    public int GetCupangLevel(int Reach) => RoundGenerator.LevelOf(LevelMap, Reach);
}

/// <summary>An opponent table: it applies from round (or floor) <see cref="MinimumLevel"/>.</summary>
public class EnemyListTournament
{
    public int MinimumLevel;

    // The menu rebuilds saved rounds and floors by the opponents' names: the templates (whole
    // fighters) are read only when a round is drawn or fought.
    [Serialized, ContentName("EnemyTable")]
    private List<DeferredTemplate?> _refs = new();

    private List<Engine.Scenes.SceneObject>? _table;

    /// <summary>The opponents; asking for the list reads every template in it.</summary>
    public List<Engine.Scenes.SceneObject> EnemyTable
    {
        get => _table ??= BattleData.Load(_refs);
        set => _table = value;
    }

    /// <summary>The opponents as template references, read only when a caller asks one for its root.</summary>
    public IReadOnlyList<DeferredTemplate?> EnemyRefs
    {
        get
        {
            if (_table == null) return _refs;
            // Set or loaded at run time: the list of roots is the table.
            var refs = new List<DeferredTemplate?>(_table.Count);
            foreach (var enemy in _table) refs.Add(enemy == null ? null : DeferredTemplate.Of(enemy));
            return refs;
        }
    }
}

/// <summary>An opponent meant for one round (designer notes; the opponent tables decide).</summary>
public class AlwaysEnemy
{
    public int Round;

    // Nothing in play reads it, so its template is not read with the tournament.
    [Serialized, ContentName("Enemy")]
    private DeferredTemplate? _enemy;

    public Engine.Scenes.SceneObject? Enemy
    {
        get => _enemy?.Root;
        set => _enemy = value == null ? null : DeferredTemplate.Of(value);
    }
}

/// <summary>Amulets that stand <see cref="Weight"/> times in the opponents' amulet pool.</summary>
public class AzimatTableTournament
{
    public int Weight;
    public List<Azimat> table = new();
}

/// <summary>An amulet table: it applies from the round (or floor) after <see cref="forCharacter"/>.</summary>
public class AzimatFullTable
{
    public List<AzimatTableTournament> table = new();
    public int forCharacter;
}
