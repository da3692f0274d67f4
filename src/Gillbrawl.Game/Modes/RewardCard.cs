using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Modes;

/// <summary>One reward card: the reward's picture and its count. Whoever makes the card fills them.</summary>
public class RewardCard : Component
{
    public Image? Icon;

    public Text? Counter;

    /// <summary>Words in place of the picture for what the count alone cannot say (experience lost to the fame cap); hidden while empty.</summary>
    public Text? Note;

    /// <summary>Shows <paramref name="text"/> in place of the picture; an empty text brings the picture back.</summary>
    public void ShowNote(string text)
    {
        if (Note == null) return;
        Note.Content = text;
        Note.Object.SetActive(text.Length > 0);
        Icon?.Object.SetActive(text.Length == 0);
    }

    /// <summary>"OK" on a result card: the card goes.</summary>
    [Bindable]
    public void Remove() => Destroy(Object);
}
