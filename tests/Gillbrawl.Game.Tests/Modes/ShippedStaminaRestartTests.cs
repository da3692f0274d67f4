using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>
/// Stamina, its refill minute, the "+2" break's day count and the battle counters across a quit,
/// on the shipped "Menu Awal": spent as the village screen spends them, the quit as the game
/// quits (every quit and destroy step), the next start with the clock moved on.
/// </summary>
public sealed class ShippedStaminaRestartTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-stamina-restart-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public ShippedStaminaRestartTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    private Transform Screen => _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung")!;

    private SceneObject FreeButton => Screen.Find("Header/Stamina/Gratis")!.Object;

    private BattleKampung ShowVillages()
    {
        if (!Screen.Object.ActiveInHierarchy) HomeButtons.Press(_host, "Kampung");
        _host.Step(2);
        return BattleKampung.instance!;
    }

    private void TakeBreak()
    {
        var free = FreeButton.GetComponent<Button>()!;
        Assert.True(free.IsInteractable, "the +2 button cannot be pressed");
        free.Press();
        _host.Step();
        _host.RunSeconds(5.5f);
        _host.Step(2);
    }

    // Stage 1 through the fish panel's "Bertarung!" (which spends), the arena, and back.
    private void Fight()
    {
        var menu = ShowVillages();
        menu.BattleBut[0].tombol!.Press();
        Screen.Find("Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        _host.Step(2);
        var panel = Screen.Find("Pilih Ikan")!.Object.GetComponent<BattleSelection>()!;
        Assert.True(panel.FightButton!.IsInteractable, "Bertarung! cannot be pressed at stamina " + menu.Hakku);
        panel.FightButton.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Arena Kampung", 300));
        _host.Step(30);
        FightBaten.instancess!.LoadScene(BattleSession.MenuScene);
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == BattleSession.MenuScene, 300));
        _host.RunSeconds(1f);
    }

    private void QuitAndStartAt(DateTime at)
    {
        _host.Dispose();
        _host = ShippedMenu.Open(_data);
        _host.Clock.Set(at);
        _host.Step();
    }

    // Minutes after noon of the next start; stamina and the refill minute (after noon) the clock's rule gives.
    [Theory]
    [InlineData(5, 0, 10)] // before the refill minute: nothing
    [InlineData(10, 1, 20)] // at it: one, and the next wait starts
    [InlineData(11, 5, 21)] // a minute or more late: the maximum
    public void A_spend_the_break_and_the_refill_minute_outlive_a_quit(int minutesLater, int stamina, int refillAfterNoon)
    {
        float noon = WorldCalculator.NowTime(ShippedMenu.Noon);
        var menu = ShowVillages();
        for (int i = 0; i < 5; i++) menu.ConsumeStamina();
        Assert.Equal((0, noon + 10), (menu.Hakku, menu.NextHakReload));
        TakeBreak();
        Assert.Equal(2, menu.Hakku);
        Assert.False(FreeButton.ActiveSelf);
        Fight();
        Fight();
        menu = ShowVillages();
        Assert.Equal((0, noon + 10), (menu.Hakku, menu.NextHakReload));
        var counters = JmlhPertarungan.Count.ToArray();
        Assert.True(counters[11] >= 2, "battles started today: " + counters[11]);
        var free = FreeButton.GetComponent<StaminaIklanGratis>()!;
        Assert.Equal(1, free.TakenToday());

        QuitAndStartAt(ShippedMenu.Noon.AddMinutes(minutesLater));
        menu = ShowVillages();
        Assert.Equal((stamina, noon + refillAfterNoon), (menu.Hakku, menu.NextHakReload));
        Assert.Equal(counters, JmlhPertarungan.LoadGame(_host.World).ToArray());
        Assert.Equal(1, FreeButton.GetComponent<StaminaIklanGratis>()!.TakenToday());
    }

    [Fact]
    public void The_day_s_breaks_once_taken_stay_taken_after_a_quit_and_the_next_game_day_gives_them_again()
    {
        var menu = ShowVillages();
        for (int i = 0; i < 5; i++) menu.ConsumeStamina();
        var free = FreeButton.GetComponent<StaminaIklanGratis>()!;
        int limit = free.JatahHarian;
        Assert.True(limit > 0);
        for (int i = 0; i < limit; i++)
        {
            Assert.True(_host.World.LoadSceneNow("Menu Awal"));
            _host.Step(2);
            menu = ShowVillages();
            while (menu.Hakku > 0) menu.ConsumeStamina();
            TakeBreak();
            Assert.Equal(2, menu.Hakku);
        }
        Assert.True(_host.World.LoadSceneNow("Menu Awal"));
        ShowVillages();
        Assert.False(FreeButton.ActiveSelf, "a break past the day's " + limit);

        QuitAndStartAt(ShippedMenu.Noon.AddHours(23));
        ShowVillages();
        Assert.False(FreeButton.ActiveSelf, "the day's breaks came back with a quit");
        Assert.Equal(limit, FreeButton.GetComponent<StaminaIklanGratis>()!.TakenToday());

        // The daily reset's day begins at the minute of the first start: noon.
        QuitAndStartAt(ShippedMenu.Noon.AddDays(1).AddMinutes(1));
        ShowVillages();
        Assert.True(FreeButton.ActiveSelf, "no break on a new game day");
        Assert.Equal(0, FreeButton.GetComponent<StaminaIklanGratis>()!.TakenToday());
        menu = BattleKampung.instance!;
        while (menu.Hakku > 0) menu.ConsumeStamina();
        TakeBreak();
        Assert.Equal(2, menu.Hakku);
    }
}
