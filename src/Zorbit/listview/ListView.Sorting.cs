namespace bricol;

public sealed partial class ListView
{
    /// <summary>Orders two entries: negative when <paramref name="left"/> comes first, zero when either may, positive when <paramref name="right"/> does.</summary>
    public delegate int SortCompareFunc(Item left, Item right);

    /// <summary>A comparer over entries that asks a <see cref="SortCompareFunc"/>; without one every pair is equal.</summary>
    public sealed class _SortCompareFunc : IComparer<Item>
    {
        /// <summary>The comparison asked for every pair.</summary>
        public SortCompareFunc? compareFunc;

        /// <summary>Compares two entries with <see cref="compareFunc"/>.</summary>
        public int Compare(Item? x, Item? y) => compareFunc is null || x is null || y is null ? 0 : compareFunc(x, y);
    }
}
