using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// A panel that lists a bundle's rewards as cards and grants them on its button (each press
/// grants again; the button is expected to close the panel too). A panel that only shows rewards
/// already granted (<see cref="DonGenRewat"/>) leaves its button unwired.
/// </summary>
public class RewardPanel : Component
{
    /// <summary>One card (a <see cref="RewardCard"/>).</summary>
    public SceneObject? RewardCards;

    /// <summary>Parent of the cards.</summary>
    public Transform? RewardHold;

    /// <summary>The rewards to show, in <see cref="Loot.array"/>.</summary>
    public Loot? item;

    /// <summary>No operation reads it.</summary>
    public bool GenerateArray;

    /// <summary>Set when the rewards were already granted: the panel only shows them.</summary>
    public bool DonGenRewat;

    /// <summary>The panel adds its claim to it when it starts.</summary>
    public GameEvent act;

    protected override void OnStart()
    {
        act += GetReward;
        if (item != null && RewardCards != null)
        {
            foreach (var entry in item.array)
            {
                if (entry == null) continue;
                var card = Instantiate(RewardCards, RewardHold);
                card.SetActive(true);
                var shown = card.GetComponentInChildren<RewardCard>(includeInactive: true);
                if (shown == null) continue;
                if (shown.Icon != null) shown.Icon.Sprite = entry.item?.Icons;
                if (shown.Counter != null) shown.Counter.Content = Text.Invariant(entry.CountMin);
            }
        }
        if (!DonGenRewat) GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(GetReward);
    }

    /// <summary>Grants every reward of the bundle to the live inventory; a panel without a bundle grants nothing.</summary>
    [Bindable]
    public void GetReward()
    {
        if (item == null) return;
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        foreach (var entry in item.array)
            if (entry?.item != null) inventory.AddItem(entry.item, entry.CountMin);
    }

    /// <summary>Closes the panel (its "OK").</summary>
    [Bindable]
    public void Close() => Destroy(Object);
}
