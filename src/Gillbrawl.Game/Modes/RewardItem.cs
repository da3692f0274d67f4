using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Modes;

/// <summary>One weighted entry of a <see cref="LootTable"/>.</summary>
public class RewardItem
{
    public string itemName = "";

    /// <summary>Its weight in a draw; 0 or less is never drawn.</summary>
    public float weight;

    public Picture? sprite;

    /// <summary>No operation reads it.</summary>
    public int AlwaysReq = -1;
}
