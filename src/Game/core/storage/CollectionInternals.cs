using System.Runtime.CompilerServices;

namespace Vexaldin.Game.Core;

/// <summary>
/// The private state of the base library's list and dictionary that their stored form carries (backing array
/// at full capacity, change counters, bucket count). Read and restored so a record stores exactly as it did.
/// </summary>
internal static class ListInternals<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    public static extern ref T[] Items(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_size")]
    public static extern ref int Size(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(List<T> list);

    /// <summary>The array every list of this element type shares while its capacity is 0.</summary>
    public static readonly T[] SharedEmpty = Items(new List<T>());
}

internal static class DictionaryInternals<TKey, TValue> where TKey : notnull
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_buckets")]
    public static extern ref int[]? Buckets(Dictionary<TKey, TValue> dictionary);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(Dictionary<TKey, TValue> dictionary);
}
