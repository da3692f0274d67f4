using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The amulet panel of the inventory screen. So far only the game-wide amulet registry the
/// inventory pass fills; the slots, list buttons and equipping come with the amulet screen.
/// </summary>
public class AzimatLister : Component
{
    /// <summary>Every amulet record seen this run (scene and file loads do not empty it).</summary>
    public static List<TavoItemSaveData> AzimatInInven = new();

    static AzimatLister() => EngineStatics.Register(static () => AzimatInInven = new List<TavoItemSaveData>());

    /// <summary>Registers an amulet record once (that very record object).</summary>
    public void AddAzimat(TavoItemSaveData ToAdd)
    {
        foreach (var known in AzimatInInven)
            if (ReferenceEquals(known, ToAdd)) return;
        AzimatInInven.Add(ToAdd);
    }
}
