using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The daily reset of the main menu. So far its first two start steps: it notes the scene and
/// loads the settings record through the settings component (which must start before it). The
/// day boundary, the boss of the day and the daily stock come with the daily reset.
/// </summary>
public class DailyMission : Component
{
    /// <summary>The live daily reset.</summary>
    public static DailyMission? dm;

    /// <summary>The day record: [0] the anchor minute, [1] whole days from the anchor to the last start, [2] kept. Zeros until the daily reset fills it.</summary>
    public float[] SaveablePath = new float[3];

    static DailyMission() => EngineStatics.Register(static () => dm = null);

    protected override void OnStart()
    {
        FightBaten.LastScene = World.ActiveScene.Name;
        dm = this;
        var settings = Preference.Setingan;
        if (settings.IsAlive()) settings!.LoadGame();
        else Log.Error("DailyMission '" + Name + "': no settings component has started before it, so the settings are not loaded (create Preference first in the scene).");
    }
}
