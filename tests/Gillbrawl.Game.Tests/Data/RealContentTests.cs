/*
 * Holds the shipped data to the rules the game's classes rely on: which items the registry names,
 * their icons, fish cards, amulets, bundles and texts. Most tests read the registry through the
 * Registry helper and look at the loaded objects directly. The last test instead runs the real
 * menu scene in a headless host, twice over one data folder, to tell a first start from a later
 * one.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Rarity = Gillbrawl.Game.Data.StatusEffectGlobalVarialbe.Rarity;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The shipped content folder, loaded with the game's classes.</summary>
public class RealContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Content resolves its classes through this list, so the assembly that declares TavoItem has
    /// to be added before anything is loaded.
    /// </summary>
    private static ContentTypes GameTypes() => new ContentTypes().Add(typeof(TavoItem).Assembly);

    /// <summary>
    /// A call without a library builds a new ContentLibrary and loads through that one. Pass a
    /// library to read the registry through one that is already in use.
    /// </summary>
    private static StatusEffectGlobalVarialbe Registry(ContentLibrary? library = null) =>
        (library ?? new ContentLibrary(Folder, GameTypes())).Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");

    [Fact]
    public void Every_content_file_loads_with_the_games_classes()
    {
        var report = ContentCheck.Run(Folder, GameTypes());
        // The issues are joined into the failure message, so one run lists them together.
        Assert.True(report.Passed, string.Join("\n", report.Issues));
        Assert.Contains("data/GlobalRegistry.json", report.CheckedFiles);
    }

    [Fact]
    public void The_registry_names_every_item_file_once_covers_every_kind_and_has_a_colour_per_rarity()
    {
        var registry = Registry();
        var itemFiles = Directory.GetFiles(Path.Combine(Folder, "items"), "*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray();

        // One colour for each of the rarities 0 to 5, the range in which RarityColor uses the
        // number itself as index.
        Assert.Equal(6, registry.WorldColor.Count);
        // Both sides are sorted but duplicates are kept, so an unregistered file, an entry without
        // a file and a file registered twice all fail. A ContentPath of "items/X" is compared as
        // "X".
        Assert.Equal(itemFiles, registry.registem.Select(i => i.ContentPath.Substring("items/".Length)).Order().ToArray());
        // Room for the roster, the bag's foods and the missions.
        Assert.InRange(registry.registem.Count, 24, 60);
        // Saves and lookups go by ID, so two items must not share one.
        Assert.Equal(registry.registem.Count, registry.registem.Select(i => i.ID).Distinct().Count());
        var kinds = new[]
        {
            typeof(TavoItem), typeof(CupangCharacter), typeof(Azimat), typeof(CupangFood), typeof(Key), typeof(KotakMisteri),
            typeof(MataUang), typeof(Resource), typeof(ItemPack), typeof(KampungLokalSave),
            // Every kind of mission; none of the base kind, which never completes.
            typeof(GachaAcv), typeof(JmlhPertarunganAcv), typeof(JmlItemSpesifik), typeof(ItemCountAcv), typeof(BeriPakanAcv), typeof(ReachFameAcv), typeof(SlayEnemyAcv),
        };
        // Compares sorted type names in both directions. A kind without any item fails, and so
        // does an item of a kind that the list above does not name, so a new item class needs an
        // entry there.
        Assert.Equal(kinds.Select(k => k.Name).Order(), registry.registem.Select(i => i.GetType().Name).Distinct().Order());
        Assert.Contains(registry.registem, i => i.ID == TavoInventory.FameID && i.AlwaysStack);
        // Exactly one currency may be the main one; none or two fail.
        Assert.Single(registry.registem.OfType<MataUang>(), m => m.IsMain);
    }

    [Fact]
    public void Every_item_has_an_icon_of_its_own_named_after_its_ID()
    {
        foreach (var item in Registry().registem)
        {
            // The bag's empty placeholder shows nothing, so it has no icon.
            if (item.ID == PartionManager.PlaceholderID)
            {
                Assert.Null(item.Icons);
                continue;
            }
            Assert.NotNull(item.Icons);
            // A colon cannot stand in a Windows file name, so it becomes an underscore:
            // "Azimat:Sisik" needs "Azimat_Sisik.png".
            Assert.Equal(item.ID.Replace(':', '_') + ".png", Path.GetFileName(item.Icons!.File));
            // The size is read from the image file itself, and the item's ID is the failure
            // message.
            Assert.True(Engine.Backends.PngInfo.TryReadSize(item.Icons.File, out int w, out int h), item.ID);
            Assert.Equal((128, 128), (w, h));
        }
    }

    [Fact]
    public void The_fish_cover_the_rarities_carry_their_values_and_cards_and_have_a_stand_in_fighter()
    {
        var fish = Registry().registem.OfType<CupangCharacter>().ToList();

        // Sorting makes the file order irrelevant, but the counts matter: eight fish, three of
        // them Rare, two Epic and none Uncommon. Adding a fish means adding its rarity here.
        Assert.Equal(new[] { Rarity.Common, Rarity.Rare, Rarity.Rare, Rarity.Rare, Rarity.Epic, Rarity.Epic, Rarity.Legendary, Rarity.VarnokOnly }, fish.Select(f => f._Rarity).Order());
        Assert.True(fish.Single(f => f._Rarity == Rarity.VarnokOnly).Hidden);
        foreach (var f in fish)
        {
            // The order is part of the rule, not just the names: the next assertion reads LV at
            // index 0 and Experience at index 1.
            Assert.Equal(new[] { "LV", "Experience", "HP", "Shield", "AtkDMG", "AtkCD" }, f.Variable.Select(v => v.Name));
            Assert.Equal((1f, 0f), (f.Variable[0].Quantity, f.Variable[1].Quantity));
            Assert.NotNull(f.Character!.GetComponent<CharacterAttribution>());
            Assert.NotNull(f.Character.GetComponent<Movement>());
        }
        // Five cards a fish, so 40 in all; each needs a title and a picture.
        var cards = fish.SelectMany(f => new[] { f.bsa, f.sk1, f.sk2, f.sk3, f.psv }).ToList();
        Assert.DoesNotContain(cards, c => c.Judul == "" || c.tex == null);
    }

    [Fact]
    public void A_fish_with_an_empty_card_gets_it_filled_in_by_AutoSprite()
    {
        // every shipped fish has its five cards; an emptied one stands for a fish still being made
        var fish = Registry().registem.OfType<CupangCharacter>().First(f => f.ID == "Cupang:Halfmoon");
        // Empties the card on the loaded object only; the content file is not touched. AutoSprite
        // then has to supply both the title and the picture.
        fish.sk3 = new();
        DesignerCommands.Run(fish, "AutoSprite");
        Assert.Equal("Skill 3", fish.sk3.Judul);
        Assert.EndsWith("halfmoon/sk3.png", fish.sk3.tex!.File); // the fighter's own third icon
    }

    [Fact]
    public void The_amulets_boxes_and_bundles_cover_their_code_paths()
    {
        var items = Registry().registem;
        // Writes an amulet's variables as name plus scaling, in their stored order, so that one
        // string covers them all: HP with "+" followed by ShieldMax with "*" reads "HP+
        // ShieldMax*".
        string Shape(Azimat a) => string.Join(" ", a.Variable.Select(v => v.Name + v.Scaling));
        var amulets = items.OfType<Azimat>().ToDictionary(a => a.ID);
        Assert.Equal("HealthMax%", Shape(amulets["Azimat:Sisik"]));
        Assert.Equal("HP+ HealthMax+ ShieldMax*", Shape(amulets["Azimat:Karang"]));
        Assert.Equal("ATK/ AttackMax/", Shape(amulets["Azimat:Taring"]));
        Assert.NotNull(amulets["Azimat:Taring"].SpawnObject);

        var box = items.OfType<KotakMisteri>().Single(b => b.ID == "Gacha:Kotak");
        Assert.Equal(new[] { -1, -1, 10 }, box.dapatkan.Select(t => t.PtReq));
        Assert.Equal(70, box.ResetionPT);
        // A bundle may only hold items that are in the registry themselves.
        Assert.All(items.OfType<ItemPack>(), p => Assert.All(p.Pack, l => Assert.Contains(l.item!, items)));
        Assert.Contains(items.OfType<ItemPack>(), p => p.Pack.Count == 2);
        Assert.Equal(3, items.OfType<KampungLokalSave>().Count()); // the passes of Citarung, Cibiru and Cimanuk
    }

    [Fact]
    public void Every_item_has_its_texts_in_both_languages_except_the_ones_left_out_on_purpose()
    {
        var strings = new StringTables(Folder);
        var missing = new List<string>();
        foreach (var item in Registry().registem)
        {
            // The table depends on the item, so it is looked up for each one and then read in both
            // languages. The name is stored under the ID and the description under the ID plus
            // "Desc".
            string table = TavoItemSaveData.TableOf(item);
            foreach (var locale in new[] { "id", "en-US" })
            {
                var t = strings.GetTable(table, locale);
                Assert.NotNull(t);
                if (!t!.TryGet(item.ID, out _)) missing.Add(locale + " " + item.ID);
                if (!t.TryGet(item.ID + "Desc", out _)) missing.Add(locale + " " + item.ID + "Desc");
            }
        }
        // The whole list is compared, so an item that lacks a text fails, and so does a listed gap
        // that has since been filled. Ordinal sorting puts "Cupang" before "null" whatever the
        // machine's culture.
        Assert.Equal(new[]
        {
            // Texts that are empty in data, so nothing is shown: Naga's description, the bag's blank entry.
            "en-US Cupang:NagaDesc", "en-US null", "en-US nullDesc",
            "id Cupang:NagaDesc", "id null", "id nullDesc",
        }, missing.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Loads the real menu scene over the given data folder and runs two steps, enough for the
    /// start-up work to show. The host is returned running, and the caller has to dispose it before
    /// starting another one on the same folder.
    /// </summary>
    private static (HeadlessHost Host, TavoInventory Inventory) StartMainMenu(string dataFolder)
    {
        var library = new ContentLibrary(Folder, GameTypes());
        var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: Folder);
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        var inventory = host.World.FindFirst<TavoInventory>()!;
        // The welcome object is off in the scene as loaded, so if it is on after the two steps,
        // the start turned it on.
        Assert.False(inventory.WanTaim!.ActiveSelf);
        host.Step(2);
        return (host, inventory);
    }

    /// <summary>
    /// Counts names with exactly three letters after "GameFile", such as "GameFileAbc.qev".
    /// "GameFileBase.qev" has four and is not counted.
    /// </summary>
    private static int DecoyCount(string dataFolder) =>
        Directory.GetFiles(dataFolder).Count(n => Regex.IsMatch(Path.GetFileName(n), "^GameFile[A-Za-z]{3}\\.qev$"));

    [Fact]
    public void The_main_menus_first_start_writes_the_inventory_the_decoys_and_the_counters_and_the_second_start_does_not()
    {
        // Both starts share this folder, which is what makes the second one a later start. The
        // random name keeps parallel or earlier runs out of it.
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (host, inv) = StartMainMenu(data);
            using (host)
            {
                Assert.True(inv.WanTaim!.ActiveSelf);
                var bytes = File.ReadAllBytes(data + TavoInventory.FileName);
                var stored = SaveCodec.Decode<List<TavoItemSaveData>>(bytes).Value!;
                // A fresh record of every mission follows the goods; the first day's reset then
                // re-issues the three daily ones, so they come last.
                var missions = new[] { "Pemula", "Penakluk", "Petarung", "Menara", "Bos", "Kolektor", "Celengan", "Kotak", "Kotak10", "Perawat", "Terkenal" };
                var daily = new[] { "HarianTarung", "HarianMenara", "HarianKotak" };
                // The stored order counts too: 8 goods, 11 missions, the junk entry and then 3
                // daily missions, 23 entries in all. Each has count 1 unless given otherwise.
                Assert.Equal(new[]
                {
                    ("Cupang:Plakat", 1), ("Duit:Koin", 1000), ("Pakan:Cacing", 3), ("Kampung:Citarung", 1), (TavoInventory.FameID, 1), ("Kunci:KuponPasar", 1),
                    ("Pakan:Kutu", 2), ("Azimat:Sisik", 1),
                }.Concat(missions.Select(m => ("Misi:" + m, 1))).Append(("Database:Junk", 1000)).Concat(daily.Select(m => ("Misi:" + m, 1))),
                    stored.Select(e => (e.ID, e.Count)));
                Assert.Equal(100001, stored[0].RegisterID);
                Assert.Equal(30, DecoyCount(data));
                // The counters file starts as twelve zeros.
                Assert.Equal(new int[12], SaveCodec.Decode<List<int>>(File.ReadAllBytes(data + JmlhPertarungan.FileName)).Value);

                // The raw bytes of the save must also be printable as JSON, with each stored ID
                // and the record's class name in the text.
                using var json = new MemoryStream();
                Assert.True(SaveDumper.TryWriteJson(bytes, json, out var reason), reason);
                var text = Encoding.UTF8.GetString(json.ToArray());
                foreach (var e in stored) Assert.Contains(e.ID, text);
                Assert.Contains("TavoItemSaveData", text);

                // The fame entry keeps the starting fish at level 1 through the passes; every entry is linked.
                host.RunSeconds(6);
                Assert.Equal(1, inv.ItemOnInventory[0].SearchVariableFloat("LV"));
                Assert.All(inv.ItemOnInventory, e => Assert.NotNull(e.item));
            }

            (host, inv) = StartMainMenu(data);
            // The saved inventory is found this time, so the welcome stays off. The numbers are
            // the same as after the first start, 1000 junk and 30 decoys; a repeated first start
            // would show in either.
            using (host)
            {
                Assert.False(inv.WanTaim!.ActiveSelf);
                Assert.Equal(1000, inv.GetCountOfItem("Database:Junk"));
                Assert.Equal(30, DecoyCount(data));
            }
        }
        finally
        {
            // Runs after a failed assertion as well, so no data folder is left in the temp
            // directory.
            Directory.Delete(data, recursive: true);
        }
    }
}
