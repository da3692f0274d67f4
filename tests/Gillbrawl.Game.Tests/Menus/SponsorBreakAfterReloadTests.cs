/*
 * Runs the free-stamina offer on the shipped menu, on its first load and after further loads. Each
 * case opens a host on its own temporary folder and closes it in Dispose. The test spends stamina,
 * presses the button and waits out the sponsor break to be paid.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Menus;

// The advert system outlives a scene; the menu is made anew each time a battle goes back to it.
public sealed class SponsorBreakAfterReloadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-sponsor-reload-" + Guid.NewGuid().ToString("N"));
    private readonly Engine.Hosting.HeadlessHost _host;

    public SponsorBreakAfterReloadTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_free_stamina_break_opens_on_the_menu_loaded_again_and_pays_two(int menuLoads)
    {
        // Starts at 1 because the opened host counts as the first load: 1 reloads nothing, 3
        // reloads twice.
        for (int i = 1; i < menuLoads; i++)
        {
            Assert.True(_host.World.LoadSceneNow("Menu Awal"));
            _host.Step(2);
        }
        HomeButtons.Press(_host, "Kampung");
        _host.Step(3);
        var menu = _host.World.FindFirst<BattleKampung>()!;
        for (int i = 0; i < 3; i++) menu.ConsumeStamina();
        Assert.Equal(2, menu.Hakku);
        var free = _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung/Header/Stamina/Gratis")!.Object.GetComponent<Button>()!;
        Assert.True(free.IsInteractable, "the free-stamina button is not ready");
        free.Press();
        _host.Step();

        var panel = _host.World.FindFirst<Gillbrawl.Game.Menus.SponsorBreak>();
        Assert.True(panel != null && panel.Object.ActiveInHierarchy, "no sponsor break shown on menu load " + menuLoads);
        // Just past the five-second countdown; the reward then takes stamina from 2 to 4.
        _host.RunSeconds(5.5f);
        _host.Step(2);
        Assert.Equal(4, menu.Hakku);
    }
}
