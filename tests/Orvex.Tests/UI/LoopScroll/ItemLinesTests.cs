/*
 * Checks the arithmetic of ItemLines without any scene: it groups items into lines and converts
 * between item positions, lines and distances along the content. Lines builds each instance with
 * Resize and then Configure; tests then record measured lengths or query it. Unmeasured lines use
 * the estimate, and a measured one shifts the lines after it. In a looping list, positions and
 * lines run below zero, and IndexOf maps a position back to an item.
 */
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

/// <summary>
/// Where a list's items and lines lie: content lengths with paddings and spacing, grids past the first
/// screen, measured lengths that move with inserts and removes, the items a view's edges take in, and a
/// looping list on both sides of a round's start.
/// </summary>
public sealed class ItemLinesTests
{
    /// <summary>
    /// The defaults give one item a line, 100 long, without gaps, so item i starts at i * 100 in
    /// tests that set nothing else.
    /// </summary>
    static ItemLines Lines(int count, int perLine = 1, bool looping = false, float estimate = 100f, float spacing = 0f, float padStart = 0f, float padEnd = 0f)
    {
        var lines = new ItemLines();
        lines.Resize(count);
        lines.Configure(perLine, looping, estimate, spacing, padStart, padEnd);
        return lines;
    }

    /// <summary>
    /// Ten items by three fill four lines: 4 * 60 less the gap after the last, plus paddings 5 and
    /// 7, is 242. An empty list keeps both paddings. A looping one drops them but keeps the last
    /// gap, which separates one round from the next, giving 240. A tiny estimate is raised to
    /// MinExtent.
    /// </summary>
    [Theory]
    [InlineData(10, 3, false, 50f, 10f, 5f, 7f, 5 + 4 * 60 - 10 + 7)]
    [InlineData(9, 3, false, 50f, 10f, 5f, 7f, 5 + 3 * 60 - 10 + 7)]
    [InlineData(1, 1, false, 50f, 10f, 0f, 0f, 50)]
    [InlineData(0, 2, false, 50f, 10f, 5f, 7f, 12)]
    [InlineData(10, 3, true, 50f, 10f, 5f, 7f, 4 * 60)]
    [InlineData(4, 1, false, 0.25f, 0f, 0f, 0f, 4 * ItemLines.MinExtent)]
    public void The_content_length_holds_the_lines_the_spacing_between_them_and_both_paddings(int count, int perLine, bool looping, float estimate, float spacing, float padStart, float padEnd, double expected)
    {
        ItemLines lines = Lines(count, perLine, looping, estimate, spacing, padStart, padEnd);
        Assert.Equal(expected, lines.ContentLength, 6);
        Assert.Equal(looping ? 0f : padStart, lines.PadStart);
    }

    [Fact]
    public void A_grid_counts_its_lines_and_places_them_past_the_first_screen()
    {
        ItemLines lines = Lines(count: 23, perLine: 4, estimate: 50f, spacing: 10f, padStart: 20f);

        // 23 items by four leave three, 20 to 22, on the sixth line.
        Assert.Equal(6, lines.LineCount);
        Assert.Equal(5, lines.LineOfPosition(22));
        Assert.Equal((20L, 22L), (lines.FirstOfLine(5), lines.LastOfLine(5)));
        Assert.Equal((16L, 19L), (lines.FirstOfLine(4), lines.LastOfLine(4)));
        Assert.Equal(2, lines.Column(22));
        Assert.Equal(20 + 5 * 60, lines.LineStart(5), 6);
        // A line past the end is held to the end of the last line with its gap, 380.
        Assert.Equal(20 + 6 * 60, lines.LineStart(99), 6);
        Assert.Equal(4, lines.LineOfDistance(20 + 4 * 60 + 59));
        Assert.Equal(5, lines.LineOfDistance(20 + 5 * 60));

        // A measured item sets its line's length and moves every line after it.
        Assert.True(lines.Record(17, 130f));
        Assert.False(lines.Record(18, 40f));
        Assert.Equal(130f, lines.Extent(4));
        Assert.Equal(20 + 4 * 60 + 140, lines.LineStart(5), 6);
    }

    [Fact]
    public void Measured_lengths_move_with_the_items_they_belong_to_when_items_come_and_go()
    {
        ItemLines lines = Lines(count: 6);
        lines.Record(2, 300f);
        lines.Record(5, 50f);

        // Two items inserted at 1 move the measured lengths from 2 and 5 to 4 and 7. Removing the
        // first five then discards the 300 and brings the 50 to index 2.
        lines.Insert(1, 2);
        Assert.Equal(8, lines.Count);
        Assert.Equal([100f, 100f, 100f, 100f, 300f, 100f, 100f, 50f], Enumerable.Range(0, 8).Select(i => lines.Extent(i)));
        Assert.Equal(100 * 4, lines.LineStart(4), 6);
        Assert.Equal(100 * 6 + 300, lines.LineStart(7), 6);

        lines.Remove(0, 5);
        Assert.Equal([100f, 100f, 50f], Enumerable.Range(0, 3).Select(i => lines.Extent(i)));
        Assert.Equal(250, lines.ContentLength, 6);

        // Items added by growing have no measurement and take the estimate of 100.
        lines.Resize(5);
        Assert.Equal([100f, 100f, 50f, 100f, 100f], Enumerable.Range(0, 5).Select(i => lines.Extent(i)));
    }

    /// <summary>
    /// A line that ends where the view starts is left out (100 to 350 begins with 1), but one that
    /// starts where the view ends is taken in (99.5 to 100 gives 0 and 1). A view wholly outside
    /// the list, or one ending at its very start, gives 0 and -1, a first above the last that means
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 250, 0, 2)]
    [InlineData(100, 350, 1, 3)]
    [InlineData(99.5, 100, 0, 1)]
    [InlineData(-50, 50, 0, 0)]
    [InlineData(950, 1200, 9, 9)]
    [InlineData(1000, 1200, 0, -1)]
    [InlineData(-300, 0, 0, -1)]
    public void A_view_takes_in_every_item_whose_line_reaches_into_it(double from, double to, long first, long last)
    {
        ItemLines lines = Lines(count: 10);
        Assert.Equal((first, last), lines.ItemsBetween(from, to));
    }

    [Fact]
    public void A_view_of_an_empty_list_takes_in_nothing()
    {
        Assert.Equal((0L, -1L), Lines(count: 0).ItemsBetween(0, 500));
        Assert.Equal((0L, -1L), Lines(count: 0, looping: true).ItemsBetween(-500, 500));
    }

    [Fact]
    public void A_looping_list_runs_on_before_its_first_round_as_after_its_last()
    {
        ItemLines lines = Lines(count: 5, perLine: 2, looping: true, estimate: 100f, spacing: 20f);

        // Five items by two make three lines of 120 with their gaps, so a round is 360 and line -3
        // starts the round before. Distances round downwards, so -360.5 already falls in line -4.
        Assert.Equal(3 * 120, lines.RoundLength, 6);
        Assert.Equal(-1, lines.LineOfDistance(-1));
        Assert.Equal(-3, lines.LineOfDistance(-360));
        Assert.Equal(-4, lines.LineOfDistance(-360.5));
        Assert.Equal(-120, lines.LineStart(-1), 6);
        Assert.Equal(-360, lines.LineStart(-3), 6);
        // Line -1 is the last of the previous round and holds just the fifth item, so a short line
        // stays short in each round checked here.
        Assert.Equal((-1L, -1L), (lines.FirstOfLine(-1), lines.LastOfLine(-1)));
        Assert.Equal((-5L, -4L), (lines.FirstOfLine(-3), lines.LastOfLine(-3)));
        Assert.Equal([4, 0, 1, 4, 0], new long[] { -1, -5, -4, -6, -10 }.Select(lines.IndexOf));
        Assert.Equal([-1L, -3L, -3L, -4L], new long[] { -1, -5, -4, -6 }.Select(lines.LineOfPosition));
        Assert.Equal(100f, lines.Extent(-1));
        Assert.Equal((-3L, 1L), lines.ItemsBetween(-200, 10));
    }
}
