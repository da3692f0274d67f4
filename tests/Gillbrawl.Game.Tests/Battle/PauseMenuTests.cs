/*
 * Checks how the pause menu drives the time scale and its three panels, first on a bare component
 * and then in the shipped arena. Panels lists sequences of operations by method name, which one
 * theory plays through reflection; the arena test calls the menu directly and steps the host to
 * complete the scene change.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class PauseMenuTests
{
    public static TheoryData<string[], float, bool, bool, bool> Panels => new()
    {
        // operations in order, time scale, overlay, buttons, surrender confirmation
        { new[] { "Pause" }, 0f, true, true, false },
        { new[] { "Pause", "Resume" }, 1f, false, true, false },
        { new[] { "Pause", "Surender" }, 0f, true, false, true },
        { new[] { "Pause", "Surender", "NoSuren" }, 0f, true, true, false },
        // Resuming leaves an open surrender confirmation on.
        { new[] { "Pause", "Surender", "Resume" }, 1f, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Its_operations_set_time_and_panels(string[] calls, float scale, bool overlay, bool buttons, bool surrender)
    {
        using var f = new BattleFixture();
        var menu = f.World.Create("Pause").AddComponent<PauseMenu>();
        menu.PauseMenuO = f.World.Create("Overlay");
        menu.PauseMenuB = f.World.Create("Buttons");
        menu.SurrenderMenu = f.World.Create("Surrender");
        // All panels start closed, so the expected open ones were opened by the operations.
        foreach (var o in new[] { menu.PauseMenuO, menu.PauseMenuB, menu.SurrenderMenu }) o.SetActive(false);
        f.Step();

        // GetMethod finds public methods only, so a renamed or hidden operation makes this line
        // throw.
        foreach (var call in calls) typeof(PauseMenu).GetMethod(call)!.Invoke(menu, null);

        Assert.Equal(scale, f.World.Time.TimeScale);
        Assert.Equal(overlay, menu.PauseMenuO.ActiveSelf);
        Assert.Equal(buttons, menu.PauseMenuB.ActiveSelf);
        Assert.Equal(surrender, menu.SurrenderMenu.ActiveSelf);
    }
}

public class PauseMenuLeavingTests
{
    [Fact]
    public void Surrendering_from_the_paused_arena_runs_time_again_and_opens_the_menu_at_once()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        // The condition never holds, so the battle runs for the full 1.5 seconds.
        b.StepUntil(() => false, 1.5f);
        var menu = b.World.FindFirst<PauseMenu>()!;
        menu.Pause();
        menu.Surender();
        Assert.Equal(0f, b.World.Time.TimeScale);

        menu.OpenMainMenu();
        // Time must run again before the frame that switches scenes; otherwise the menu would open
        // frozen.
        Assert.Equal(1f, b.World.Time.TimeScale);
        b.Host.Step();

        Assert.Equal(PauseMenu.MainMenuScene, b.World.ActiveScene.Name);
        Assert.Null(b.World.FindFirst<GameManager>());
    }
}
