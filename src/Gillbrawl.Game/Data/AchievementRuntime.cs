using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The achievement list screen of the main menu. So far only its record list, which the
/// inventory pass feeds; the rows and claims come with the achievement screen.
/// </summary>
public class AchievementRuntime : Component
{
    /// <summary>The records that have a row.</summary>
    public List<TavoItemSaveData> acv = new();

    /// <summary>Takes an achievement record once (that very record object).</summary>
    public void AddItNull(TavoItemSaveData dat)
    {
        foreach (var known in acv)
            if (ReferenceEquals(known, dat)) return;
        acv.Add(dat);
    }
}
