using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>The arena's rectangle, published when it starts; fighters are kept inside it.</summary>
public class WorldDunia : Component
{
    /// <summary>The arena of the running battle scene (one left from an earlier scene is gone and counts as none).</summary>
    public static WorldDunia? dunia;

    /// <summary>The right edge (largest x).</summary>
    public float WorldWide;

    /// <summary>The top edge (largest y).</summary>
    public float WorldHeight;

    /// <summary>The bottom edge (smallest y).</summary>
    public float WorldLow;

    /// <summary>The left edge (smallest x).</summary>
    public float WorldWide1;

    static WorldDunia() => EngineStatics.Register(static () => dunia = null);

    protected override void OnStart() => dunia = this;
}
