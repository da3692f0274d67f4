/*
 * Tests mission data from three sides: the shipped content, missions built in code, and mission
 * files written to disk. The shipped library must pass MissionRules.CheckAll and hold the expected
 * set of missions. Stage and Fame build small missions for MissionRules.Check, which adds one line
 * per problem to a list the caller passes in. Broken files go through ContentCheck over a
 * temporary content folder, where the loader has to refuse them.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class MissionContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Registers the types of the game assembly, found through TavoItem, so the "kind" names in
    /// content files can be resolved.
    /// </summary>
    private static ContentTypes GameTypes() => new ContentTypes().Add(typeof(TavoItem).Assembly);

    /// <summary>
    /// Runs against the real content folder, so adding a mission or a new weight to the game means
    /// changing the 14 or the weight list here.
    /// </summary>
    [Fact]
    public void The_shipped_missions_name_real_villages_stages_and_items_and_the_fame_missions_count_is_read_into_its_own_field()
    {
        var library = new ContentLibrary(Folder, GameTypes());
        Assert.Empty(MissionRules.CheckAll(library));

        var fame = library.Load<ReachFameAcv>("items/Misi_Terkenal");
        // ReachFameAcv declares its own float Count, which hides the Count of TavoItem; the cast
        // reaches the hidden one. The file's 5 must land in the first and leave the second at 0.
        Assert.Equal((5f, 0), (fame.Count, ((TavoItem)fame).Count));
        var registry = library.Load<StatusEffectGlobalVarialbe>(MissionRules.RegistryPath);
        var missions = registry.registem.OfType<Achievement>().ToList();
        Assert.Equal(14, missions.Count);
        Assert.Equal(new float[] { 1, 2, 3, 4, 5 }, missions.Select(m => m.Weight).Distinct().Order());
        // Every mission's rewards: at least one, each with an item; the fame progress item among them somewhere.
        Assert.All(missions, m => Assert.NotEmpty(m.Reward));
        Assert.Contains(missions, m => m.Reward.Any(r => r.item?.ID == "Database:FameProgress"));
    }

    // A mission the menu cannot serve, and the line the check gives for it.
    [Theory]
    [InlineData("village", "'Misi:X': Root: \"Kampung Lain\" is no village of \"Menu Awal\"")]
    [InlineData("stage", "'Misi:X': Level: 3 passes the 2 stages of \"Kampung Uji\"")]
    [InlineData("item", "'Misi:X': itemid: \"Database:Hilang\" is no item of the registry")]
    [InlineData("no menu", "'Misi:X': Root: \"Kampung Uji\" is no village of \"Menu Awal\"")]
    public void The_check_names_the_mission_and_the_field_it_cannot_serve(string fault, string line)
    {
        var items = new TestItems();
        var menu = new Engine.Scenes.SceneObject("Kampung").AddComponent<BattleKampung>();
        menu.Perdandingan = new[] { Modes.VillageMenuFixture.Village("Kampung Uji", 2) };
        TavoItem mission = fault switch
        {
            "village" => Stage("Kampung Lain", 1),
            "stage" => Stage("Kampung Uji", 3),
            "no menu" => Stage("Kampung Uji", 1),
            _ => Fame("Database:Hilang"),
        };
        // The Fame item is in the list because the check looks up itemid among the items it is
        // given; without it Misi:Z would be reported too.
        var fine = new TavoItem[] { Stage("Kampung Uji", 2), Fame(TavoInventory.FameID), items.Fame };
        var problems = new List<string>();

        // The sound list is checked first into the same problems list, so a false report from it
        // would break the comparison at the end.
        MissionRules.Check(fine, menu, problems);
        MissionRules.Check(fine.Append(mission).ToList(), fault == "no menu" ? null : menu, problems);

        // Without a menu no stage mission can be served, so the sound Misi:Y is reported as well,
        // and first, because it stands earlier in the list.
        Assert.Equal(fault == "no menu" ? new[] { "'Misi:Y': Root: \"Kampung Uji\" is no village of \"Menu Awal\"", line } : new[] { line }, problems);
    }

    private static SlayEnemyAcv Stage(string root, int level)
    {
        // The id follows from the arguments: only level 2 of "Kampung Uji", the sound mission,
        // becomes Misi:Y. Level 3 of the same village gives Misi:X, the id the expected lines
        // name.
        var m = TestItems.Item<SlayEnemyAcv>(level == 2 && root == "Kampung Uji" ? "Misi:Y" : "Misi:X", "x", false);
        (m.Root, m.Level) = (root, level);
        return m;
    }

    private static ReachFameAcv Fame(string id)
    {
        // As in Stage, the sound item id gives Misi:Z and another one gives Misi:X.
        var m = TestItems.Item<ReachFameAcv>(id == TavoInventory.FameID ? "Misi:Z" : "Misi:X", "x", false);
        (m.itemid, m.Count) = (id, 5);
        return m;
    }

    // A mission file the loader refuses, naming the file and the field.
    [Theory]
    [InlineData("\"kind\": \"JmlhPertarunganAcv\", \"Dex\": 12", "Dex: 12 is no battle counter; slots are 0 to 11")]
    [InlineData("\"kind\": \"JmlhPertarunganAcv\", \"Dex\": -1", "Dex: -1 is no battle counter; slots are 0 to 11")]
    [InlineData("\"kind\": \"ItemCountAcv\", \"Reward\": [{ \"CountMin\": 5 }]", "Reward[0].item: every reward needs an item")]
    [InlineData("\"kind\": \"SlayEnemyAcv\", \"Level\": 0", "Level: stages count from 1, found 0")]
    public void A_broken_mission_file_is_refused_with_its_file_and_field(string fields, string said)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-missions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "items"));
        try
        {
            // The row's fields are spliced in ahead of a valid ID, so the field under test is the
            // file's only fault.
            File.WriteAllText(Path.Combine(folder, "items", "Misi_Rusak.json"), "{ " + fields + ", \"ID\": \"Misi:Rusak\" }");
            var report = ContentCheck.Run(folder, GameTypes());
            // Exactly one issue is expected: a single bad field must not set off follow-up
            // reports.
            var issue = Assert.Single(report.Issues);
            Assert.Contains("items/Misi_Rusak.json", issue.Message);
            Assert.Contains(said, issue.Message);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left in the temp directory.
            Directory.Delete(folder, recursive: true);
        }
    }
}
