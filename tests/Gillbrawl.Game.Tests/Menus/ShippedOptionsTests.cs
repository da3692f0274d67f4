/*
 * Drives the options of the shipped menu as a player would and checks what follows from them on
 * screen, across scene changes and after a restart. Start opens a host on the test's data folder
 * through ShippedMenu; HomeButtons opens a screen, and Setting finds a control in the settings
 * panel. Changes need time to take effect, so tests run frames or seconds between an action and
 * its check. Two tests measure allocations and therefore let everything settle first.
 */
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>The options of the shipped "Menu Awal", headless: language, the frame-rate overlay and a restart.</summary>
public sealed class ShippedOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test has its own folder and host. The
    /// name stays the same within a test, which lets a second Start find the saved options.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-options-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;

    public ShippedOptionsTests() => Start();

    private void Start()
    {
        _host = ShippedMenu.Open(_data);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    private StringTables Strings => _host.World.GetSystem<StringTables>()!;

    /// <summary>
    /// The name is a path below the settings panel. A wrong path or a missing component gives null
    /// and fails in the test that asked for it.
    /// </summary>
    private T Setting<T>(string name) where T : class =>
        _host.World.Find("Canvas Pengaturan")!.Transform.Find("Panel Pengaturan/" + name)!.Object.GetComponent<T>()!;

    /// <summary>Every shown localized label reads its entry in the selected language; returns how many were checked.</summary>
    private int AssertShownLabelsRead(string locale)
    {
        Assert.Equal(locale, Strings.SelectedLocale!.Code);
        int n = 0;
        // Labels whose text is hidden are skipped, so a screen must be open to be checked. The
        // label's path is in both compared pairs just to name the label when the check fails, and
        // the count lets callers rule out a pass with nothing checked.
        foreach (var l in _host.World.Scan<LocalizeText>())
        {
            if (!l.txt!.Object.ActiveInHierarchy) continue;
            Assert.True(Strings.GetTable(l.Table, locale)!.TryGet(l.Key, out var entry), l.Key);
            Assert.Equal((LabelRules.PathOf(l.txt.Object), entry), (LabelRules.PathOf(l.txt.Object), l.txt.Content));
            n++;
        }
        return n;
    }

    /// <summary>
    /// Index 0 is Indonesian and 1 English. The change is not finished when the value is set, so
    /// three seconds run before anyone reads a label.
    /// </summary>
    private void ChooseLanguage(int index)
    {
        Setting<Dropdown>("Bahasa").Value = index;
        _host.RunSeconds(3f);
    }

    [Fact]
    public void Choosing_english_retexts_the_home_the_settings_the_village_screen_and_the_fish_panel_and_indonesian_brings_them_back()
    {
        HomeButtons.Press(_host, "Pengaturan");
        ChooseLanguage(1);
        int shown = AssertShownLabelsRead("en-US");
        Assert.True(shown >= 20, shown + " labels");
        Assert.Equal(new[] { "Low", "Medium", "High" }, Setting<Dropdown>("Kualitas").Options);
        Assert.Equal("Settings", _host.World.Find("Canvas Pengaturan")!.Transform.Find("Panel Pengaturan/Tab/Title")!.Object.GetComponent<Text>()!.Content);

        // Each further screen is opened in turn while English is selected, because the label check
        // sees only what is shown. The waits give the screens time to open.
        Setting<Button>("Kembali").Press();
        HomeButtons.Press(_host, "Kampung");
        _host.RunSeconds(1.2f);
        var screen = _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung")!;
        Assert.Equal("Pick a stage", screen.Find("Kartu/Level")!.Object.GetComponent<Text>()!.Content);
        Assert.Equal("Tap a stage to see it.", screen.Find("Kartu/Deskripsi")!.Object.GetComponent<Text>()!.Content);
        Assert.True(AssertShownLabelsRead("en-US") >= 5);

        var menu = BattleKampung.instance!;
        menu.BattleBut[0].tombol!.Press();
        screen.Find("Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        _host.RunSeconds(1.1f);
        Assert.True(screen.Find("Pilih Ikan")!.Object.ActiveInHierarchy);
        AssertShownLabelsRead("en-US");
        Assert.Equal("Fight!", screen.Find("Pilih Ikan/Panel/Bertarung/Label")!.Object.GetComponent<Text>()!.Content);

        // Leaves the fish panel and then the village screen, so that the home buttons can be used
        // again for the way back to Indonesian.
        screen.Find("Pilih Ikan/Panel/Kembali")!.Object.GetComponent<Button>()!.Press();
        screen.Find("Header/Kembali")!.Object.GetComponent<Button>()!.Press();
        HomeButtons.Press(_host, "Pengaturan");
        ChooseLanguage(0);
        AssertShownLabelsRead("id");
        Assert.Equal(new[] { "Rendah", "Sedang", "Tinggi" }, Setting<Dropdown>("Kualitas").Options);
        Assert.Equal("Kembali", Setting<Button>("Kembali").GetComponentInChildren<Text>()!.Content);
    }

    private FPsCounter Counter()
    {
        var all = new List<FPsCounter>();
        // Inactive objects are included because a switched-off overlay is hidden, not gone. Those
        // destroyed or about to be are left out, since a copy on its way out may still be listed
        // after a scene load; exactly one must remain.
        _host.World.FindAll(all, includeInactive: true);
        return Assert.Single(all, c => !c.Object.IsDestroyed && !c.Object.DestroyRequested);
    }

    [Fact]
    public void The_overlay_follows_into_the_arena_and_back_off_hides_it_and_a_restart_keeps_language_overlay_and_volumes()
    {
        var counter = Counter();
        Assert.False(counter.Object.ActiveInHierarchy);

        HomeButtons.Press(_host, "Pengaturan");
        Setting<Toggle>("Tampilkan FPS").IsOn = true;
        _host.Step();
        Assert.True(counter.Object.ActiveInHierarchy);
        Assert.Matches("^[0-9]+ fps$", counter.tex!.Content);

        Assert.True(_host.World.LoadSceneNow("Arena Kampung"));
        _host.RunSeconds(1.5f);
        // It must be the very same object, so the overlay is carried over from scene to scene and
        // not made anew. The same holds after returning to the menu, whose scene must not leave a
        // second one.
        Assert.Same(counter, Counter());
        Assert.True(counter.Object.ActiveInHierarchy);
        Assert.Matches("^[0-9]+ fps$", counter.tex.Content);

        Assert.True(_host.World.LoadSceneNow("Menu Awal"));
        _host.RunSeconds(3.5f);
        Assert.Same(counter, Counter());
        Assert.True(counter.Object.ActiveInHierarchy);

        HomeButtons.Press(_host, "Pengaturan");
        Setting<Toggle>("Tampilkan FPS").IsOn = false;
        _host.Step();
        Assert.False(counter.Object.ActiveInHierarchy);
        Assert.True(_host.World.LoadSceneNow("Arena Kampung"));
        _host.RunSeconds(1f);
        Assert.False(Counter().Object.ActiveInHierarchy);
        Assert.True(_host.World.LoadSceneNow("Menu Awal"));
        // The loaded language is applied first (a change asked meanwhile is ignored).
        _host.RunSeconds(1.5f);

        // English, the overlay on and quieter music, then a new run over the same files.
        HomeButtons.Press(_host, "Pengaturan");
        Setting<Toggle>("Tampilkan FPS").IsOn = true;
        Setting<Slider>("Musik").Value = 0.4f;
        Setting<Slider>("Efek").Value = 0.6f;
        ChooseLanguage(1);
        // Only the host is disposed here. ShippedMenu.Close would also delete the data folder, and
        // the restart would find no saved options; the test's own Dispose closes the second host
        // later.
        _host.Dispose();
        Start();
        _host.RunSeconds(3f);

        Assert.Equal("en-US", Strings.SelectedLocale!.Code);
        Assert.True(Counter().Object.ActiveInHierarchy);
        var mixer = _host.World.GetSystem<AudioSystem>()!.Mixer;
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolume, out var music));
        Assert.True(mixer.GetFloat(AudioMixer.EffectsVolume, out var effects));
        // The mixer must hold the slider values themselves, 0.4 and 0.6, after they have gone
        // through the settings file.
        Assert.Equal((0.4f, 0.6f), (music, effects));
        AssertShownLabelsRead("en-US");
    }

    [Fact]
    public void Steady_menu_frames_with_every_localizer_the_widgets_and_the_overlay_on_allocate_nothing()
    {
        HomeButtons.Press(_host, "Pengaturan");
        Setting<Toggle>("Tampilkan FPS").IsOn = true;
        // Start-up, the language change and the opening of the village screen all allocate, so
        // they are run to their end before the count begins.
        _host.RunSeconds(1.5f);
        ChooseLanguage(1);
        HomeButtons.Press(_host, "Kampung");
        _host.RunSeconds(3f);
        Assert.True(Counter().Object.ActiveInHierarchy);
        int localizers = 0;
        // Hidden localizers count too. The minimum of 40 makes sure that the zero below is
        // measured with a full menu and not an almost empty one.
        foreach (var l in _host.World.Scan<LocalizeText>(includeInactive: true)) localizers++;
        Assert.True(localizers > 40, localizers + " localizers");

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Matches("^[0-9]+ fps$", Counter().tex!.Content);
    }

    [Fact]
    public void Steady_frames_of_the_open_settings_panel_with_the_overlay_on_allocate_nothing()
    {
        HomeButtons.Press(_host, "Pengaturan");
        Setting<Toggle>("Tampilkan FPS").IsOn = true;
        _host.RunSeconds(1.5f);
        ChooseLanguage(1);
        // As many labels again as later screens will bring: about 150 localizers in all.
        var canvas = _host.World.Find("Canvas Pengaturan")!.Transform;
        for (int i = 0; i < 130; i++)
        {
            var o = _host.World.Create("Label " + i, canvas);
            o.AddComponent<RectTransform>();
            var text = o.AddComponent<Text>();
            var l = o.AddComponent<LocalizeText>();
            (l.txt, l.Key) = (text, "Back");
        }
        // Gives the added labels time to start and take their text, which allocates, before the
        // 640 measured frames.
        _host.RunSeconds(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Long enough for every periodic step: refreshes, the counter, the settings' slow step.
        _host.Step(64 * 10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_title_card_shows_at_the_runs_first_menu_lets_clicks_through_fades_and_stays_away_after_a_battle()
    {
        var card = _host.World.Find("Canvas Judul")!;
        Assert.True(card.ActiveInHierarchy);
        // The card is still up here, so the settings opening proves that it does not block the
        // button.
        HomeButtons.Press(_host, "Pengaturan");
        Assert.True(_host.World.Find("Canvas Pengaturan")!.ActiveInHierarchy);
        _host.RunSeconds(2.5f);
        Assert.False(card.ActiveSelf);

        Assert.True(_host.World.LoadSceneNow("Arena Kampung"));
        _host.Step(2);
        Assert.True(_host.World.LoadSceneNow("Menu Awal"));
        _host.Step(2);
        // The reloaded scene has a new card object, so it is looked up again, with inactive ones
        // included because it should already be hidden. Starid must be true by then, which is what
        // tells a later menu from the run's first.
        var again = _host.World.FindFirst<HideWhenSame>(includeInactive: true)!;
        Assert.False(again.Object.ActiveSelf);
        Assert.True(again.sh!.Starid);
    }

    [Fact]
    public void The_language_chip_turns_from_coral_to_lagoon_with_english()
    {
        HomeButtons.Press(_host, "Pengaturan");
        _host.RunSeconds(1.5f);
        var chip = Setting<LangColor>("Bahasa Chip");
        // The chip's colour list follows the dropdown's order: entry 0 for Indonesian, entry 1 for
        // English.
        Assert.Equal(chip.cl[0], chip.gc!.Color);
        ChooseLanguage(1);
        Assert.Equal(chip.cl[1], chip.gc.Color);
        Assert.Equal("EN", chip.GetComponentInChildren<Text>()!.Content);
    }
}
