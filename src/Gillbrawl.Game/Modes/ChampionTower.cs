using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The champion tower of the main menu. So far its progress record, which the settings load
/// hands over, and the advance after a won floor; the floors and their generation come with the tower.
/// </summary>
public class ChampionTower : Component
{
    /// <summary>The tower of the open menu, once its start has run; null while none is up. Missions read the floor reached from it.</summary>
    public static ChampionTower? CT;

    /// <summary>The progress record has been handed over by the settings load (or the first floor generated).</summary>
    public bool Loaded;

    /// <summary>The progress: a fresh one (floor 1) until the settings load hands over the saved one.</summary>
    public ChampionTowerData ctd = new();

    /// <summary>A floor was won: a moment later (after a frame and 0.1 s) the tower climbs one floor and the settings are saved.</summary>
    public void Win() => StartRoutine(Advance());

    private IEnumerator<Wait> Advance()
    {
        yield return Wait.NextFrame;
        yield return Wait.Seconds(0.1f);
        ctd.ReachedLevel++;
        var settings = Preference.Setingan.IsAlive() ? Preference.Setingan : World.FindFirst<Preference>();
        if (settings == null) yield break;
        settings.pref.TowerData = ctd;
        settings.SaveGame();
    }
}
