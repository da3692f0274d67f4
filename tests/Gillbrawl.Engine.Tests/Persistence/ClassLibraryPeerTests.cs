/*
 * Each theory takes a case by name from SaveGraphs.Cases, builds its graph, and puts
 * BinaryFormatterPeer on one side and the case's own Encode or Decode on the other. The first
 * theory compares bytes, the other two compare object graphs through DeepEqual. DeepEqual does not
 * demand that shared objects stay shared, so the last test checks that by reference.
 */
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// The class library's own serializer as an independent peer: the same graph gives the same
/// bytes, our files deserialize through it, and its files read through our reader.
/// </summary>
public class ClassLibraryPeerTests
{
    [Theory]
    [MemberData(nameof(SaveGraphs.CaseNames), MemberType = typeof(SaveGraphs))]
    public void Our_bytes_are_the_class_library_bytes_for_the_same_graph(string name)
    {
        var c = SaveGraphs.Cases[name];
        var graph = c.Build();

        Assert.Equal(Convert.ToHexString(BinaryFormatterPeer.Serialize(graph)), Convert.ToHexString(c.Encode(graph)));
    }

    [Theory]
    [MemberData(nameof(SaveGraphs.CaseNames), MemberType = typeof(SaveGraphs))]
    public void Files_we_write_deserialize_through_the_class_library_with_equal_values(string name)
    {
        var c = SaveGraphs.Cases[name];
        var graph = c.Build();

        // The cast to object checks nothing; a wrong root type is caught by DeepEqual, which
        // compares runtime types first.
        var back = BinaryFormatterPeer.Deserialize<object>(c.Encode(graph));

        DeepEqual.Check(graph, back);
    }

    [Theory]
    [MemberData(nameof(SaveGraphs.CaseNames), MemberType = typeof(SaveGraphs))]
    public void Files_the_class_library_writes_read_through_our_reader_with_equal_values(string name)
    {
        var c = SaveGraphs.Cases[name];
        var graph = c.Build();

        var (value, reason) = c.Decode(BinaryFormatterPeer.Serialize(graph));

        Assert.Null(reason);
        DeepEqual.Check(graph, value);
    }

    [Fact]
    public void Shared_records_and_cycles_come_back_as_shared_instances()
    {
        var team = SaveCodec.Decode<TeamPick>(SaveCodec.Encode(SaveGraphs.Team())).Value!;
        var cycle = SaveCodec.Decode<Node>(SaveCodec.Encode(SaveGraphs.Cycle())).Value!;

        // Two equal copies would pass DeepEqual, so these need Same: a reader that built a record
        // anew for each reference would fail here.
        Assert.Same(team.Current, team.Team![0]);
        Assert.Same(cycle, cycle.Next);
        Assert.Same(cycle.Children![0], cycle.Children[1]);
        Assert.Same(cycle, cycle.Children[0].Next);
    }
}
