/*
 * Pins down how stamina refills by the clock, how spending and adding are bounded, and how its
 * file is read, repaired and written. Most tests build a village menu in a fixture, set its
 * stamina or store a file, move the clock and then step, because the refill and the first reading
 * happen in a frame. Times are the minute numbers of WorldCalculator, and the file is three
 * floats: refill minute, current stamina, maximum. The last class starts the menu on a host with
 * no data folder.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class StaminaTests
{
    private static float Minute(DateTime t) => WorldCalculator.NowTime(t);

    /// <summary>
    /// The clock is set before Build, so the menu already sees this time while it is being built.
    /// </summary>
    private static VillageMenuFixture Menu(DateTime at)
    {
        var m = new VillageMenuFixture();
        m.F.Host.Clock.Set(at);
        return m.Build(new[] { VillageMenuFixture.Village("Kampung A", 3) });
    }

    // Stamina and refill minute before; the clock of two frames; stamina and the refill minute's distance from the last reading after.
    public static TheoryData<string, int, DateTime, DateTime, DateTime, int, float> Refills => new()
    {
        { "at the refill minute", 4, new(2026, 3, 10, 12, 10, 0), new(2026, 3, 10, 12, 9, 0), new(2026, 3, 10, 12, 10, 0), 5, 10f },
        { "a minute early", 3, new(2026, 3, 10, 12, 10, 0), new(2026, 3, 10, 12, 8, 0), new(2026, 3, 10, 12, 9, 0), 3, 1f },
        { "11 minutes after spending two", 3, new(2026, 3, 10, 12, 10, 0), new(2026, 3, 10, 12, 21, 0), new(2026, 3, 10, 12, 21, 0), 5, 10f },
        { "at the maximum nothing moves", 5, new(2026, 3, 10, 12, 10, 0), new(2026, 3, 10, 12, 30, 0), new(2026, 3, 10, 12, 40, 0), 5, -30f },
        // The clock falls back at the year's turn: the wait starts again instead of lasting months.
        { "across 31 Dec to 1 Jan", 3, new(2026, 12, 31, 23, 58, 0), new(2027, 1, 1, 0, 0, 0), new(2027, 1, 1, 0, 10, 0), 4, 10f },
        // ... and at a 31-day month's end.
        { "across 31 Jan to 1 Feb", 2, new(2026, 1, 31, 23, 55, 0), new(2026, 2, 1, 0, 1, 0), new(2026, 2, 1, 0, 11, 0), 3, 10f },
        { "fallen back, not yet due", 2, new(2026, 1, 31, 23, 55, 0), new(2026, 2, 1, 0, 1, 0), new(2026, 2, 1, 0, 5, 0), 2, 6f },
    };

    /// <summary>
    /// Traced for "fallen back, not yet due": the refill minute is 31 Jan 23:55, and the first
    /// frame at 00:01 finds the clock far behind it, so the wait restarts and ends at 00:11. The
    /// second frame at 00:05 adds nothing and leaves 6 minutes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refills))]
    public void The_clock_refills_stamina(string row, int stamina, DateTime refillAt, DateTime first, DateTime second, int expected, float refillAhead)
    {
        using var m = Menu(first);
        // Set after the build, since the menu's own start puts in 5 of 5 and refill minute 0 when
        // there is no file.
        m.Menu.Hakku = stamina;
        m.Menu.NextHakReload = Minute(refillAt);
        m.F.Host.Clock.Set(first);
        // Two frames are needed: the first may restart a wait after the clock fell back, and only
        // the second shows whether that new wait is kept. In "11 minutes after spending two" both
        // run at 12:21, which also shows that a late refill to the maximum isn't repeated.
        m.F.Host.Step();
        m.F.Host.Clock.Set(second);
        m.F.Host.Step();
        Assert.True(expected == m.Menu.Hakku, row + ": stamina " + m.Menu.Hakku);
        // At the maximum the old minute is left as it was, so the distance can be negative: 12:10
        // read at 12:40 gives -30.
        Assert.True(refillAhead == m.Menu.NextHakReload - Minute(second), row + ": refill " + (m.Menu.NextHakReload - Minute(second)));
    }

    [Fact]
    public void Spending_from_the_maximum_starts_the_wait_and_its_minute_refills_to_the_maximum_again()
    {
        var start = new DateTime(2026, 3, 10, 12, 0, 0);
        using var m = Menu(start);
        // Leaving the maximum is what starts a wait: spending at 12:00 sets the refill minute to
        // 12:10.
        m.Menu.ConsumeStamina();
        Assert.Equal((4, Minute(start) + 10), (m.Menu.Hakku, m.Menu.NextHakReload));
        m.F.Host.Step();
        Assert.Equal("10M ", m.Menu.KampungCD!.Content);
        m.F.Host.Clock.Set(start.AddSeconds(150)); // the clock counts whole minutes: 8 left
        m.F.Host.Step();
        Assert.Equal("8M ", m.Menu.KampungCD.Content);
        m.F.Host.Clock.Set(start);
        m.Menu.ConsumeStamina(); // below the maximum the minute stays
        Assert.Equal((3, Minute(start) + 10), (m.Menu.Hakku, m.Menu.NextHakReload));
        // Exactly on the minute counts as due and adds one, not the maximum. The next wait then
        // runs from 12:10 to 12:20, where the fifth point comes.
        m.F.Host.Clock.Set(start.AddMinutes(10));
        m.F.Host.Step();
        Assert.Equal((4, Minute(start) + 20), (m.Menu.Hakku, m.Menu.NextHakReload));
        m.F.Host.Clock.Set(start.AddMinutes(20));
        m.F.Host.Step();
        Assert.Equal(5, m.Menu.Hakku);
        m.F.Host.Step(); // the plate shows the count the frame began with
        Assert.Equal("5/5", m.Menu.Hak!.Content);
    }

    [Theory]
    [InlineData(5, true, 5)] // adding at the maximum
    [InlineData(2, true, 3)]
    [InlineData(0, false, 0)] // spending at 0
    [InlineData(1, false, 0)]
    public void Adding_and_spending_stay_within_0_and_the_maximum(int stamina, bool add, int expected)
    {
        using var m = Menu(VillageMenuFixture.Noon);
        m.Menu.Hakku = stamina;
        // No frame runs between this and the assertion, so the clock can't refill anything and
        // only the called method changes the count.
        m.Menu.NextHakReload = Minute(VillageMenuFixture.Noon) + 5;
        if (add) m.Menu.AddStamina();
        else m.Menu.ConsumeStamina();
        Assert.Equal(expected, m.Menu.Hakku);
    }

    [Fact]
    public void Stamina_is_written_only_when_the_menu_goes_as_refill_minute_current_and_maximum()
    {
        using var m = Menu(VillageMenuFixture.Noon);
        m.Menu.ConsumeStamina();
        m.F.Host.Step(5);
        // Neither spending nor five frames write the file, so a save in the update loop would fail
        // here.
        Assert.False(m.F.Exists(BattleKampung.FileName));
        // The restart takes the menu down, and that is the moment it saves.
        m.F.Restart();
        Assert.Equal(new[] { Minute(VillageMenuFixture.Noon) + 10, 4f, 5f }, m.F.Read<float[]>(BattleKampung.FileName));
    }

    [Theory]
    [InlineData(3.9f, 6.2f, 3, 6)]
    [InlineData(0.5f, 1.99f, 0, 1)]
    public void Stamina_is_read_back_cut_to_whole_numbers(float stamina, float max, int expectedStamina, int expectedMax)
    {
        using var f = new GameFixture();
        float refill = Minute(VillageMenuFixture.Noon) + 5.5f; // ahead of the clock: no refill in the first frame
        f.Store.Save(BattleKampung.FileName, new[] { refill, stamina, max });
        // Built without a frame, so that the clock can be set before the first one reads the file
        // and checks the refill.
        var m = new VillageMenuFixture(f).Build(new[] { VillageMenuFixture.Village("Kampung A", 3) }, step: false);
        f.Host.Clock.Set(VillageMenuFixture.Noon);
        f.Host.Step();
        // Stamina and maximum lose their fraction without rounding, 3.9 to 3 and 1.99 to 1, but
        // the refill minute keeps its half.
        Assert.Equal((expectedStamina, expectedMax, refill), (m.Menu.Hakku, m.Menu.HakPermainan, m.Menu.NextHakReload));
        Assert.Equal(expectedStamina + "/" + expectedMax, m.Menu.Hak!.Content);
    }

    [Fact]
    public void A_missing_or_empty_stamina_file_gives_five_of_five_and_refill_minute_0()
    {
        foreach (bool empty in new[] { false, true })
        {
            using var f = new GameFixture();
            // Written straight to disk, because the store would encode a value and never leave
            // zero bytes.
            if (empty) File.WriteAllBytes(f.DataFolder + BattleKampung.FileName, Array.Empty<byte>());
            var m = new VillageMenuFixture(f).Build(new[] { VillageMenuFixture.Village("Kampung A", 3) }, step: false);
            f.Host.Step();
            // Refill minute 0 is long past, yet nothing moves it, because stamina is at the
            // maximum.
            Assert.Equal((5, 5, 0f), (m.Menu.Hakku, m.Menu.HakPermainan, m.Menu.NextHakReload));
            // An empty file with no copy beside it counts as no file, so nothing is reported. With
            // a copy there is an incident, as the next test shows.
            Assert.Empty(f.Store.Incidents);
        }
    }

    [Fact]
    public void An_empty_stamina_file_beside_a_good_copy_is_replaced_by_the_copy_and_never_becomes_the_copy()
    {
        using var f = new GameFixture();
        float refill = Minute(VillageMenuFixture.Noon) + 5f; // ahead of the clock: no refill in the first frame
        var path = f.DataFolder + BattleKampung.FileName;
        // Two saves: the first one's bytes are the copy once the second is in place.
        f.Store.Save(BattleKampung.FileName, new[] { refill, 2f, 5f });
        f.Store.Save(BattleKampung.FileName, new[] { refill, 3f, 5f });
        // The live file held stamina 3 and the copy holds 2, so reading 2 below proves that the
        // copy was used.
        File.WriteAllBytes(path, Array.Empty<byte>());

        var m = new VillageMenuFixture(f).Build(new[] { VillageMenuFixture.Village("Kampung A", 3) }, step: false);
        f.Host.Clock.Set(VillageMenuFixture.Noon);
        f.Host.Step();

        Assert.Equal((2, 5, refill), (m.Menu.Hakku, m.Menu.HakPermainan, m.Menu.NextHakReload));
        Assert.Contains(f.Store.Incidents, i => i.Kind == SaveIncidentKind.Restored && i.Name == BattleKampung.FileName);
        // The empty file is kept under a damaged name: there must be exactly one, still with zero
        // bytes.
        Assert.Empty(File.ReadAllBytes(Assert.Single(Directory.GetFiles(f.DataFolder, "GameFileE.qev.damaged-*"))));

        // Spending below the maximum leaves the refill minute alone, so only the stamina differs
        // between the two files read below.
        m.Menu.ConsumeStamina();
        // Destroying the menu's object makes it save, and the frame after it lets the destroy step
        // run.
        f.World.Destroy(m.Menu.Object);
        f.Host.Step();

        // The save on leaving keeps the restored file as the copy: both decode, the copy holds the stamina read.
        Assert.Equal(new[] { refill, 1f, 5f }, f.Read<float[]>(BattleKampung.FileName));
        Assert.Equal(new[] { refill, 2f, 5f }, f.Read<float[]>(BattleKampung.FileName + SaveStore.BackupSuffix));
    }

    /// <summary>
    /// Values are in file order: refill minute, stamina, maximum. Each row spoils one rule. For
    /// example, 3e9 is finite but above the largest int, 2147483647, so it can't become a
    /// whole-number maximum.
    /// </summary>
    public static TheoryData<string, float[]> BadFiles => new()
    {
        { "NaN stamina", new[] { 0f, float.NaN, 5f } },
        { "infinite refill", new[] { float.PositiveInfinity, 3f, 5f } },
        { "maximum 0", new[] { 0f, 0f, 0f } },
        { "stamina above the maximum", new[] { 0f, 9f, 5f } },
        { "negative stamina", new[] { 0f, -1f, 5f } },
        { "negative refill minute", new[] { -5f, 3f, 5f } },
        { "huge maximum", new[] { 0f, 3f, 3e9f } },
        { "two values", new[] { 0f, 3f } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_stamina_file_with_unusable_values_is_set_aside_and_the_defaults_apply(string row, float[] values)
    {
        using var f = new GameFixture();
        // The store encodes these values properly, so the file decodes and only the check of the
        // values can reject it. It is saved once, so there is no copy to fall back on.
        f.Store.Save(BattleKampung.FileName, values);
        var m = new VillageMenuFixture(f).Build(new[] { VillageMenuFixture.Village("Kampung A", 3) }, step: false);
        f.Host.Clock.Set(VillageMenuFixture.Noon);
        f.Host.Step();
        Assert.True((5, 5) == (m.Menu.Hakku, m.Menu.HakPermainan), row);
        // The file has to leave its place, or the next start would meet the same values again.
        Assert.False(f.Exists(BattleKampung.FileName), row + ": the file was left in place");
        var incident = Assert.Single(f.Store.Incidents);
        Assert.Equal(SaveIncidentKind.SetAside, incident.Kind);
        Assert.Single(Directory.GetFiles(f.DataFolder, "GameFileE.qev.damaged-*"));
    }
}

public class VillageMenuWithoutDataFolderTests
{
    [Fact]
    public void Without_a_data_folder_the_menu_starts_on_its_defaults_with_one_error_each_and_writes_nothing()
    {
        using var log = Engine.Logging.Log.Capture();
        var host = new Engine.Hosting.EngineHost(new Engine.Hosting.HostOptions());
        var inventory = host.World.Create("Inventory").AddComponent<TavoInventory>();
        TavoInventory.instance = inventory; // published, as its start would
        var root = host.World.Create("Kampung");
        var menu = root.AddComponent<BattleKampung>();
        menu.Perdandingan = new[] { VillageMenuFixture.Village("Kampung A", 2) };
        // The second owner of a file: it keeps the village progress, which has its own error
        // below.
        root.AddComponent<AmankanKampung>().kampung = menu;
        for (int i = 0; i < 3; i++) host.Tick(Engine.Time.FrameTime.TicksPerSecond / 60);
        Assert.True(menu.Crited);
        Assert.Equal((5, 5), (menu.Hakku, menu.HakPermainan));
        host.Shutdown(); // quit and destroy steps: both owners would save here
        // Single covers the start, three frames and the shutdown, so an owner that reported again
        // when saving would fail.
        Assert.Single(log.Errors, e => e.Contains("stamina is neither read nor saved"));
        Assert.Single(log.Errors, e => e.Contains("progress is neither read nor saved"));
    }
}
