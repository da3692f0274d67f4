/*
 * Walks two object graphs side by side and fails the test at the first difference, naming the path
 * to it, such as root.Values[2].Name. Check starts the recursion with an empty set of visited
 * pairs, and Compare settles nulls, types and plain values before it descends into lists or public
 * fields. The visited set is what ends the walk on a cycle.
 */
using System.Collections;
using System.Reflection;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// Structural equality of save graphs by plain reflection over public fields, independent of the
/// code under test. Reals compare bit for bit; sharing and cycles are followed once.
/// </summary>
internal static class DeepEqual
{
    public static void Check(object? expected, object? actual) =>
        Compare(expected, actual, "root", new HashSet<(object, object)>(PairComparer.Instance));

    private static void Compare(object? expected, object? actual, string path, HashSet<(object, object)> seen)
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
            return;
        }
        // The types must match exactly, which also makes the casts of actual further down valid.
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: expected a {expected.GetType()}, got a {actual.GetType()}");
        switch (expected)
        {
            case string or int or bool or Enum:
                Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
                return;
            case float f:
                // Comparing bits tells 0f from -0f and lets a NaN equal the same NaN, where ==
                // would do the opposite in both cases.
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)actual), $"{path}: expected {f}, got {actual}");
                return;
        }
        // The pair is recorded before its contents are compared, so a node whose Next is itself
        // meets its own pair again and returns.
        if (!seen.Add((expected, actual))) return;
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: expected {list.Count} items, got {other.Count}");
            for (var i = 0; i < list.Count; i++) Compare(list[i], other[i], $"{path}[{i}]", seen);
            return;
        }
        foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Fields marked NonSerialized are not stored by the class library's serializer, so
            // they may differ after a round trip.
            if (field.IsDefined(typeof(NonSerializedAttribute))) continue;
            Compare(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}", seen);
        }
    }

    /// <summary>
    /// Goes by reference, never by a type's own Equals: two distinct but equal records must each be
    /// walked, and hashing by content could recurse through a cycle.
    /// </summary>
    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((object, object) obj) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Item1), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Item2));
    }
}
