using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The village menu of the main menu. So far only its villages, which the unlock conditions
/// read; the buttons, pages, stamina and stage hand-over come with the village menu.
/// </summary>
public class BattleKampung : Component
{
    /// <summary>The villages, in button order.</summary>
    public Kampung[] Perdandingan = Array.Empty<Kampung>();
}
