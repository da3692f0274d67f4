/*
 * Polls the selected fish each frame and, only when it is a different object from the last one
 * shown, writes its four base figures into the texts.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>The base stats of the selected fish's fighter (before levels), on the skill page.</summary>
public class LVNOL : Component
{
    public Text? Movespd, ATK, Health, Shield;

    private CupangCharacter? _shown;

    protected override void OnFrame()
    {
        var fish = SelectedEntry.FishOrLast();
        // With no fish selected, the previous figures stay.
        if (fish == null || ReferenceEquals(fish, _shown)) return;
        _shown = fish;
        var stats = SelectedEntry.Stats(fish);
        var moves = SelectedEntry.Moves(fish);
        // Missing moves or stats give 0, so the previous fish's figures don't linger.
        if (Movespd != null) Movespd.Content = MenuNumbers.Real(moves?.MovementSpeed ?? 0f);
        if (ATK != null) ATK.Content = MenuNumbers.Real(stats?.AtkDamage ?? 0f);
        if (Health != null) Health.Content = MenuNumbers.Real(stats?.MaxHP ?? 0f);
        if (Shield != null) Shield.Content = MenuNumbers.Real(stats?.MaxShield ?? 0f);
    }
}
