/*
 * Checks the shipped content for each row of Fish. The theory loads the item, the registry, a box
 * and a stage through one static library and matches the fish by reference, which holds only while
 * Library returns one object per path. The shop test instead opens the shipped menu on a temporary
 * data folder and matches offers by ID.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The roster's new fish are offered as the old ones are: registered, in a mystery box, in the snack shop, lent on a stage.</summary>
public class RosterOfferTests
{
    private static readonly ContentLibrary Library = new(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly));

    // fish item, the stage that lends it, the box that may hold it
    public static TheoryData<string, string, string> Fish => new()
    {
        { "items/Cupang_Alam", "stages/Cibiru_2", "items/Gacha_KotakEmas" },
        { "items/Cupang_Ombak", "stages/Cibiru_3", "items/Gacha_KotakEmas" },
    };

    [Theory]
    [MemberData(nameof(Fish))]
    public void A_new_fish_is_registered_boxed_and_lent(string item, string stage, string box)
    {
        // The same object must turn up in the registry, in some tier of the box and on the stage;
        // an equal copy would not pass.
        var fish = Library.Load<CupangCharacter>(item);
        Assert.Contains(fish, Library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry").registem);
        Assert.Contains(Library.Load<KotakMisteri>(box).dapatkan, tier => tier.array.Any(l => ReferenceEquals(l.item, fish)));
        // Assert.Single also fails when the stage lends the fish twice, and returns the match for
        // the checks below.
        var lent = Assert.Single(Library.Load<BattleData>(stage).TC, t => ReferenceEquals(t.Character, fish));
        Assert.Contains("Pinjaman", lent.Name);
        Assert.True(lent.Level > 0);
    }

    [Fact]
    public void The_snack_shops_fish_tab_sells_each_new_fish_for_coins_and_gems_from_a_fame_level()
    {
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-roster-" + Guid.NewGuid().ToString("N"));
        var host = ShippedMenu.Open(data);
        try
        {
            // Instances is read only once the menu is open.
            var offers = TokoJajan.Instances!.LootIkan;
            foreach (var row in Fish)
            {
                var fish = Library.Load<CupangCharacter>((string)row[0]);
                // Offers without Loot are skipped before their ID is read.
                var offer = Assert.Single(offers, o => o.Loot != null && o.Loot.ID == fish.ID);
                Assert.Equal(1, offer.Count);
                Assert.True(offer.FameReq >= 2, fish.ID + " is a rare fish: not from the start");
                // The order counts: coins first, then gems.
                Assert.Equal(new[] { "Duit:Koin", "Duit:Permata" }, offer.Cost.Select(c => c.item!.ID).ToArray());
                // Equal bounds above zero mean a fixed price, not a range.
                Assert.All(offer.Cost, c => Assert.True(c.CountMin > 0 && c.CountMin == c.CountMax));
            }
        }
        finally
        {
            ShippedMenu.Close(host, data);
        }
    }
}
