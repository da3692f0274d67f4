/*
 * Checks two fish by their IDs against the shipped content. The theory turns an ID into a file
 * name, loads the item and looks for that same object in the registry, the box and the stage, then
 * checks its drawing and icon. The shop test opens the shipped menu on a temporary data folder and
 * checks order and price in the fish tab by ID.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Content;

// Serit and Slayer are offered as the older fish are: in the registry, in a mystery box's fish tier,
// in the shop's fish tab, and lent on a stage; each has its own drawn icon.
public sealed class SeritSlayerOfferTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();
    private static readonly ContentLibrary Library = new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
    /// <summary>
    /// xUnit builds a new instance for each test, so each run gets its own folder name.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-offers-" + Guid.NewGuid().ToString("N"));

    // fish, the stage that lends it
    public static TheoryData<string, string> Fish => new()
    {
        { "Cupang:Serit", "stages/Cibiru_1" },
        { "Cupang:Slayer", "stages/Cibiru_4" },
    };

    [Theory]
    [MemberData(nameof(Fish))]
    public void The_fish_is_registered_in_the_gold_box_lent_on_its_stage_and_drawn_from_its_own_source(string id, string stage)
    {
        // "Cupang:Serit" becomes "Cupang_Serit", the stem shared by the item, the drawing and the
        // icon.
        string file = id.Replace(':', '_');
        var fish = Library.Load<CupangCharacter>("items/" + file);
        Assert.Contains(fish, Library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry").registem);

        var box = Library.Load<KotakMisteri>("items/Gacha_KotakEmas");
        // Single throws unless exactly one tier holds fish, so splitting them over two tiers fails
        // here.
        var tier = box.dapatkan.Single(t => t.array.Any(l => l.item is CupangCharacter));
        Assert.Contains(tier.array, l => ReferenceEquals(l.item, fish) && l.CountMin >= 1);

        var loan = Assert.Single(Library.Load<BattleData>(stage).TC, t => ReferenceEquals(t.Character, fish));
        Assert.True(loan.Level >= 1);

        // The drawings lie in an art folder beside the content folder, not inside it.
        Assert.True(File.Exists(Path.Combine(Folder, "..", "art", "items", file + ".svg")), file + ".svg");
        // Backslashes are turned round so that the suffix also matches Windows paths.
        Assert.EndsWith("pictures/items/" + file + ".png", fish.Icons!.File.Replace('\\', '/'));
    }

    [Fact]
    public void The_shipped_shop_sells_both_from_fame_3_for_coins_and_gems_after_the_older_fish()
    {
        var host = ShippedMenu.Open(_data);
        try
        {
            var tab = TokoJajan.Instances!.LootIkan;
            var names = tab.Select(o => o.Loot!.ID).ToList();
            Assert.True(names.IndexOf("Cupang:Halfmoon") < names.IndexOf("Cupang:Serit"));
            foreach (var id in new[] { "Cupang:Serit", "Cupang:Slayer" })
            {
                var offer = Assert.Single(tab, o => o.Loot!.ID == id);
                Assert.Equal((1, 3), (offer.Count, offer.FameReq));
                // Compares ID and CountMin in order: 20000 coins, then 25 gems.
                Assert.Equal(new[] { ("Duit:Koin", 20000), ("Duit:Permata", 25) }, offer.Cost.Select(c => (c.item!.ID, c.CountMin)));
            }
        }
        finally
        {
            ShippedMenu.Close(host, _data);
        }
    }
}
