/*
 * Checks what CloneAsset makes anew and what it shares, and that copying a number list costs no
 * boxing. Effect holds one field for each case: plain values, lists, arrays, containers behind an
 * object field, a list subclass, another asset and a null. The first test compares fields and then
 * changes the copy; the second compares bytes allocated for an empty and a 200-element list.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

[Collection(AllocationCollection.Name)]
public class AssetCopyTests
{
    public sealed class DerivedList : List<int>
    {
    }

    public sealed class Effect : Asset
    {
        public float Duration = 2f;
        public List<float> Floats = new() { 1f, 2f };
        public List<string> Strings = new() { "a" };
        public int[] Steps = { 3, 4 };
        /// <summary>
        /// Declared as object, so the copy has to go by the runtime type of the value rather than
        /// by the field's type.
        /// </summary>
        public object Loose = new List<int> { 5 };
        public object LooseArray = new[] { "x" };
        public DerivedList Derived = new() { 6 };
        public Effect? Next;
        public List<float>? None;
    }

    [Fact]
    public void A_copy_has_new_lists_and_arrays_with_the_same_elements_and_shares_everything_else()
    {
        var next = new Effect();
        var source = new Effect { Name = "Burn", Duration = 5f, Next = next };
        var copy = source.CloneAsset<Effect>();

        Assert.Equal(("Burn", 5f, null), (copy.Name, copy.Duration, copy.None));
        Assert.NotEqual(source.InstanceId, copy.InstanceId);
        Assert.Same(next, copy.Next);
        Assert.Same(source.Derived, copy.Derived); // not exactly a list: shared, as any reference
        var pairs = new (object Source, object Copy)[]
        {
            (source.Floats, copy.Floats), (source.Strings, copy.Strings), (source.Steps, copy.Steps),
            (source.Loose, copy.Loose), (source.LooseArray, copy.LooseArray),
        };
        foreach (var (s, c) in pairs)
        {
            Assert.NotSame(s, c);
            Assert.Equal((System.Collections.IEnumerable)s, (System.Collections.IEnumerable)c);
        }

        // Changes made through the copy must not reach the source, which keeps 2 floats, 3 as its
        // first step and 1 loose number.
        copy.Floats.Add(9f);
        copy.Steps[0] = 0;
        ((List<int>)copy.Loose).Clear();
        Assert.Equal((2, 3, 1), (source.Floats.Count, source.Steps[0], ((List<int>)source.Loose).Count));
    }

    [Fact]
    public void Copying_a_list_of_numbers_boxes_none_of_them()
    {
        var small = new Effect { Floats = new List<float>() };
        var large = new Effect { Floats = new List<float>(new float[200]) };
        // These first copies take any one-time allocation, so the measured ones below count the
        // copying itself.
        small.CloneAsset<Effect>();
        large.CloneAsset<Effect>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        small.CloneAsset<Effect>();
        long smallBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        large.CloneAsset<Effect>();
        long largeBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 more floats are 800 bytes of array; a boxed number each would be 24 more apiece.
        Assert.InRange(largeBytes - smallBytes, 800, 800 + 64);
    }
}
