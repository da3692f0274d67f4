using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>Hand-laid NRBF files that are sound in the grammar but wrong for our readers.</summary>
internal static class CraftedFiles
{
    private static readonly string CounterList = SaveSchema.StoredNameOf(typeof(List<KeyedCounter>));
    private static readonly string IntList = SaveSchema.StoredNameOf(typeof(List<int>));

    /// <summary>A List of KeyedCounter whose backing array claims <paramref name="length"/> slots, all null.</summary>
    public static byte[] CounterListWithArrayOf(int length)
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, SaveCodec.LibraryName);
        w.SystemClassWithMembersAndTypes(1, CounterList, ["_items", "_size", "_version"],
            [NrbfMemberType.UserClass("KeyedCounter[]"), NrbfMemberType.Of(NrbfPrimitive.Int32), NrbfMemberType.Of(NrbfPrimitive.Int32)], 2);
        w.MemberReference(3);
        w.Int32(0);
        w.Int32(0);
        w.ClassArray(3, length, "KeyedCounter", 2);
        w.NullItems(length);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>A profile whose daily list claims <paramref name="length"/> slots in a file of a hundred bytes or so.</summary>
    public static byte[] ProfileWithDailyOf(int length)
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, SaveCodec.LibraryName);
        w.ClassWithMembersAndTypes(1, "Profile", ["Daily"], [NrbfMemberType.SystemClass(CounterList)], 2);
        w.MemberReference(3);
        w.SystemClassWithMembersAndTypes(3, CounterList, ["_items", "_size", "_version"],
            [NrbfMemberType.UserClass("KeyedCounter[]"), NrbfMemberType.Of(NrbfPrimitive.Int32), NrbfMemberType.Of(NrbfPrimitive.Int32)], 2);
        w.MemberReference(4);
        w.Int32(0);
        w.Int32(0);
        w.ClassArray(4, length, "KeyedCounter", 2);
        w.NullItems(length);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>An ArraySingleObject root: a KeyedCounter laid inline, then two null slots.</summary>
    public static byte[] ObjectArrayOfCounter()
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, SaveCodec.LibraryName);
        w.ArraySingleObject(1, 3);
        w.ClassWithMembersAndTypes(3, "KeyedCounter", ["Key", "Count", "Real"],
            [NrbfMemberType.String, NrbfMemberType.Of(NrbfPrimitive.Int32), NrbfMemberType.Of(NrbfPrimitive.Single)], 2);
        w.ObjectString(4, "Offer:1");
        w.Int32(2);
        w.Single(0.5f);
        w.NullItems(2);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>
    /// A chain of <paramref name="count"/> nodes laid from its far end back to the root, so every
    /// reference points back at a record already read.
    /// </summary>
    public static byte[] NodeChainBackwards(int count)
    {
        using var w = new NrbfWriter(count * 24);
        w.Header(2);
        w.Library(1, SaveCodec.LibraryName);
        for (var i = count - 1; i >= 0; i--)
        {
            if (i == count - 1) NodeTable(w, i + 2);
            else w.ClassWithId(i + 2, count + 1);
            w.NullMember();
            if (i == count - 1) w.NullMember();
            else w.MemberReference(i + 3);
            w.NullMember();
        }
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>Nodes <paramref name="depth"/> deep, each laid inside the one before as its "Next" member value.</summary>
    public static byte[] NodesNestedInline(int depth)
    {
        using var w = new NrbfWriter();
        w.Header(2);
        w.Library(1, SaveCodec.LibraryName);
        for (var i = 0; i < depth; i++)
        {
            if (i == 0) NodeTable(w, 2);
            else w.ClassWithId(i + 2, 2);
            w.NullMember(); // Label; Next is the record that follows
        }
        w.NullMember(); // the innermost Next
        for (var i = 0; i < depth; i++) w.NullMember(); // each Children, innermost first
        w.MessageEnd();
        return w.ToArray();
    }

    private static void NodeTable(NrbfWriter w, int id) =>
        w.ClassWithMembersAndTypes(id, "Node", ["Label", "Next", "Children"],
            [NrbfMemberType.String, NrbfMemberType.UserClass("Node"), NrbfMemberType.SystemClass(SaveSchema.StoredNameOf(typeof(List<Node>)))], 1);

    /// <summary>A List of int whose "_size" says <paramref name="size"/> over a backing array of four.</summary>
    public static byte[] IntListWithSize(int size)
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.SystemClassWithMembersAndTypes(1, IntList, ["_items", "_size", "_version"],
            [NrbfMemberType.ArrayOf(NrbfPrimitive.Int32), NrbfMemberType.Of(NrbfPrimitive.Int32), NrbfMemberType.Of(NrbfPrimitive.Int32)], 0);
        w.MemberReference(2);
        w.Int32(size);
        w.Int32(1);
        w.ArraySinglePrimitive<int>(2, NrbfPrimitive.Int32, [7, 8, 9, 10], 4);
        w.MessageEnd();
        return w.ToArray();
    }
}
