/*
 * Checks that loading the settings through Preference also refreshes the purchase history that
 * TokoJajan holds. MainMenu puts both components in one world, and files are stored before
 * LoadGame is called, since that call does the reading.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Data;

public class ShopHistoryTests
{
    private static (Preference Settings, TokoJajan Shop) MainMenu(GameFixture f)
    {
        var settings = f.World.Create("Settings").AddComponent<Preference>();
        var shop = f.Inventory().Object.AddComponent<TokoJajan>();
        f.Host.Step();
        return (settings, shop);
    }

    [Fact]
    public void Loading_the_settings_hands_the_shop_its_purchase_history_from_the_file()
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave { DailyLimitedItem = new List<FloatString> { new("Pelet", 3, 10) } });
        // Three entries go in with a null between them; the count of 2 below shows the null is
        // dropped and the settings' own "Pelet" entry stays out.
        f.Store.Save(TokoJajan.HistoryFile, new[] { new FloatString("Gacha:Kotak", 9, 0), null!, new FloatString("PadaHariIni", 2, 0) });
        var (settings, shop) = MainMenu(f);
        // Still empty after the host step, so the history below is the work of LoadGame.
        Assert.Empty(shop.fs);

        settings.LoadGame();

        Assert.Equal(9, shop.GetGachaHis("Gacha:Kotak"));
        Assert.Equal(2, shop.GetGachaHis("PadaHariIni"));
        Assert.Equal(2, shop.fs.Count);
    }

    [Fact]
    public void Without_a_history_file_the_settings_load_leaves_the_shops_history_as_it_is()
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave());
        var (settings, shop) = MainMenu(f);
        // Lives only in memory: it must survive the load, and no history file may appear because
        // of it.
        shop.fs.Add(new FloatString("Gacha:Kotak", 4, 0));

        settings.LoadGame();

        Assert.Equal(4, shop.GetGachaHis("Gacha:Kotak"));
        Assert.False(f.Exists(TokoJajan.HistoryFile));
    }
}
