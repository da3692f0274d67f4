/*
 * Checks the JSON that SaveDumper.TryWriteJson makes of encoded save files. Most tests encode a
 * graph from SaveGraphs, pass the bytes through Dump and walk the resulting elements. A record
 * becomes an object with $class and $id before its members, a record met again becomes an object
 * with $ref, and an array keeps its elements under items. Damaged input goes straight to
 * TryWriteJson, because Dump asserts success.
 */
using System.Text.Json;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

public class SaveDumperTests
{
    /// <summary>
    /// The dumper's reason serves as the failure text. The JsonDocument is not disposed here
    /// because the returned element still reads from it.
    /// </summary>
    private static JsonElement Dump(byte[] file)
    {
        using var output = new MemoryStream();
        Assert.True(SaveDumper.TryWriteJson(file, output, out var reason), reason);
        return JsonDocument.Parse(output.ToArray()).RootElement;
    }

    [Fact]
    public void A_record_shows_its_class_members_in_file_order_and_values()
    {
        var json = Dump(SaveCodec.Encode(SaveGraphs.Profile()));

        Assert.Equal("Profile", json.GetProperty("$class").GetString());
        // Compares the full list in order, so an extra, missing or moved member fails as well.
        Assert.Equal(["$class", "$id", .. SaveSchema.MemberNamesOf(typeof(Profile))], json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Gill", json.GetProperty("Name").GetString());
        Assert.Equal(0.75, json.GetProperty("Volume").GetDouble());
        Assert.True(json.GetProperty("ShowStats").GetBoolean());
        var mode = json.GetProperty("LastMode");
        // An enum is dumped as an object of its own, with its number under value__.
        Assert.Equal("Stage+Mode", mode.GetProperty("$class").GetString());
        Assert.Equal((int)Stage.Mode.Versus3, mode.GetProperty("value__").GetInt32());
        var daily = json.GetProperty("Daily");
        // A list shows up by its inner fields: _size is the number of elements in use and _items
        // the array that holds them.
        Assert.Equal(2, daily.GetProperty("_size").GetInt32());
        Assert.Equal("Offer:1", daily.GetProperty("_items").GetProperty("items")[0].GetProperty("Key").GetString());
        // Reads the whole array and not just the first _size elements, so the stored array must
        // have exactly two places and no spare room behind them.
        Assert.Equal([1, 2], json.GetProperty("BossStage").GetProperty("Counts").GetProperty("_items").GetProperty("items").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void A_record_met_again_is_a_reference_to_its_first_appearance()
    {
        var json = Dump(SaveCodec.Encode(SaveGraphs.Team()));

        var first = json.GetProperty("Current");
        // Team() puts the same fish object in Current and in the first place of Team, and Current
        // comes first in the file, so the place in Team holds only the reference.
        var again = json.GetProperty("Team").GetProperty("_items").GetProperty("items")[0];
        Assert.Equal(first.GetProperty("$id").GetInt32(), again.GetProperty("$ref").GetInt32());
    }

    [Fact]
    public void A_cycle_ends_in_a_reference()
    {
        var json = Dump(SaveCodec.Encode(SaveGraphs.Cycle()));

        // The root's Next is the root itself, so the $ref must name the $id of the outermost
        // object.
        Assert.Equal(json.GetProperty("$id").GetInt32(), json.GetProperty("Next").GetProperty("$ref").GetInt32());
    }

    [Fact]
    public void A_text_root_is_a_json_text()
    {
        Assert.Equal("Junk!!!", Dump(SaveCodec.Encode("Junk!!!")).GetString());
    }

    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "empty", [] },
        { "not NRBF", "hello"u8.ToArray() },
        { "truncated", SaveCodec.Encode(SaveGraphs.Profile())[..200] },
        { "huge array", CraftedFiles.ProfileWithDailyOf(1 << 30) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_a_reason_and_no_output(string what, byte[] file)
    {
        using var output = new MemoryStream();

        Assert.False(SaveDumper.TryWriteJson(file, output, out var reason), what);

        Assert.False(string.IsNullOrWhiteSpace(reason));
        // A refused file must leave the stream untouched, with no half-written JSON for a caller
        // to take as a result.
        Assert.Equal(0, output.Length);
    }
}
