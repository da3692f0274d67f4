/*
 * Checks how a rarity number becomes a label and a colour. The label depends on the number alone,
 * while the colour is read from a registry asset that must first be published through SetTO.
 * Numbers outside the table do not fail: they give "Secret" as label and colour entry 0.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Game.Data;
using Rarity = Gillbrawl.Game.Data.StatusEffectGlobalVarialbe.Rarity;

namespace Gillbrawl.Game.Tests.Data;

public class RarityTests
{
    [Theory]
    [InlineData(0, "Common")]
    [InlineData(1, "Uncommon")]
    [InlineData(2, "Rare")]
    [InlineData(3, "Epic")]
    [InlineData(4, "Legendary")]
    [InlineData(5, "GM Only")]
    [InlineData(6, "Secret")]
    [InlineData(-1, "Secret")]
    public void Rarity_names(int rarity, string name) => Assert.Equal(name, StatusEffectGlobalVarialbe.RarityName((Rarity)rarity));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]
    [InlineData(-1, 0)]
    [InlineData(99, 0)]
    public void Rarity_colours_come_from_the_published_asset_with_entry_0_for_any_other_rarity(int rarity, int entry)
    {
        using var f = new GameFixture();
        var asset = f.Items.Registry;
        // The row (5, 5) reads WorldColor[5], so the list must hold at least six colours here.
        asset.WorldColor.Add(new Color(0, 0, 0));
        // Publishes the asset; without this call RarityColor throws, as the next test shows.
        asset.SetTO(asset);
        Assert.Equal(asset.WorldColor[entry], StatusEffectGlobalVarialbe.RarityColor((Rarity)rarity));
    }

    [Fact]
    public void A_rarity_colour_before_the_asset_is_published_is_a_clear_error()
    {
        using var f = new GameFixture();
        var e = Assert.Throws<InvalidOperationException>(() => StatusEffectGlobalVarialbe.RarityColor(Rarity.Rare));
        Assert.Contains("no global registry asset is published", e.Message);
    }
}
