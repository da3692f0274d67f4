using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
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

    /// <summary>The first registered amulet record with this number ("Founded" logged), or null ("What?" logged).</summary>
    public static TavoItemSaveData? SearchAzimatByRegisterID(int RegID)
    {
        var registry = AzimatInInven;
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].RegisterID != RegID) continue;
            Log.Info("Founded");
            return registry[i];
        }
        Log.Info("What?");
        return null;
    }
}
