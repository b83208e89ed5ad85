/*
 * Pins down the results, read counts and failure behaviour of the collection helpers. A counting
 * sequence shows what plain lists cannot: how many items a helper pulls and whether it disposes
 * the enumerator, even when a predicate throws. The other tests use small literals to fix order,
 * duplicates and the treatment of null or empty sources. The shuffle test depends on the system
 * tick and therefore retries.
 */
namespace Zorbit.Tests.UI;

/// <summary>The sequence, list, map and set helpers.</summary>
public sealed class CollectionHelperTests
{
    /// <summary>A sequence that counts how far it was read and whether its walker was released.</summary>
    sealed class Counted(params int[] items) : IEnumerable<int>
    {
        /// <summary>
        /// Goes up before an item is handed over, so it counts items requested, whether or not the
        /// caller keeps them.
        /// </summary>
        public int Read { get; private set; }

        public int Released { get; private set; }

        /// <summary>
        /// The finally block runs when the walk ends or the enumerator is disposed midway. It does
        /// not run if the walk never began, because the body of an iterator starts only at the
        /// first MoveNext.
        /// </summary>
        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                foreach (int item in items)
                {
                    Read++;
                    yield return item;
                }
            }
            finally
            {
                Released++;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Taking 2 of 3 items pulls a third before stopping, and 0 or -1 still pulls one. Asking for 5
    /// ends with the source after 3.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 2 }, 3)]
    [InlineData(5, new[] { 1, 2, 3 }, 3)]
    [InlineData(0, new int[0], 1)]
    [InlineData(-1, new int[0], 1)]
    public void First_takes_up_to_n_and_reads_at_most_one_more(int num, int[] expected, int read)
    {
        var source = new Counted(1, 2, 3);
        Assert.Equal(expected, source.ZFirst(num));
        Assert.Equal(read, source.Read);
        Assert.Equal(1, source.Released);
    }

    /// <summary>
    /// Asking for more than there is gives the whole source, and zero or a negative number gives
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 3, 4 })]
    [InlineData(9, new[] { 1, 2, 3, 4 })]
    [InlineData(0, new int[0])]
    [InlineData(-3, new int[0])]
    public void Last_keeps_source_order(int num, int[] expected) =>
        Assert.Equal(expected, new[] { 1, 2, 3, 4 }.ZLast(num));

    [Fact]
    public void Absent_sources_give_empty_results_or_defaults()
    {
        IEnumerable<int>? none = null;
        // The receiver is null here, which works because an extension call is a static call; the
        // helpers must handle it themselves.
        Assert.Empty(none.ZFilter(_ => true));
        Assert.Empty(none.ZFirst(3));
        Assert.Empty(none.ZLast(3));
        Assert.Equal(0, none.ZFirstOrDefault());
        Assert.Equal(0, new List<int>().ZFirstOrDefault());
        Assert.Null(new List<string>().ZLastOrDefault());
        Assert.Empty(((Dictionary<string, int>?)null).ZFilter((_, _) => true));
    }

    [Fact]
    public void Filters_keep_order_and_a_key_accepted_twice_fails()
    {
        Assert.Equal([2, 4], new[] { 1, 2, 3, 4 }.ZFilter(x => x % 2 == 0));
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["c"] = 3 }, map.ZFilter((_, v) => v != 2));

        // An array of pairs can hold the key "a" twice, which a dictionary could not. Both pass
        // the test, so the second collides in the result.
        KeyValuePair<string, int>[] pairs = [new("a", 1), new("a", 2)];
        Assert.Throws<ArgumentException>(() => pairs.ZFilter((_, _) => true));
    }

    [Fact]
    public void Union_keeps_first_occurrences_in_place_and_uses_the_comparer()
    {
        // Duplicates inside the first list go too, not just those shared with the second.
        Assert.Equal([1, 2, 3], new List<int> { 1, 2, 2 }.ZUnion([2, 3], EqualityComparer<int>.Default));
        // Under this comparer "A" repeats "a" and "b" repeats "B", so the spelling met first
        // survives.
        Assert.Equal(["a", "B"], new[] { "a", "A" }.ZUnion(["B", "b"], StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A separator is written only once some text has been collected. Leading empty or null items
    /// therefore vanish, while later ones leave their separator: null, "a", null gives "a,".
    /// </summary>
    [Theory]
    [InlineData(new object?[] { 1, 2, 3 }, "1,2,3")]
    [InlineData(new object?[0], "")]
    [InlineData(new object?[] { "", "a" }, "a")]
    [InlineData(new object?[] { "a", "", "b" }, "a,,b")]
    [InlineData(new object?[] { null, "a", null }, "a,")]
    public void Join_starts_separators_after_the_first_text(object?[] items, string expected) =>
        Assert.Equal(expected, items.ZJoin(","));

    [Fact]
    public void Contains_uses_general_equality()
    {
        Assert.True(new object?[] { null }.ZContains(null));
        // The string is built at run time to be a separate instance, so comparing references would
        // not find it.
        Assert.True(new[] { "a", "b" }.ZContains(new string(['b'])));
        Assert.False(new[] { 1, 2 }.ZContains(3));
    }

    [Fact]
    public void Walkers_are_released_when_a_test_raises()
    {
        var source = new Counted(1, 2);
        // The exception must surface from the call itself, so the filter has to walk the source
        // eagerly. A lazy one would return without throwing.
        Assert.Throws<InvalidOperationException>(() => source.ZFilter(_ => throw new InvalidOperationException()));
        Assert.Equal(1, source.Released);
    }

    [Fact]
    public void Shuffle_permutes_in_place_and_is_fixed_by_the_tick()
    {
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal([7], one);
        new List<int>().Shuffle();

        // Two shuffles in one millisecond tick give one order; retry when the tick moved between them.
        for (int attempt = 0; attempt < 100; attempt++)
        {
            List<int> a = Enumerable.Range(0, 50).ToList();
            List<int> b = Enumerable.Range(0, 50).ToList();
            // Read before and after both shuffles: an unchanged value means both ran within one
            // tick and so had the same seed.
            int tick = Environment.TickCount;
            a.Shuffle();
            b.Shuffle();
            if (Environment.TickCount != tick)
            {
                continue;
            }
            Assert.Equal(a, b);
            // Sorting brings back 0 to 49, so nothing was lost or doubled; the next check shows
            // that the order did change.
            Assert.Equal(Enumerable.Range(0, 50), a.Order());
            Assert.NotEqual(Enumerable.Range(0, 50), a);
            return;
        }
        Assert.Fail("The tick moved during every attempt.");
    }

    [Fact]
    public void AddRange_adds_everything_and_says_whether_all_were_new()
    {
        var set = new HashSet<int> { 1 };
        // The known 1 makes the answer false, but 2 is still added: the call does not stop at the
        // first duplicate.
        Assert.False(set.AddRange([1, 2]));
        Assert.Equal([1, 2], set.Order());
        // With nothing to add, no item was a duplicate, so the answer is true.
        Assert.True(set.AddRange([]));
        Assert.True(set.AddRange([3]));
    }

    /// <summary>
    /// "1,,3" has an empty piece between its commas, so an empty value is found there. Empty text
    /// as a whole contains nothing, not even an empty value.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", "2", ",", true)]
    [InlineData("1,2,3", "4", ",", false)]
    [InlineData("", "", ",", false)]
    [InlineData(null, "1", ",", false)]
    [InlineData("1,,3", "", ",", true)]
    [InlineData("1|2", "2", "|", true)]
    public void IsContains_splits_the_text_keeping_empty_pieces(string? text, string value, string sp, bool expected) =>
        Assert.Equal(expected, ZTool.IsContains(text, value, sp));

    [Fact]
    public void ToList_and_ToArray_copy()
    {
        int[] source = [1, 2];
        List<int> list = source.ZToList();
        // Growing the list must leave the array at two items, which proves that ZToList made a
        // copy.
        list.Add(3);
        Assert.Equal([1, 2], source.ZToArray());
        Assert.Equal(3, list.ZLastOrDefault());
    }
}
