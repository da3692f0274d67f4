using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The save files "Menu Awal" reads as it starts, each as the type its owner loads it as, in the
/// order the menu's components load them. The desktop start reads and decodes them on a worker
/// while the window opens (<see cref="SavePrefetch"/>), so the menu's first frame does not.
/// </summary>
/// <remarks>
/// A file left off or named with another type costs only its head start: its load reads it as
/// before. The menu's test checks that every file here is taken by the menu's own loads.
/// </remarks>
public static class StartSaves
{
    /// <summary>Starts reading the menu's files of <paramref name="dataFolder"/> on a worker (after <paramref name="after"/> when given).</summary>
    public static SavePrefetch Prefetch(string dataFolder, Task? after = null) => new SavePrefetch(dataFolder)
        .Add<List<int>>(JmlhPertarungan.FileName)
        .Add<List<TavoItemSaveData>>(TavoInventory.FileName)
        .Add<PreferenceSave>(Preference.FileName)
        .Add<FloatString[]>(Menus.TokoJajan.HistoryFile)
        .Add<float[]>(DailyMission.FileName)
        .Add<Batel>(FightBaten.FileName)
        .Add<float[]>(BattleKampung.FileName)
        .Add<List<KampungTeramankan>>(AmankanKampung.FileName)
        .Add<TournamentBas>(ActiveTournament.FileName)
        .Add<List<string>>(Dialogue.DialogueManager.FileName)
        .Start(after);
}
