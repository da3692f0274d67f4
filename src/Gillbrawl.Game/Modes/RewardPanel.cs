using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The reward panel that lists a bundle's contents (and later stage and achievement rewards).
/// So far only what the inventory hands it; showing and granting come with the reward panels.
/// </summary>
public class RewardPanel : Component
{
    /// <summary>The rewards to show, in <see cref="Loot.array"/>.</summary>
    public Loot? item;

    /// <summary>Set when the rewards were already granted: the panel only shows them.</summary>
    public bool DonGenRewat;
}
