using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The village stage progress of the main menu ("/GameFileAK.qev"). So far only what the
/// after-battle save calls; the records, their file and the conversions come with the village progress.
/// </summary>
public class AmankanKampung : Component
{
    /// <summary>The village menu whose stage slots are saved.</summary>
    public BattleKampung? kampung;

    /// <summary>Rebuilds the progress records from the village menu and saves them; the records and their file come with the village progress.</summary>
    public void SelamatkanKampung()
    {
    }
}
