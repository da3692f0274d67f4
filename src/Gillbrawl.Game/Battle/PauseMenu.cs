using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The pause screen of a battle: stops the battle, offers the surrender confirmation and leaves
/// for the main menu. Leaving ends the battle undecided: the controller books nothing.
/// </summary>
public class PauseMenu : Component
{
    public const string MainMenuScene = "Menu Awal";

    /// <summary>The surrender confirmation.</summary>
    public SceneObject? SurrenderMenu;

    /// <summary>The pause overlay.</summary>
    public SceneObject? PauseMenuO;

    /// <summary>The pause buttons.</summary>
    public SceneObject? PauseMenuB;

    [Bindable]
    public void Pause()
    {
        Time.TimeScale = 0f;
        PauseMenuO?.SetActive(true);
        PauseMenuB?.SetActive(true);
    }

    /// <summary>The battle runs again; an open surrender confirmation stays as it is.</summary>
    [Bindable]
    public void Resume()
    {
        Time.TimeScale = 1f;
        PauseMenuO?.SetActive(false);
    }

    [Bindable]
    public void Surender()
    {
        PauseMenuB?.SetActive(false);
        SurrenderMenu?.SetActive(true);
    }

    [Bindable]
    public void NoSuren()
    {
        PauseMenuB?.SetActive(true);
        SurrenderMenu?.SetActive(false);
    }

    /// <summary>Back to the main menu at once, with the battle's time running again.</summary>
    [Bindable]
    public void OpenMainMenu()
    {
        Time.TimeScale = 1f;
        World.LoadScene(MainMenuScene);
    }
}
