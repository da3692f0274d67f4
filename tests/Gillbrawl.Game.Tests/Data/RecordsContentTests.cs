/*
 * Drives the shipped menu scene in a headless host and checks the settings panel, the test
 * village, its stages and the records they write. The nested Menu class loads the scene, opens the
 * settings and turns widget names into pointer clicks. Tests that need the village instantiate its
 * template in that same world. Several tests read static instances such as TavoInventory.instance
 * and Preference.Setingan, so a Menu has to be created before they are used.
 */
using System.Numerics;
using System.Text;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The shipped settings panel, test village, stages and enemy templates, with the game's classes.</summary>
public class RecordsContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    /// <summary>
    /// A running main menu with its settings panel open. Dispose it before creating another over
    /// the same folder, because the static instances and the save files are shared.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly string Data;
        private readonly bool _ownsData;

        /// <summary>
        /// Without an argument the menu makes its own temporary folder and deletes it on Dispose. A
        /// folder passed in stays, so that a second menu can start from what the first one saved.
        /// </summary>
        public Menu(string? data = null)
        {
            _ownsData = data == null;
            Data = data ?? Path.Combine(Path.GetTempPath(), "gillbrawl-records-" + Guid.NewGuid().ToString("N"));
            var library = Library();
            Host = new HeadlessHost(scenes: library, dataFolder: Data, contentFolder: Folder);
            library.ConfigureWorld(Host.World);
            Assert.True(Host.World.LoadSceneNow("Menu Awal"));
            // The scene gets two steps to start up before the settings button is pressed.
            Host.Step(2);
            Menus.HomeButtons.Press(Host, "Pengaturan");
        }

        /// <summary>
        /// The name is a path below the panel, so nested widgets work as well: "Avatar
        /// Frame/Avatar". A missing widget ends in a null reference rather than a null result.
        /// </summary>
        public T Widget<T>(string name) where T : Component =>
            Host.World.Find("Canvas Pengaturan")!.Transform.Find("Panel Pengaturan/" + name)!.Object.GetComponent<T>()!;

        /// <summary>
        /// The across value is a fraction of the width: with a box at X 100 and width 200, 0.25
        /// clicks at 150. Press and release each get a step of their own, so the world sees them in
        /// separate frames.
        /// </summary>
        public void Click(RectTransform rect, float across = 0.5f)
        {
            var box = rect.ScreenRect;
            var at = new Vector2(box.X + box.Width * across, box.Y + box.Height * 0.5f);
            Host.Input.PointerDown(at);
            Host.Step();
            Host.Input.PointerUp(at);
            Host.Step();
        }

        /// <summary>
        /// The first click opens the list and the second chooses from it. Options count from 0:
        /// option 3 clicks "Item 3" and leaves the dropdown's Value at 3.
        /// </summary>
        public void Pick(Dropdown dd, int option)
        {
            Click(dd.GetComponent<RectTransform>()!);
            Assert.True(dd.IsExpanded);
            // A generated list keeps its items under "Content"; a designer's list right under it.
            var list = dd.ListObject!.Transform;
            var item = (list.Find("Content/Item " + option) ?? list.Find("Item " + option))!.Object.GetComponent<RectTransform>()!;
            Click(item);
        }

        public void Dispose()
        {
            // The host closes first, so that it no longer runs over the folder when that is
            // deleted.
            Host.Dispose();
            if (_ownsData) Directory.Delete(Data, recursive: true);
        }
    }

    private static float Mixer(HeadlessHost host, string name)
    {
        host.World.GetSystem<AudioSystem>()!.Mixer.GetFloat(name, out var v);
        return v;
    }

    [Fact]
    public void The_menus_settings_panel_sets_the_volumes_the_frame_rate_cap_and_the_language_and_keeps_them()
    {
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new Menu(data))
            {
                // Nothing has been changed yet: loading the menu is enough to write the settings
                // file with its defaults.
                var stored = SaveCodec.Decode<PreferenceSave>(File.ReadAllBytes(data + Preference.FileName)).Value!;
                Assert.Equal(("Pelindor", "Avatar1", "60"), (stored.Name, stored.Icon, stored.FPSLimit));
                // The panel and the static settings must be one object; with two, a change made in
                // the panel would not reach code that reads Preference.prefs.
                Assert.Same(Preference.Setingan!.pref, Preference.prefs);
                Assert.Equal(3, Preference.Setingan.pos!.ChildCount);

                // A click a quarter of the way along the slider should give about 0.25. The range
                // leaves room for the slider's handle and margins, and the master volume must not
                // move with it.
                menu.Click(menu.Widget<RectTransform>("Musik"), across: 0.25f);
                Assert.InRange(Mixer(menu.Host, AudioMixer.MusicVolume), 0.2f, 0.3f);
                Assert.Equal(1f, Mixer(menu.Host, AudioMixer.MasterVolume));

                menu.Pick(menu.Widget<Dropdown>("FPS"), 3);
                Assert.Equal(120, menu.Host.Window.TargetFrameRate);

                menu.Pick(menu.Widget<Dropdown>("Bahasa"), 1);
                // The new language is checked only after 1.2 simulated seconds, not straight after
                // the click.
                menu.Host.RunSeconds(1.2f);
                var strings = menu.Host.World.GetSystem<StringTables>()!;
                Assert.Equal("en-US", strings.SelectedLocale!.Code);

                // The picker is a pop-up: "Ganti Avatar" opens it.
                menu.Click(menu.Widget<RectTransform>("Ganti Avatar"));
                Assert.True(Preference.Setingan.skilet!.ActiveSelf);
                var tiles = Preference.Setingan.pos.Children;
                // Tiles count from 0 and avatar names from 1, so tile 1 is "Avatar2". Choosing one
                // also closes the pop-up.
                menu.Click(tiles[1].Object.GetComponent<RectTransform>()!);
                Assert.Equal("Avatar2", Preference.Setingan.pref.Icon);
                Assert.False(Preference.Setingan.skilet!.ActiveSelf);
            }

            // A new menu over the same folder, in which no setting is touched. The widgets must
            // show the stored choices, and the mixer, the window and the text tables must have
            // them applied.
            using (var menu = new Menu(data))
            {
                Assert.InRange(menu.Widget<Slider>("Musik").Value, 0.2f, 0.3f);
                Assert.InRange(Mixer(menu.Host, AudioMixer.MusicVolume), 0.2f, 0.3f);
                Assert.Equal(3, menu.Widget<Dropdown>("FPS").Value);
                Assert.Equal(120, menu.Host.Window.TargetFrameRate);
                Assert.Equal(1, menu.Widget<Dropdown>("Bahasa").Value);
                menu.Host.RunSeconds(1.2f);
                Assert.Equal("en-US", menu.Host.World.GetSystem<StringTables>()!.SelectedLocale!.Code);
                Assert.Same(Preference.Setingan!.ava[1].Sprite, menu.Widget<Image>("Avatar Frame/Avatar").Sprite);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_menu_creates_the_settings_before_the_inventory_and_both_before_the_daily_reset()
    {
        using var menu = new Menu();
        // The order of the scene's root objects stands for the order in which they are created, so
        // moving one of these roots in the scene file can break this rule.
        var roots = menu.Host.World.ActiveScene.Roots.Select(r => r.Name).ToList();

        Assert.True(roots.IndexOf("Settings") < roots.IndexOf("GameSystem"));
        Assert.True(roots.IndexOf("GameSystem") < roots.IndexOf("Daily"));
        Assert.NotNull(NextScene.ns);
        Assert.NotNull(FightBaten.instancess);
    }

    /// <summary>
    /// Puts the village template into the running world. Single also demands that the template
    /// holds exactly one village.
    /// </summary>
    private static (BattleKampung Menu, Kampung Village) Village(HeadlessHost host)
    {
        var template = Library().LoadTemplate("templates/modes/KampungUji");
        var menu = host.World.Instantiate(template).GetComponent<BattleKampung>()!;
        return (menu, menu.Perdandingan.Single());
    }

    /// <summary>
    /// Asks each slot in turn whether its stage can be played; result i belongs to slot i. The call
    /// can also swap the stage in a slot, so read village.battle again afterwards.
    /// </summary>
    private static bool[] Open(BattleKampung menu, Kampung village) =>
        village.battle.Select((slot, i) => slot.battle!.Arrage(menu, null, menu.Perdandingan, i, 0)).ToArray();

    [Fact]
    public void The_test_village_covers_every_unlock_condition()
    {
        using var menu = new Menu();
        var (villageMenu, village) = Village(menu.Host);
        var inventory = TavoInventory.instance!;

        Assert.Equal(6, village.battle.Length);
        var kinds = village.battle.SelectMany(s => s.battle!.fc).Select(c => c.GetType()).Distinct();
        // The expected kinds come from reflection over the game's assembly: a new subclass of
        // FightCondition fails here until some stage of the village uses it.
        Assert.Equal(typeof(FightCondition).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(FightCondition))).OrderBy(t => t.Name), kinds.OrderBy(t => t.Name));

        // With nothing completed and no keys, only slots 0 and 3 are open.
        Assert.Equal(new[] { true, false, false, true, false, false }, Open(villageMenu, village));
        Assert.Equal("KampungUji_4", ((Asset)village.battle[3].battle!).Name);

        village.battle[0].Completed = true;
        inventory.AddItem(inventory.SearchItemByID("Kunci:Gerbang"), 1);
        inventory.AddItem(inventory.SearchItemByID("Kunci:Peti"), 1);

        // Completing slot 0 and holding both keys opens slots 1, 2 and 5 as well, while slot 4
        // stays locked. Slot 3 was open before, but now holds the secret stage.
        Assert.Equal(new[] { true, true, true, true, false, true }, Open(villageMenu, village));
        Assert.Equal("KampungUji_Rahasia", ((Asset)village.battle[3].battle!).Name);
        Assert.Equal("KampungUji_5", ((Asset)village.battle[4].battle!).Name); // locked first: never swapped
    }

    [Fact]
    public void The_test_villages_trial_fish_comes_at_level_20_with_both_amulets()
    {
        using var menu = new Menu();
        var (_, village) = Village(menu.Host);
        var trial = village.battle[0].battle!.TC.Single();

        // Turns the stage's trial description into an inventory entry that carries its level, its
        // amulet bonuses and the trial mark in FavoriteIndex.
        var fish = trial.Realize();

        Assert.Equal(("Cupang:Halfmoon", 20f, TrialCharacter.TrialMark), (fish.ID, fish.SearchVariableFloat("LV"), fish.FavoriteIndex));
        // Karang: HP +150; Taring: ATK / 1 of 170 raised by level 20 (510); no shield value.
        Assert.Equal(150f, fish.SearchVariableFloat("AzimatHPBonus"));
        Assert.Equal(510f, fish.SearchVariableFloat("AzimatAtkBonus"), 2);
        Assert.Equal(0f, fish.SearchVariableFloat("AzimatShdBonus"));
    }

    [Fact]
    public void A_stage_of_the_test_village_comes_back_from_its_stored_form_with_the_enemy_pool()
    {
        using var menu = new Menu();
        var library = Library();
        // The order of the pool matters, because two of its templates are both named "Preman":
        // indexes 0 and 2.
        var pool = new[] { "Preman", "Bandit", "PremanKuat", "RajaSungai" }.Select(n => library.LoadTemplate("templates/enemies/" + n)).ToList();
        Assert.Equal(new[] { "Preman", "Bandit", "Preman", "Raja Sungai" }, pool.Select(t => t.Name));
        var (_, village) = Village(menu.Host);
        var stage = village.battle[2].battle!;

        // Stores the stage and builds it again; the pool is what turns stored enemies back into
        // templates.
        var rebuilt = BattleDataSerialized.Serialize(stage).CreateFromThis(pool);

        Assert.Same(pool[2], rebuilt.Enemy); // the later "Preman"
        // The table holds both templates named "Preman", at pool indexes 0 and 2, so it must keep
        // apart what their name alone cannot.
        Assert.Equal(new[] { pool[0], pool[2], pool[0], pool[2], pool[1] }, rebuilt.EnemyTable);
        // Amulets and rewards are compared by ID and not by object, as only the stored content has
        // to match.
        Assert.Equal(stage.EnemyAzimat.Select(e => e.usedfor + string.Join(",", e.Azimat.Select(a => a.ID))),
            rebuilt.EnemyAzimat.Select(e => e.usedfor + string.Join(",", e.Azimat.Select(a => a.ID))));
        Assert.Equal(stage.RewardWinFirst.Select(l => (l.item!.ID, l.CountMin)), rebuilt.RewardWinFirst.Select(l => (l.item!.ID, l.CountMin)));
        Assert.Equal((stage.Scene, stage.Name, stage.mode, stage.CupangLevel), (rebuilt.Scene, rebuilt.Name, rebuilt.mode, rebuilt.CupangLevel));
    }

    [Fact]
    public void The_settings_and_the_chosen_team_written_by_the_menu_print_as_json()
    {
        using var menu = new Menu();
        var (_, village) = Village(menu.Host);
        var inventory = TavoInventory.instance!;
        // The position in the inventory is needed beside the entry itself, because the saved team
        // refers to an owned fish by index.
        int owned = inventory.ItemOnInventory.FindIndex(e => e.ID == "Cupang:Plakat");
        var trial = village.battle[0].battle!.TC[0].Realize();
        var pick = inventory.ItemOnInventory[owned];
        // One owned fish and one trial fish, so that both kinds of pick end up in the stored
        // record.
        FightBaten.instancess!.SaveGame(new Batel
        {
            CupangName = pick,
            integer = Batel.IndexOfPick(pick, owned),
            Anopang = { [0] = pick, [1] = trial },
            AllCupang = { [0] = Batel.IndexOfPick(pick, owned), [1] = Batel.IndexOfPick(trial, 0) },
        });

        // Takes the settings file written when the menu started and the team file written just
        // above, and looks for a few telling words in each one's JSON.
        foreach (var (file, expected) in new[] { (Preference.FileName, new[] { "PreferenceSave", "Pelindor", "ChampionTowerData" }), (FightBaten.FileName, new[] { "Batel", "Cupang:Plakat", "Cupang:Halfmoon", "-9999" }) })
        {
            using var json = new MemoryStream();
            Assert.True(SaveDumper.TryWriteJson(File.ReadAllBytes(menu.Data + file), json, out var reason), reason);
            var text = Encoding.UTF8.GetString(json.ToArray());
            foreach (var e in expected) Assert.Contains(e, text);
        }
    }
}
