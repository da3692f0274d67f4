/*
 * Writes small JSON files to a temporary folder and loads them through a real ContentLibrary, so
 * reading, references and checks run as they do for game content. Library writes the files and
 * returns a library over the folder; each test then loads one asset and looks at its names or at
 * the ContentException. Dispose removes the folder afterwards.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>Item files in a throw-away content folder: how content sets items, and the errors a designer sees.</summary>
public class ItemContentTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance for each case, so each case gets a folder of its own
    /// and rows that reuse a name such as items/Box.json do not meet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-items-" + Guid.NewGuid().ToString("N"));

    private ContentLibrary Library(params (string File, string Json)[] files)
    {
        foreach (var (file, json) in files)
        {
            var full = Path.Combine(_folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        // The assembly that holds TavoItem supplies the types that "kind" can name in the files.
        return new ContentLibrary(_folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
    }

    private const string Coin = """{ "kind": "MataUang", "ID": "Duit:Koin", "Name": "Koin", "AlwaysStack": true }""";

    [Fact]
    public void An_items_Name_is_its_shown_name_and_the_asset_keeps_its_file_name()
    {
        var coin = Library(("items/Duit_Koin.json", Coin)).Load<MataUang>("items/Duit_Koin");
        Assert.Equal("Koin", coin.Name);
        // The item type hides the asset's Name with its own, so the declared type decides which is
        // read. The cast reaches the asset's name, which comes from the file.
        Assert.Equal("Duit_Koin", ((Asset)coin).Name);
    }

    /// <summary>
    /// The message needs to be only a part of the error, so some rows leave out the file name.
    /// Positions count from 0: when the registry lists the coin twice, registem[1] is reported as
    /// the clash and registem[0] as the holder of the ID.
    /// </summary>
    [Theory]
    [InlineData("items/NoId.json", """{ "kind": "TavoItem", "Name": "x" }""", "items/NoId.json: $.ID: every item needs an ID")]
    [InlineData("items/Box.json", """{ "kind": "KotakMisteri", "ID": "G", "dapatkan": [ { "weight": 5, "array": [] } ] }""", "items/Box.json: $.dapatkan[0].array: every tier needs at least one reward")]
    [InlineData("items/Box.json", """{ "kind": "KotakMisteri", "ID": "G", "dapatkan": [ { "weight": 5, "array": null } ] }""", "items/Box.json: $.dapatkan[0].array: expected")]
    [InlineData("stages/Key.json", """{ "kind": "NeedItemToUnlock" }""", "stages/Key.json: $.req: the item that unlocks the stage is not set")]
    [InlineData("stages/S.json", """{ "kind": "BattleData", "TC": [ { "Name": "Pinjam" } ] }""", "stages/S.json: $.TC[0].Character: every trial fish needs its fish item")]
    [InlineData("stages/S.json", """{ "kind": "BattleData", "fc": [ null ] }""", "stages/S.json: $.fc[0]: expected an unlock condition, found null")]
    [InlineData("items/Box.json", """{ "kind": "KotakMisteri", "ID": "G", "dapatkan": [ { "weight": -1, "array": [ { "item": "@items/Duit_Koin" } ] } ] }""", "dapatkan[0].weight: expected a weight of 0 or more")]
    [InlineData("items/Box.json", """{ "kind": "KotakMisteri", "ID": "G", "dapatkan": [ { "array": [ { "CountMin": 3 } ] } ] }""", "dapatkan[0].array[0].item: every reward needs an item")]
    [InlineData("items/Pack.json", """{ "kind": "ItemPack", "ID": "P", "Pack": [ { "item": "@items/Duit_Koin" }, { "CountMin": 2 } ] }""", "items/Pack.json: $.Pack[1].item: every content of a bundle needs an item")]
    [InlineData("data/Registry.json", """{ "kind": "StatusEffectGlobalVarialbe", "WorldColor": ["#FFFFFF"] }""", "data/Registry.json: $.WorldColor: expected at least 6 colours")]
    [InlineData("data/Registry.json", """{ "kind": "StatusEffectGlobalVarialbe", "WorldColor": ["#111111", "#222222", "#333333", "#444444", "#555555", "#666666"], "registem": ["@items/Duit_Koin", "@items/Duit_Koin"] }""", "registem[1]: the ID 'Duit:Koin' is already taken by registem[0]")]
    [InlineData("items/Fish.json", """{ "kind": "CupangCharacter", "ID": "C", "_Rarity": "Uncommon" }""", "items/Fish.json: $._Rarity: expected one of: Common, Unommon, Rare, Epic, Legendary, VarnokOnly")]
    public void A_broken_item_file_names_the_file_and_the_field(string file, string json, string message)
    {
        var library = Library(("items/Duit_Koin.json", Coin), (file, json));
        // Assets are loaded by path without the ending: "items/Box.json" becomes "items/Box".
        var e = Assert.Throws<ContentException>(() => library.LoadAsset(file.Substring(0, file.Length - ".json".Length)));
        Assert.Contains(message, e.Message);
    }

    public void Dispose()
    {
        // A case that wrote no file or a folder still in use raises an IOException here, and a
        // failed clean-up should not fail the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
