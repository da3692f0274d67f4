using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The mission badge: shown while some row under <see cref="trmp"/> (directly or in its group) is
/// completed and unclaimed, also while the list is closed.
/// </summary>
public class ActiveJikaMisiKomplit : Component
{
    /// <summary>The badge.</summary>
    public SceneObject? objs;

    /// <summary>Where the rows are.</summary>
    public Transform? trmp;

    private bool _warned;

    protected override void OnFrame()
    {
        if (objs == null || trmp == null)
        {
            Menus.WarnOnce.Say(ref _warned, "Mission badge '" + Name + "': the badge (objs) or the rows' parent (trmp) is not set.");
            return;
        }
        // Rows sit right under it (before they find their group) or one level down in their group:
        // two levels are walked, not every object of every row.
        bool waiting = false;
        var children = trmp.Children;
        for (int i = 0; i < children.Count && !waiting; i++)
        {
            var child = children[i].Object;
            if (child.GetComponent<HoverAchievement>() is { } row) waiting = Waits(row);
            else
            {
                var rows = child.Transform.Children;
                for (int j = 0; j < rows.Count && !waiting; j++)
                    waiting = rows[j].Object.GetComponent<HoverAchievement>() is { } grouped && Waits(grouped);
            }
        }
        if (objs.ActiveSelf != waiting) objs.SetActive(waiting);
    }

    private static bool Waits(HoverAchievement row)
    {
        var dat = row.dat;
        return dat != null && !row.IsDestroyed && dat.SearchVariableFloat("Completed") > 0.7f && dat.SearchVariableFloat("Claimed") < 0.7f;
    }
}
