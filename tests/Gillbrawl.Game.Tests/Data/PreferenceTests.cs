// Long file, on purpose: one class's behaviours with their shared fixture; the cases read as one table.
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Modes;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>
/// A setting can be seen in up to four places: the widget, the live record in Settings.pref, the
/// system it drives (mixer, window, string tables) and the saved file. The live record and the file
/// may differ until something saves, so tests that care about storage read the file again, often
/// after Restart, which destroys the component and thereby saves.
/// </summary>
public class PreferenceTests
{
    /// <summary>The settings component with every widget, bound the way the menu's designer binds them.</summary>
    private sealed class Panel
    {
        /// <summary>
        /// The null! fields are filled by Build, so a Panel is only usable when it comes from
        /// there.
        /// </summary>
        public Preference Settings = null!;
        public Slider Master = null!, Music = null!, Effects = null!;
        public Dropdown Rate = null!, Quality = null!, Language = null!;
        public Toggle Fps = null!, Damage = null!;
        public InputField NameField = null!;
        public Image Profile = null!;
        public FpsLimit Limit = null!;
        /// <summary>
        /// Counter carries the frame-rate overlay, and its ActiveSelf tells whether the overlay
        /// shows. Tiles is the parent of the avatar tiles inside Picker.
        /// </summary>
        public SceneObject Counter = null!, Picker = null!, Tiles = null!;
        /// <summary>
        /// Build pairs these by index with the names Avatar1 to Avatar3; tests compare them by
        /// reference, so each must stay a separate object.
        /// </summary>
        public readonly Picture[] Avatars = { Asset.Create<Picture>("a1"), Asset.Create<Picture>("a2"), Asset.Create<Picture>("a3") };
    }

    /// <summary>
    /// Adds the call by method name, as a designer's binding is stored, and the Dynamic argument
    /// hands over the event's own value. A wrong name would not fail to compile, which is why
    /// callers pass nameof.
    /// </summary>
    private static void Bind<T>(EventList<T> list, Component target, string method) =>
        list.Calls.Add(new EventCall { Target = target, Method = method, Arg = EventArgKind.Dynamic });

    /// <summary>Creates the panel (settings first, then the daily reset when asked) and runs its first frame.</summary>
    private static Panel Build(GameFixture f, bool bindVolumes = true, bool dailyReset = true, Action<Panel>? before = null)
    {
        // The order matters: widgets and bindings first, then the record, then the before
        // callback, then the optional daily reset, and only then the first frame. The daily reset
        // is what makes the settings load, so with dailyReset false they stay unloaded. With
        // bindVolumes false the sliders still exist but move nothing.
        var p = new Panel();
        var root = f.World.Create("Settings");
        var option = root.AddComponent<Option>();
        p.Limit = root.AddComponent<FpsLimit>();
        p.Counter = f.World.Create("Counter");
        // The counter sits on an object of its own, so switching the overlay off leaves the
        // settings object active.
        p.Limit.count = p.Counter.AddComponent<FPsCounter>();

        Slider NewSlider(string name, string method)
        {
            var s = f.World.Create(name, root.Transform).AddComponent<Slider>();
            if (bindVolumes) Bind(s.onValueChanged, option, method);
            return s;
        }
        p.Master = NewSlider("Master", nameof(Option.ChangeMaster));
        p.Music = NewSlider("Music", nameof(Option.ChangeMusic));
        p.Effects = NewSlider("Effects", nameof(Option.ChangeAudio));

        p.Settings = root.AddComponent<Preference>();
        p.Rate = f.World.Create("Rate", root.Transform).AddComponent<Dropdown>();
        // The text matters as well as the order: a saved cap such as "60" is matched against these
        // options and selects index 2.
        p.Rate.Options.AddRange(new[] { "24", "30", "60", "120" });
        Bind(p.Rate.onValueChanged, p.Limit, nameof(FpsLimit.Change));
        p.Quality = f.World.Create("Quality", root.Transform).AddComponent<Dropdown>();
        p.Quality.Options.AddRange(WindowSystem.QualityNames);
        Bind(p.Quality.onValueChanged, p.Settings, nameof(Preference.SetQualityLevel));
        p.Language = f.World.Create("Language", root.Transform).AddComponent<Dropdown>();
        // The index in this list is what ChangeLocate receives and the record keeps: 0 is
        // Indonesian, 1 is English.
        p.Language.Options.AddRange(new[] { "Indonesian (id)", "English (United States) (en-US)" });
        Bind(p.Language.onValueChanged, p.Settings, nameof(Preference.ChangeLocate));
        p.Fps = f.World.Create("Fps", root.Transform).AddComponent<Toggle>();
        Bind(p.Fps.onValueChanged, p.Limit, nameof(FpsLimit.FPSCounter));
        p.Damage = f.World.Create("Damage", root.Transform).AddComponent<Toggle>();
        Bind(p.Damage.onValueChanged, p.Settings, nameof(Preference.SetStatDebug));
        // As in the menu: both toggles start off, like the record's flags.
        p.Fps.SetIsOnWithoutNotify(false);
        p.Damage.SetIsOnWithoutNotify(false);
        p.NameField = f.World.Create("Name", root.Transform).AddComponent<InputField>();
        Bind(p.NameField.onValueChanged, p.Settings, nameof(Preference.ChangeName));
        p.Profile = f.World.Create("Profile", root.Transform).AddComponent<Image>();
        p.Picker = f.World.Create("Picker", root.Transform);
        p.Tiles = f.World.Create("Tiles", p.Picker.Transform);

        // A template for one avatar tile, made directly and not through the world. It needs both
        // the Image that shows the avatar and the AvatarSelector that picks it.
        var tile = new SceneObject("Avatar Tile");
        tile.AddComponent<Image>();
        tile.AddComponent<AvatarSelector>();

        var s = p.Settings;
        (s.mas, s.mus, s.sfx, s.dd, s.QS, s.LS, s.FPSCounter, s.DMGCounter, s.inpt, s.imaji) =
            (p.Master, p.Music, p.Effects, p.Rate, p.Quality, p.Language, p.Fps, p.Damage, p.NameField, p.Profile);
        s.skilet = p.Picker;
        s.pos = p.Tiles.Transform;
        s.obje = tile;
        s.ava = new List<Avatar>
        {
            new() { Name = "Avatar1", Sprite = p.Avatars[0] },
            new() { Name = "Avatar2", Sprite = p.Avatars[1] },
            new() { Name = "Avatar3", Sprite = p.Avatars[2] },
        };
        // The record a first start will write. Its stock list is empty but not null, and the
        // first-start test checks that it is still not null in the file.
        s.pref = new PreferenceSave { DailyLimitedItem = new List<FloatString>() };
        // Runs before the first frame, so objects created here already exist when the loaded
        // record is handed out.
        before?.Invoke(p);
        if (dailyReset)
        {
            // Same day: the daily reset only loads the settings here and leaves the shop's stock.
            DailyKit.WriteSameDay(f);
            DailyKit.Add(f.World);
        }
        f.Host.Step();
        return p;
    }

    /// <summary>
    /// Reads the stored file afresh, so the result is separate from the live record and shows only
    /// what has been saved.
    /// </summary>
    private static PreferenceSave ReadFile(GameFixture f) => f.Read<PreferenceSave>(Preference.FileName);

    /// <summary>
    /// Fails the test when the mixer does not know the name, so a missing parameter cannot pass for
    /// a volume of 0.
    /// </summary>
    private static float MixerValue(GameFixture f, string name)
    {
        Assert.True(f.World.GetSystem<AudioSystem>()!.Mixer.GetFloat(name, out var v));
        return v;
    }

    [Fact]
    public void The_first_start_writes_the_designers_record_and_publishes_it()
    {
        using var f = new GameFixture();

        var p = Build(f);

        // The static references must point at the very objects in use. A copy in prefs would let
        // code that reads it drift from the record the component saves.
        Assert.Same(p.Settings, Preference.Setingan);
        Assert.Same(p.Settings.pref, Preference.prefs);
        var stored = ReadFile(f);
        Assert.Equal(("Pelindor", "Avatar1", "Kampung Citarung", "60"), (stored.Name, stored.Icon, stored.LastKampung, stored.FPSLimit));
        Assert.Equal((1f, 1f, 1f), (stored.MasterVolume, stored.MusicVolume, stored.SFXVolume));
        Assert.Equal(1, stored.TowerData.ReachedLevel);
        Assert.Null(stored.TowerData.BattleDatas);
        Assert.NotNull(stored.DailyLimitedItem);
        Assert.False(p.Counter.ActiveSelf); // the overlay is turned off
        Assert.False(p.Settings.pref.Counter);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// The first LoadGame returns null because there is no file, but it leaves one behind, so the
    /// second call already finds a record. The daily reset is left out because it would load before
    /// the test could.
    /// </summary>
    [Fact]
    public void LoadGame_returns_nothing_without_a_file_and_the_record_when_there_is_one()
    {
        using var f = new GameFixture();
        var p = Build(f, dailyReset: false);
        Assert.Null(Preference.prefs);
        Assert.False(f.Exists(Preference.FileName));

        Assert.Null(p.Settings.LoadGame());
        var loaded = p.Settings.LoadGame();

        Assert.NotNull(loaded);
        Assert.Same(loaded, p.Settings.pref);
        Assert.Same(loaded, Preference.prefs);
    }

    /// <summary>
    /// The sliders take the loaded values in both rows; only the binding to Option carries them on
    /// to the mixer. Without it the mixer stays at 1 although the sliders show 0.2, 0.4 and 0.6.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, 0.4f, 0.6f)]
    [InlineData(false, 1f, 1f, 1f)] // unbound sliders: the record alone does not reach the mixer
    public void A_loaded_file_pushes_its_volumes_into_the_mixer_through_the_sliders(bool bound, float master, float music, float effects)
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave { MasterVolume = 0.2f, MusicVolume = 0.4f, SFXVolume = 0.6f });

        var p = Build(f, bindVolumes: bound);

        Assert.Equal((0.2f, 0.4f, 0.6f), (p.Master.Value, p.Music.Value, p.Effects.Value));
        Assert.Equal(master, MixerValue(f, AudioMixer.MasterVolume));
        Assert.Equal(music, MixerValue(f, AudioMixer.MusicVolume));
        Assert.Equal(effects, MixerValue(f, AudioMixer.EffectsVolume));
    }

    [Fact]
    public void Moving_a_volume_slider_reaches_the_mixer_and_the_record()
    {
        using var f = new GameFixture();
        var p = Build(f);

        p.Music.Value = 0.35f;

        Assert.Equal(0.35f, MixerValue(f, AudioMixer.MusicVolume));
        Assert.Equal(0.35f, p.Settings.pref.MusicVolume);
    }

    /// <summary>
    /// The "24" row covers a trap: the list already stands at index 0, so selecting that option
    /// moves nothing, and the cap must be set all the same.
    /// </summary>
    [Theory]
    [InlineData("24", 0, 24, 0, "24")]
    [InlineData("30", 1, 30, 0, "30")]
    [InlineData("120", 3, 120, 0, "120")]
    [InlineData("75", 0, 50, 1, "50")] // no such option: the rate, vertical sync and the list stay, the rate in force is stored
    [InlineData("", 0, 50, 1, "50")]
    public void The_saved_frame_rate_text_selects_its_option_and_sets_the_cap(string saved, int option, int rate, int vsync, string stored)
    {
        using var f = new GameFixture();
        // A rate of 50 is not among the options and vertical sync starts at 1, so an untouched
        // window can be told from one that a selected option has set.
        f.Host.Window.TargetFrameRate = 50;
        f.Host.Window.VSyncCount = 1;
        f.Store.Save(Preference.FileName, new PreferenceSave { FPSLimit = saved });

        var p = Build(f);

        Assert.Equal(option, p.Rate.Value);
        Assert.Equal((rate, vsync), (f.Host.Window.TargetFrameRate, f.Host.Window.VSyncCount));
        Assert.Equal(stored, p.Settings.pref.FPSLimit);
        Assert.Equal(stored, ReadFile(f).FPSLimit);
    }

    [Fact]
    public void Picking_a_rate_in_the_list_sets_the_cap_and_saves_it()
    {
        using var f = new GameFixture();
        var p = Build(f);

        // Setting Value raises the bound event, which leads to FpsLimit.Change. The file is read
        // without a save or restart in between, so the pick itself must write it.
        p.Rate.Value = 3;

        Assert.Equal(120, f.Host.Window.TargetFrameRate);
        Assert.Equal("120", ReadFile(f).FPSLimit);
    }

    [Fact]
    public void A_loaded_record_reaches_the_tower_the_quality_the_profile_the_toggles_and_the_shop()
    {
        using var f = new GameFixture();
        var stock = new List<FloatString> { new("Pelet", 3, 10) };
        f.Store.Save(Preference.FileName, new PreferenceSave
        {
            Name = "Sari", Icon = "Avatar2", QualitySetingsLast = 1, Counter = true, StatsDebug = true,
            TowerData = new ChampionTowerData { ReachedLevel = 7 }, DailyLimitedItem = stock,
        });
        // Assigned in the callback, which Build runs before it returns, so both are set by the
        // time they are read below.
        ChampionTower tower = null!;
        TokoJajan shop = null!;

        var p = Build(f, before: _ =>
        {
            tower = f.World.Create("Tower").AddComponent<ChampionTower>();
            shop = f.World.Create("Shop").AddComponent<TokoJajan>();
        });

        Assert.True(tower.Loaded);
        // The tower works on the record's own TowerData and not on a copy, so progress made there
        // is part of the next save.
        Assert.Same(p.Settings.pref.TowerData, tower.ctd);
        Assert.Equal(7, tower.ctd.ReachedLevel);
        Assert.Equal(1, f.World.GetSystem<WindowSystem>()!.QualityLevel);
        Assert.Equal(1, p.Quality.Value);
        Assert.Same(p.Avatars[1], p.Profile.Sprite);
        Assert.Equal("Sari", p.NameField.Text);
        Assert.True(p.Fps.IsOn);
        Assert.True(p.Counter.ActiveSelf);
        Assert.True(p.Damage.IsOn);
        Assert.Equal("Pelet", Assert.Single(shop.LoadGame()!).str);
    }

    [Fact]
    public void Changing_the_quality_applies_it_and_saves_it()
    {
        using var f = new GameFixture();
        var p = Build(f);

        // Going to 2 first makes the step to 0 a real change wherever the list stood, and shows
        // that the last choice wins.
        p.Quality.Value = 2;
        p.Quality.Value = 0;

        Assert.Equal(0, f.World.GetSystem<WindowSystem>()!.QualityLevel);
        Assert.Equal(0, ReadFile(f).QualitySetingsLast);
    }

    // ---- language ----------------------------------------------------------------------------

    private static GameFixture WithTwoLanguages()
    {
        // Writing one en-US table gives the game a second language, so index 1 exists and 2 is the
        // first index out of range. The caller owns the fixture and must dispose it.
        var f = new GameFixture();
        f.WriteStrings("en-US", new[] { ("GillbrawlMain", "Duit:Koin", "Coin") });
        return f;
    }

    private static StringTables Strings(GameFixture f) => f.World.GetSystem<StringTables>()!;

    [Fact]
    public void The_loaded_language_is_applied_a_second_after_the_first_physics_step()
    {
        using var f = WithTwoLanguages();
        f.Store.Save(Preference.FileName, new PreferenceSave { LastLanguage = 1 });

        var p = Build(f);
        f.Host.Step(2);
        // The active flag marks a change that is still waiting: it is true while the old language
        // is in force and falls back to false once the new one is applied.
        Assert.True(p.Settings.active);
        Assert.Equal(0, Strings(f).SelectedLocaleIndex);

        f.Host.RunSeconds(1.1f);

        Assert.Equal(1, Strings(f).SelectedLocaleIndex);
        Assert.Equal(1, p.Settings.pref.LastLanguage);
        Assert.False(p.Settings.active);
    }

    /// <summary>
    /// The second call comes at 0.5 seconds, while the first is still waiting, and is dropped, not
    /// queued: even two seconds later the language is 1, in the game and in the record.
    /// </summary>
    [Fact]
    public void A_second_language_change_within_a_second_is_ignored()
    {
        using var f = WithTwoLanguages();
        var p = Build(f);

        p.Settings.ChangeLocate(1);
        f.Host.RunSeconds(0.5f);
        p.Settings.ChangeLocate(0);
        f.Host.RunSeconds(2f);

        Assert.Equal(1, Strings(f).SelectedLocaleIndex);
        Assert.Equal(1, ReadFileAfterSave(f, p).LastLanguage);
    }

    /// <summary>
    /// Saves by hand first, so the file shows the live record whether or not the change under test
    /// wrote it.
    /// </summary>
    private static PreferenceSave ReadFileAfterSave(GameFixture f, Panel p)
    {
        p.Settings.SaveGame();
        return ReadFile(f);
    }

    /// <summary>
    /// 2 is just past the end of the two languages and -1 just before the start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_language_outside_the_list_changes_nothing_and_does_not_block_the_next_change(int index)
    {
        using var f = WithTwoLanguages();
        var p = Build(f);

        p.Settings.ChangeLocate(index);
        f.Host.RunSeconds(1.2f);

        // If a refused index left the flag set, the next change would be taken for a second one
        // within the wait and be ignored, so the test goes on to make a valid change.
        Assert.False(p.Settings.active);
        Assert.Equal(0, Strings(f).SelectedLocaleIndex);
        Assert.Equal(0, p.Settings.pref.LastLanguage);
        Assert.Contains(f.Log.Errors, e => e.Contains("no language at index " + index));

        p.Settings.ChangeLocate(1);
        f.Host.RunSeconds(1.2f);
        Assert.Equal(1, Strings(f).SelectedLocaleIndex);
    }

    // ---- the file ------------------------------------------------------------------------------

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_defaults_are_written()
    {
        using var f = new GameFixture();
        // A list of numbers under the settings' file name stands for damage: it was stored
        // properly but does not have the shape of a settings record.
        f.Store.Save(Preference.FileName, new List<int> { 3 });

        var p = Build(f);

        Assert.Single(Directory.GetFiles(f.DataFolder, "PlayerSettings.Sorvane.damaged-*"));
        Assert.Contains(f.Log.Errors, e => e.Contains(Preference.FileName));
        Assert.Equal("Pelindor", ReadFile(f).Name);
        Assert.Same(p.Settings.pref, Preference.prefs);
    }

    /// <summary>
    /// The toggle is flipped after the name is typed and the file still holds the old name, so
    /// neither change saves at once. Both rely on the save made when Restart destroys the
    /// component.
    /// </summary>
    [Fact]
    public void Changes_reach_the_file_when_the_component_is_destroyed()
    {
        using var f = new GameFixture();
        var p = Build(f);
        p.NameField.Text = "Bima";
        p.Damage.IsOn = true;
        Assert.Equal("Pelindor", ReadFile(f).Name); // the name field does not save

        f.Restart();

        var stored = ReadFile(f);
        Assert.Equal(("Bima", true), (stored.Name, stored.StatsDebug));
    }

    // ---- values the game cannot use, and runs that are not the player -------------------------

    public static TheoryData<string, PreferenceSave, Func<PreferenceSave, float>, float> UnusableValues => new()
    {
        // case, the file's record, the field, the value the game goes on with (the window's level is High)
        { "music volume 1e9", new PreferenceSave { MusicVolume = 1e9f }, r => r.MusicVolume, 1f },
        { "master volume below 0", new PreferenceSave { MasterVolume = -3f }, r => r.MasterVolume, 0f },
        { "effects volume not a number", new PreferenceSave { SFXVolume = float.NaN }, r => r.SFXVolume, 1f },
        { "music volume infinite", new PreferenceSave { MusicVolume = float.PositiveInfinity }, r => r.MusicVolume, 1f },
        { "quality 99", new PreferenceSave { QualitySetingsLast = 99 }, r => r.QualitySetingsLast, 2f },
        { "quality -1", new PreferenceSave { QualitySetingsLast = -1 }, r => r.QualitySetingsLast, 2f },
        { "language 999", new PreferenceSave { LastLanguage = 999 }, r => r.LastLanguage, 0f },
        { "language -5", new PreferenceSave { LastLanguage = -5 }, r => r.LastLanguage, 0f },
    };

    /// <summary>
    /// Out-of-range volumes go to the nearest end, so 1e9 becomes 1 and -3 becomes 0, while one
    /// that is not a number becomes 1. A bad quality falls back to the window's own level, 2, and a
    /// bad language to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void A_value_the_game_cannot_use_is_saved_back_as_the_value_it_goes_on_with(string @case, PreferenceSave file, Func<PreferenceSave, float> field, float used)
    {
        using var f = WithTwoLanguages();
        file.DailyLimitedItem = new List<FloatString>();
        f.Store.Save(Preference.FileName, file);

        var p = Build(f);
        f.Host.RunSeconds(1.2f); // the language change has run
        p.Settings.SaveGame();

        // Plain == inside Assert.True lets the message name the case. A NaN left in the record
        // equals nothing, so it would fail here too.
        Assert.True(used == field(p.Settings.pref), @case + ": the live record holds " + field(p.Settings.pref));
        Assert.True(used == field(ReadFile(f)), @case + ": the file holds " + field(ReadFile(f)));
        Assert.Single(f.Log.Warnings, w => w.Contains("held values the game cannot use"));

        // The next start finds nothing to mend and no error to repeat.
        f.Restart();
        // The log outlives the restart, so still finding a single warning proves that the second
        // start added none. That holds only if the mended value really reached the file.
        Build(f);
        f.Host.RunSeconds(1.2f);
        Assert.Single(f.Log.Warnings, w => w.Contains("held values the game cannot use"));
        Assert.DoesNotContain(f.Log.Errors, e => e.Contains("does not exist") || e.Contains("no language at index"));
    }

    /// <summary>
    /// The refused level must leave all three places at 1: the window, the live record and the
    /// file. Storing 7 would make the next start mend it again.
    /// </summary>
    [Fact]
    public void A_quality_level_the_window_refuses_is_not_stored()
    {
        using var f = new GameFixture();
        var p = Build(f);
        p.Quality.Value = 1;

        p.Settings.SetQualityLevel(7);

        Assert.Equal(1, f.World.GetSystem<WindowSystem>()!.QualityLevel);
        Assert.Equal(1, p.Settings.pref.QualitySetingsLast);
        Assert.Equal(1, ReadFile(f).QualitySetingsLast);
    }

    /// <summary>
    /// The counterpart of the test with a window at 50: there the rate in force was stored, here
    /// the rate in force is 0, which means no limit, so "60" is stored in its place.
    /// </summary>
    [Theory]
    [InlineData("75", "60")] // the list offers none of these: the first start's cap
    [InlineData("", "60")]
    [InlineData("0", "60")]
    [InlineData("30", "30")] // an offered cap is set, so it is in force and stored
    public void An_unlimited_frame_rate_is_never_stored_as_the_cap(string saved, string stored)
    {
        using var f = new GameFixture();
        f.Host.Window.TargetFrameRate = 0;
        f.Store.Save(Preference.FileName, new PreferenceSave { FPSLimit = saved });

        var p = Build(f);
        // An index outside the list selects no option, so this takes the path that stores the rate
        // in force a second time, now after loading.
        p.Limit.Change(-1);

        Assert.Equal(stored, p.Settings.pref.FPSLimit);
        Assert.Equal(stored, ReadFile(f).FPSLimit);
    }

    /// <summary>
    /// The record has two halves here: the player's choices, which must come back from the file
    /// unchanged, and the game's state, such as the tower level and the last kampung, which must be
    /// saved as the run left it.
    /// </summary>
    [Fact]
    public void A_run_that_keeps_the_players_choices_writes_them_back_as_found_and_saves_the_game_state()
    {
        using var f = WithTwoLanguages();
        var file = new PreferenceSave
        {
            Name = "Sari", Icon = "Avatar2", MasterVolume = 0.3f, MusicVolume = 0.4f, SFXVolume = 0.5f, LastLanguage = 1,
            QualitySetingsLast = 1, FPSLimit = "30", StatsDebug = true, Counter = true,
            TowerData = new ChampionTowerData { ReachedLevel = 3 }, DailyLimitedItem = new List<FloatString>(),
        };
        f.Store.Save(Preference.FileName, file);
        // Must come before Build, because the choices to keep are those found when the file is
        // loaded.
        Preference.KeepPlayerChoices(f.World);
        f.Host.Window.TargetFrameRate = 0;

        var p = Build(f);
        f.Host.RunSeconds(1.2f);
        // A script plays through the options and the tower.
        p.Music.Value = 0.9f;
        p.Rate.Value = 3;
        p.Quality.Value = 0;
        p.Settings.ChangeLocate(0);
        p.NameField.Text = "Bot";
        p.Fps.IsOn = false;
        p.Settings.pref.TowerData.ReachedLevel = 4;
        p.Settings.pref.LastKampung = "Kampung B";
        f.Host.RunSeconds(1.2f);
        // The live record does follow the script, so the run behaves normally; the player's
        // choices are put back only in what is written.
        Assert.Equal((0.9f, "120", "Bot"), (p.Settings.pref.MusicVolume, p.Settings.pref.FPSLimit, p.Settings.pref.Name));
        f.Restart();

        var stored = ReadFile(f);
        // TakePlayerChoices copies only the choices into an empty record. Doing so for the stored
        // and the first file leaves out the game state, which differs on purpose and is checked by
        // itself below.
        var choices = new PreferenceSave();
        choices.TakePlayerChoices(stored);
        var expected = new PreferenceSave();
        expected.TakePlayerChoices(file);
        Assert.Equivalent(expected, choices);
        Assert.Equal((4, "Kampung B"), (stored.TowerData.ReachedLevel, stored.LastKampung));

        // The next run is the player's own again: its choices are saved.
        var q = Build(f);
        // KeepPlayerChoices is not called again after the restart, so this shows that it covers
        // one run and does not linger to discard the player's next changes.
        q.Music.Value = 0.7f;
        f.Restart();
        Assert.Equal(0.7f, ReadFile(f).MusicVolume);
    }

    /// <summary>
    /// With no file to begin with there is nothing to write back, so the run's volume of 0.2 is
    /// kept. The window has no limit, and still "60" is stored.
    /// </summary>
    [Fact]
    public void A_scripted_first_start_has_no_players_choices_to_keep_so_its_own_are_saved_but_never_an_unlimited_cap()
    {
        using var f = new GameFixture();
        Preference.KeepPlayerChoices(f.World);
        f.Host.Window.TargetFrameRate = 0;

        var p = Build(f);
        p.Master.Value = 0.2f;
        p.Limit.Change(-1);
        f.Restart();

        var stored = ReadFile(f);
        Assert.Equal((0.2f, "60"), (stored.MasterVolume, stored.FPSLimit));
    }

    // ---- the name ------------------------------------------------------------------------------

    private const string Fish = "\U0001F41F";
    /// <summary>
    /// Fifteen characters, counting the space at the end, so the next one added is the 16th and the
    /// last that fits.
    /// </summary>
    private const string Fifteen = "Pelindor Sakti ";

    /// <summary>
    /// The limit of 16 counts characters as a reader sees them, not UTF-16 units. A fish takes two
    /// units, so fifteen characters and a fish make 17 units and still fit. A letter with its
    /// combining accent counts once: in the last row the accented e is the 16th letter and keeps
    /// its accent, and the x after it is cut. Control characters are removed and the text behind
    /// them stays.
    /// </summary>
    public static TheoryData<string, string, string> Names => new()
    {
        // case, name given, name kept
        { "plain", "Sari", "Sari" },
        { "exactly 16", Fifteen + "X", Fifteen + "X" },
        { "17 is cut to 16", Fifteen + "XY", Fifteen + "X" },
        { "a fish as the 16th character", Fifteen + Fish, Fifteen + Fish },
        { "a fish as the 17th character goes whole", Fifteen + "X" + Fish, Fifteen + "X" },
        { "a fish across 16 units is kept whole", Fifteen + Fish + "X", Fifteen + Fish },
        { "newline", "Bi\nma", "Bima" },
        { "NUL", "Bima\0Sakti", "BimaSakti" },
        { "tab", "\tBima", "Bima" },
        { "combining marks count with their letter", "Re\u0301ne\u0301e Ame\u0301lie Ze\u0301", "Re\u0301ne\u0301e Ame\u0301lie Ze\u0301" },
        { "an accent past 16 units stays on the 16th letter", Fifteen + "e\u0301", Fifteen + "e\u0301" },
        { "the cut falls after a letter's accent", "Rene\u0301e Ame\u0301lie Loe\u0301x", "Rene\u0301e Ame\u0301lie Loe\u0301" },
    };

    /// <summary>
    /// The field is checked too, because a field showing the uncut name would disagree with the
    /// record that gets saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_from_the_settings_file_is_held_to_the_name_rule_in_the_record_the_field_and_the_next_save(string @case, string stored, string kept)
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave { Name = stored });

        var p = Build(f);

        Assert.True(kept == p.Settings.pref.Name, @case + ": record holds " + p.Settings.pref.Name);
        Assert.Equal(kept, p.NameField.Text);
        f.Restart();
        Assert.Equal(kept, ReadFile(f).Name);
    }

    /// <summary>
    /// Calls the method directly, so the rule is shown to live in ChangeName and not only in the
    /// input field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void ChangeName_holds_a_name_to_the_same_rule(string @case, string given, string kept)
    {
        using var f = new GameFixture();
        var p = Build(f);

        p.Settings.ChangeName(given);

        Assert.True(kept == p.Settings.pref.Name, @case + ": record holds " + p.Settings.pref.Name);
    }

    [Fact]
    public void Esc_in_the_name_field_gives_the_record_back_its_old_name()
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave { Name = "Sari" });
        var p = Build(f);
        p.NameField.ActivateInputField();
        Assert.True(p.NameField.IsFocused);
        // The record follows each typed character, so it holds "Sarita" before Esc is pressed; the
        // typed newline does not become part of the name.
        f.Host.Input.Type("ta\n");
        f.Host.Step();
        Assert.Equal("Sarita", p.Settings.pref.Name);

        // The key stays down for exactly one step, so that frame sees the press. Cancelling has to
        // send the old text through to the record as well, or the next save would store "Sarita".
        f.Host.Input.Press(Gillbrawl.Engine.Input.Key.Escape);
        f.Host.Step();
        f.Host.Input.Release(Gillbrawl.Engine.Input.Key.Escape);

        Assert.False(p.NameField.IsFocused);
        Assert.Equal("Sari", p.Settings.pref.Name);
        f.Restart();
        Assert.Equal("Sari", ReadFile(f).Name);
    }

    /// <summary>
    /// Until a load is tried, the component holds the designer's record. Writing it would replace
    /// the player's file, so neither the explicit SaveGame nor the save on destruction in Restart
    /// may touch it.
    /// </summary>
    [Fact]
    public void Nothing_is_written_before_a_load_was_attempted()
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave { Name = "Sari" });
        var p = Build(f, dailyReset: false);
        p.Settings.ChangeName("Designer");
        p.Settings.SaveGame();

        f.Restart();

        Assert.Equal("Sari", ReadFile(f).Name);
    }

    /// <summary>
    /// No file may appear either: without the settings component there is no record to write.
    /// </summary>
    [Fact]
    public void A_daily_reset_without_a_settings_component_says_what_is_missing()
    {
        using var f = new GameFixture();
        f.World.Create("Daily").AddComponent<DailyMission>();
        f.Host.Step();

        Assert.Contains(f.Log.Errors, e => e.Contains("Preference"));
        Assert.False(f.Exists(Preference.FileName));
    }

    /// <summary>
    /// Buying under a known label raises the count of its entry, so two X and one Y give two
    /// entries in the order first bought. A label never bought counts as 0, not as an error.
    /// </summary>
    [Fact]
    public void Special_purchases_are_counted_per_label()
    {
        var record = new PreferenceSave();
        record.AddBuyList("X");
        record.AddBuyList("X");
        record.AddBuyList("Y");

        Assert.Equal(new[] { ("X", 2, 0f), ("Y", 1, 0f) }, record.BuyedSpecia.Select(b => (b.str, b.Iv, b.Fl)));
        Assert.Equal(2, record.GetBuyAmount("X"));
        Assert.Equal(0, record.GetBuyAmount("never"));
    }

    // ---- avatars and the slow step ---------------------------------------------------------------

    [Fact]
    public void Avatar_tiles_show_the_avatars_in_order_and_a_tile_picks_its_avatar()
    {
        using var f = new GameFixture();
        var p = Build(f);
        // Opened by hand, so that the closed picker at the end can only be the work of Select.
        p.Picker.SetActive(true);

        var tiles = p.Tiles.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(p.Avatars, tiles.Select(t => t.GetComponent<Image>()!.Sprite));

        tiles[2].GetComponent<AvatarSelector>()!.Select();

        Assert.Equal("Avatar3", p.Settings.pref.Icon);
        Assert.Same(p.Avatars[2], p.Profile.Sprite);
        Assert.False(p.Picker.ActiveSelf);
    }

    /// <summary>
    /// Both directions of the lookup fall back to the first avatar, by name and by picture. The
    /// last line uses a known picture to show that the lookup does not simply return the first each
    /// time.
    /// </summary>
    [Fact]
    public void Unknown_avatars_fall_back_to_the_first()
    {
        using var f = new GameFixture();
        var p = Build(f);
        p.Settings.pref.Icon = "Nobody";

        Assert.Same(p.Avatars[0], p.Settings.getAvatar());
        Assert.Equal("Avatar1", p.Settings.getAvatarFromSprite(Asset.Create<Picture>("stranger")));
        Assert.Equal("Avatar2", p.Settings.getAvatarFromSprite(p.Avatars[1]));
    }

    [Fact]
    public void The_slow_step_keeps_the_overlay_in_step_with_the_record_every_3_seconds()
    {
        using var f = new GameFixture();
        var p = Build(f);
        // Set on the record directly, so no toggle event fires and only the slow step can bring
        // the overlay up. It is still off at 2.5 seconds and on by 3.1.
        p.Settings.pref.Counter = true;

        f.Host.RunSeconds(2.5f);
        Assert.False(p.Counter.ActiveSelf);
        f.Host.RunSeconds(0.6f);
        Assert.True(p.Counter.ActiveSelf);
    }
}
