using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The mission screen of the main menu, on the inventory's object. The inventory pass hands it
/// every achievement entry (<see cref="AddItNull"/>), and it makes one row per entry, once: a
/// claimed row removes itself and is not made again while this screen lives.
/// </summary>
public class AchievementRuntime : Component
{
    /// <summary>The records that have a row.</summary>
    public List<TavoItemSaveData> acv = new();

    /// <summary>Parent of the row groups.</summary>
    public Transform? AchievementParent;

    /// <summary>Parent of the claim panel.</summary>
    public Transform? NoCanvas;

    /// <summary>The claim panel: a <see cref="RewardPanel"/>.</summary>
    public SceneObject? AchievementRewardPanel;

    /// <summary>One row (a <see cref="HoverAchievement"/>).</summary>
    public SceneObject? Achievement;

    /// <summary>The village menu, whose stages the stage achievements read.</summary>
    public BattleKampung? bk;

    /// <summary>A row group, named after the weight it holds.</summary>
    public SceneObject? AcvPar;

    /// <summary>The rows.</summary>
    public List<HoverAchievement> DispAcv = new();

    private bool _warnedRow;

    // Said once for all rows.
    internal bool WarnedGroup;

    /// <summary>Drops the row of <paramref name="dat"/>, a record taken out of the inventory (the daily reset re-issues its missions as fresh records).</summary>
    public void Forget(TavoItemSaveData dat)
    {
        for (int i = acv.Count - 1; i >= 0; i--)
            if (ReferenceEquals(acv[i], dat)) acv.RemoveAt(i);
        for (int i = DispAcv.Count - 1; i >= 0; i--)
        {
            var row = DispAcv[i];
            if (row == null || !ReferenceEquals(row.dat, dat)) continue;
            DispAcv.RemoveAt(i);
            if (row.IsAlive()) Destroy(row.Object);
        }
    }

    /// <summary>Makes the row of <paramref name="dat"/> unless that very record has one.</summary>
    public void AddItNull(TavoItemSaveData dat)
    {
        for (int i = 0; i < acv.Count; i++)
            if (ReferenceEquals(acv[i], dat)) return;
        acv.Add(dat);
        if (Achievement == null || AchievementParent == null)
        {
            Menus.WarnOnce.Say(ref _warnedRow, "Mission screen '" + Name + "': no row template (Achievement) or row parent (AchievementParent) is set, so no mission is listed.");
            return;
        }
        var rowObject = Instantiate(Achievement, AchievementParent);
        var row = rowObject.GetComponent<HoverAchievement>();
        if (row == null)
        {
            Log.Error("Mission screen '" + Name + "': the row template '" + Achievement.Name + "' has no HoverAchievement.");
            Destroy(rowObject);
            return;
        }
        row.dat = dat;
        row.List = this;
        rowObject.SetActive(true);
        DispAcv.Add(row);
    }
}
