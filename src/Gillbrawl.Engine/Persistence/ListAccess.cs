using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The fields the class library stores for a List&lt;T&gt;. We write them as they are, so our
/// bytes match what the class library's own serializer gives for the same list.
/// </summary>
internal static class ListAccess<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    public static extern ref T[] Items(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(List<T> list);
}
