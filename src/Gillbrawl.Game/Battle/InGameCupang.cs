using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>One member of a team in battle, held in the controller's team lists.</summary>
public class InGameCupang
{
    /// <summary>The slot of the chosen-team record, or the position in the stage's enemy table.</summary>
    public int From;

    /// <summary>The enemy's fighter template; empty on the player's side.</summary>
    public SceneObject? E;

    public bool HasDied;
}
