using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>The mission badge: shown while some row under <see cref="trmp"/> is completed and unclaimed, also while the list is closed.</summary>
public class ActiveJikaMisiKomplit : Component
{
    /// <summary>The badge.</summary>
    public SceneObject? objs;

    /// <summary>Where the rows are.</summary>
    public Transform? trmp;

    private readonly List<HoverAchievement> _rows = new();
    private bool _warned;

    protected override void OnFrame()
    {
        if (objs == null || trmp == null)
        {
            Menus.WarnOnce.Say(ref _warned, "Mission badge '" + Name + "': the badge (objs) or the rows' parent (trmp) is not set.");
            return;
        }
        _rows.Clear();
        trmp.Object.GetComponentsInChildren(_rows, includeInactive: true);
        bool waiting = false;
        for (int i = 0; i < _rows.Count && !waiting; i++)
        {
            var dat = _rows[i].dat;
            waiting = dat != null && dat.SearchVariableFloat("Completed") > 0.7f && dat.SearchVariableFloat("Claimed") < 0.7f;
        }
        if (objs.ActiveSelf != waiting) objs.SetActive(waiting);
    }
}
