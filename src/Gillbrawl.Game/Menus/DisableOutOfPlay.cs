using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Menus;

/// <summary>Looks for a battle controller when it starts and changes nothing either way (kept for the designers' scenes).</summary>
public class DisableOutOfPlay : Component
{
    /// <summary>Whether a battle controller was there at start.</summary>
    public bool InPlay { get; private set; }

    protected override void OnStart() => InPlay = World.FindFirst<GameManager>() != null;
}
