/*
 * Builds a small in-memory catalogue of game items for tests, so that they need no shipped
 * content. Field initialisers make the plain items through the static helpers; the constructor
 * then makes the pack and the mystery box, whose loot points at those items, and last the registry
 * that lists them all. Loot, registry and fields share the same instances, so a change a test
 * makes to one item shows through every route to it. The static text table and the entry helper
 * give matching localised strings and save entries.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests;

/// <summary>A fresh set of item assets and a registry holding them (assets carry draw state, so every fixture makes its own).</summary>
internal sealed class TestItems
{
    public readonly CupangCharacter Plakat = Fish("Cupang:Plakat", "Plakat", StatusEffectGlobalVarialbe.Rarity.Common);
    public readonly CupangCharacter Halfmoon = Fish("Cupang:Halfmoon", "Halfmoon", StatusEffectGlobalVarialbe.Rarity.Rare);
    public readonly MataUang Coin = Item<MataUang>("Duit:Koin", "Coin", stack: true);
    public readonly CupangFood Food = Item<CupangFood>("Pakan:Cacing", "Worm", stack: true);
    public readonly Resource Stone = Item<Resource>("Bahan:Batu", "Stone", stack: true);
    public readonly Azimat AmuletPercent = Item<Azimat>("Azimat:Sisik", "Scale", false, new Attributes("HealthMax", "%", 20));
    /// <summary>
    /// Three values in one item mix the "+" and "*" scalings and two different maximums, where the
    /// percent amulet has a single value.
    /// </summary>
    public readonly Azimat AmuletMixed = Item<Azimat>("Azimat:Karang", "Coral", false,
        new Attributes("HP", "+", 100), new Attributes("HealthMax", "+", 300), new Attributes("ShieldMax", "*", 1.5f));
    public readonly Azimat AmuletAttack = Item<Azimat>("Azimat:Taring", "Fang", false, new Attributes("ATK", "/", 1), new Attributes("AttackMax", "/", 2));
    public readonly Achievement Quest = Item<Achievement>("Misi:Pemula", "First steps", false);
    public readonly TavoItem Junk = Item<TavoItem>("Database:Junk", "Junk", stack: true);
    /// <summary>
    /// Takes its ID from the inventory's own constant, so the item keeps matching if that constant
    /// changes.
    /// </summary>
    public readonly TavoItem Fame = Item<TavoItem>(TavoInventory.FameID, "Fame", stack: true);
    /// <summary>
    /// This and the next two are set in the constructor, because a field initialiser cannot refer
    /// to other instance fields.
    /// </summary>
    public readonly ItemPack Bundle;
    public readonly KotakMisteri Box;
    public readonly StatusEffectGlobalVarialbe Registry;

    public TestItems()
    {
        Bundle = Item<ItemPack>("Paket:Pemula", "Starter pack", false);
        Bundle.Pack = new List<Loot> { new() { item = Coin, CountMin = 500 }, new() { item = Food, CountMin = 5 } };
        Box = Item<KotakMisteri>("Gacha:Kotak", "Box", false);
        // The weights add up to 100, so they read as percentages: 80 coins, 18 amulet, 2 Halfmoon.
        // Only the rarest row sets PtReq.
        Box.dapatkan = new List<Loot>
        {
            new() { weight = 80, array = { new() { item = Coin, CountMin = 100, CountMax = 200 } } },
            new() { weight = 18, array = { new() { item = AmuletMixed, CountMin = 1, CountMax = 2 } } },
            new() { weight = 2, PtReq = 10, array = { new() { item = Halfmoon, CountMin = 1, CountMax = 2 } } },
        };
        Registry = Asset.Create<StatusEffectGlobalVarialbe>("Global");
        Registry.WorldColor = new List<Color>
        {
            new(0.8f, 0.8f, 0.8f), new(0.3f, 0.8f, 0.3f), new(0.2f, 0.5f, 1f), new(0.6f, 0.3f, 0.9f), new(1f, 0.7f, 0.1f), new(1f, 0.2f, 0.2f),
        };
        // The list is kept by hand: an item added as a field must be added here too, or the
        // registry will not hold it.
        Registry.registem = new List<TavoItem>
        {
            Plakat, Halfmoon, Coin, Food, Stone, AmuletPercent, AmuletMixed, AmuletAttack, Quest, Junk, Fame, Bundle, Box,
        };
    }

    /// <summary>Name and description of every item that has them, by table: the Indonesian base tables.</summary>
    public static readonly (string Table, string Key, string Text)[] Strings =
    {
        ("CupangName", "Cupang:Plakat", "Plakat Biru"),
        ("CupangName", "Cupang:PlakatDesc", "Ikan petarung yang tangguh."),
        // A fish with a name but no description.
        ("CupangName", "Cupang:Halfmoon", "Halfmoon Merah"),
        ("GillbrawlMain", "Duit:Koin", "Koin"),
        ("GillbrawlMain", "Duit:KoinDesc", "Uang utama."),
        ("GillbrawlMain", "Pakan:Cacing", "Cacing"),
        ("GillbrawlMain", "Pakan:CacingDesc", "Pakan hidup."),
        // A fish's key in the main table must not be used for the fish.
        ("GillbrawlMain", "Cupang:Plakat", "wrong table"),
    };

    /// <summary>
    /// Every fish gets the same starting values, so two fish differ only in ID, name and rarity.
    /// </summary>
    public static CupangCharacter Fish(string id, string name, StatusEffectGlobalVarialbe.Rarity rarity)
    {
        var fish = Item<CupangCharacter>(id, name, false,
            new Attributes("LV", "", 1), new Attributes("Experience", "", 0), new Attributes("HP", "", 5000), new Attributes("AtkDMG", "", 100));
        fish._Rarity = rarity;
        return fish;
    }

    public static T Item<T>(string id, string name, bool stack, params Attributes[] values) where T : TavoItem, new()
    {
        // The asset name swaps the colon for an underscore, "Cupang:Plakat" giving
        // "Cupang_Plakat", while ID keeps the colon.
        var item = Asset.Create<T>(id.Replace(':', '_'));
        item.ID = id;
        item.Name = name;
        // The suffix differs from the texts in Strings, so a test can tell an item's own
        // description from a table's.
        item.Description = name + " (own description)";
        item.AlwaysStack = stack;
        // With no values passed this is an empty list, not null.
        item.Variable = new List<Attributes>(values);
        return item;
    }

    /// <summary>An entry for a starting list or a file: no item link, as loaded.</summary>
    public static TavoItemSaveData Entry(TavoItem item, int count, int registerId = -1, params Attributes[] values) => new()
    {
        ID = item.ID,
        Name = item.Name,
        Description = item.Description,
        Count = count,
        RegisterID = registerId,
        Modifer = new List<Attributes>(values),
    };
}
