using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>A button that opens a reward panel for one entry of <see cref="Reward"/>; the panel lists and grants its nested rewards.</summary>
public class AddItemButton : Component, IContentSelfCheck
{
    /// <summary>Template carrying a reward panel.</summary>
    public SceneObject? rewardPanel;

    /// <summary>Where the panel is made.</summary>
    public Transform? rewardP;

    public List<Loot> Reward = new();

    private bool _warnedPanel, _warnedIndex;

    public string? Validate() => rewardPanel == null ? "rewardPanel: the reward panel template is not set" : null;

    /// <summary>Makes a copy of the panel under <see cref="rewardP"/> showing entry <paramref name="item"/>; an entry outside the list does nothing.</summary>
    [Bindable]
    public void GetReward(int item)
    {
        if (rewardPanel == null)
        {
            WarnOnce.Say(ref _warnedPanel, "AddItemButton '" + Name + "': no reward panel template is set (rewardPanel), so nothing opens.");
            return;
        }
        if (Reward == null || (uint)item >= (uint)Reward.Count)
        {
            WarnOnce.Say(ref _warnedIndex, "AddItemButton '" + Name + "': there is no reward " + item + " (there are "
                + (Reward?.Count ?? 0) + "), so nothing opens.");
            return;
        }
        var copy = Instantiate(rewardPanel, rewardP);
        var panel = copy.GetComponent<RewardPanel>() ?? copy.GetComponentInChildren<RewardPanel>(includeInactive: true);
        if (panel != null) panel.item = Reward[item];
    }
}
