using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Modes;

/// <summary>One reward card: the reward's picture and its count. Whoever makes the card fills them.</summary>
public class RewardCard : Component
{
    public Image? Icon;

    public Text? Counter;

    /// <summary>"OK" on a result card: the card goes.</summary>
    [Bindable]
    public void Remove() => Destroy(Object);
}
