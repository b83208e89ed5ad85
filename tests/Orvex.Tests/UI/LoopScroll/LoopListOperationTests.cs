/*
 * Exercises what a game does to a running list: jumping and gliding to items, inserting, removing,
 * refreshing, changing the count, listening to callbacks, snapping, and misusing the fill. Most
 * tests call Start, clear Filled, perform one operation, and then compare the indices filled, the
 * scroll distance and the identity of items. Rows are 50 long, so six fit the view of 300, and the
 * default margin of 20 usually adds a neighbour at each side that has one. FirstShownIndex and
 * LastShownIndex leave the margin out, while Shown and Filled include it.
 */
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

public sealed class LoopListOperationTests : LoopListTest
{
    /// <summary>Rows of 50 in a view of 300: the list is 5000 long and stops 4700 in.</summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(10, 0f, 500f)]
    [InlineData(10, 0.5f, 375f)]
    [InlineData(10, 1f, 250f)]
    [InlineData(50, 0.5f, 2375f)]
    [InlineData(99, 0f, 4700f)]
    [InlineData(99, 1f, 4700f)]
    [InlineData(2, 1f, 0f)]
    public void Scroll_to_puts_the_item_at_the_start_middle_or_end_of_the_view_within_the_lists_ends(int index, float viewPosition, float distance)
    {
        Start(100);
        // The distance is index * 50 less viewPosition * (300 - 50), held within 0 and 4700. Item
        // 10 at 0.5 gives 500 - 125 = 375; item 2 at 1 gives 100 - 250, which becomes 0.
        List.ScrollTo(index, viewPosition);
        Assert.Equal(distance, List.ScrollDistance, 2);
        Assert.NotNull(List.GetShownItem(index));
    }

    [Fact]
    public void Scroll_to_an_item_of_unknown_size_lands_on_it_once_it_is_measured()
    {
        TemplateOf = index => index >= 40 ? "Tall" : "Row";
        Start(100);
        // Items 40 to 59 were never filled, so their length of 120 is not known from measuring,
        // yet item 60 must end exactly at the top.
        List.ScrollTo(60);
        Near(new Rect(0, 180, 200, 120), InView(List.GetShownItem(60)!), 1e-2f);
    }

    [Fact]
    public void An_animated_scroll_eases_to_its_target_and_a_drag_stops_it()
    {
        Start(100);
        List.ScrollTo(20, 0f, 0.5f);
        // A scroll with a duration does not move the list within the call; the frames do.
        Assert.Equal(0, List.ScrollDistance);
        Frames(15);
        float halfway = List.ScrollDistance;
        // Fifteen frames are half of the 0.5 seconds, but the list is well past 500 because it
        // starts fast and slows down.
        Assert.InRange(halfway, 700, 999);
        Frames(20);
        Assert.Equal(1000, List.ScrollDistance, 2);

        List.ScrollTo(0, 0f, 0.5f);
        Frames(5);
        Press(200, 200);
        MoveTo(200, 150);
        float caught = List.ScrollDistance;
        Release();
        // Forty frames outlast the 0.5 seconds, so a scroll that was only paused by the drag would
        // show up as a changed distance.
        Frames(40);
        Assert.Equal(caught, List.ScrollDistance, 2);
        // Proves the drag caught the list on its way and not after it had arrived at 0.
        Assert.True(caught > 300, $"stopped at {caught}");
    }

    [Fact]
    public void Inserting_before_the_view_moves_the_items_in_it_along_and_fills_what_moved_into_their_places()
    {
        Start(100);
        List.ScrollTo(10);
        LoopListItem ten = List.GetShownItem(10)!;
        Filled.Clear();

        List.InsertItems(2, 3);
        // The same object now stands for index 13; it is renumbered, not filled again.
        Assert.Same(ten, List.GetShownItem(13));
        Assert.Equal(13, ten.Index);
        // The distance stays 500, so the list still shows 9 to 16. The old 9 to 13 now serve as 12
        // to 16, which leaves 9, 10 and 11 to fill.
        Assert.Equal([9, 10, 11], Filled);
        Near(new Rect(0, 250 - 150, 200, 50), InView(ten));
        Assert.Equal(103, List.ItemCount);
    }

    [Fact]
    public void Inserting_and_removing_in_the_view_fill_only_the_new_places()
    {
        Start(100);
        LoopListItem three = List.GetShownItem(3)!;
        Filled.Clear();

        List.InsertItems(1, 2);
        Assert.Equal([1, 2], Filled);
        Assert.Same(three, List.GetShownItem(5));
        Assert.Equal(5, List.LastShownIndex);
        Filled.Clear();

        List.RemoveItems(0, 3);
        // Of the seven shown, the first three go and the other four become 0 to 3, so 4, 5 and 6
        // are filled to reach the view's end and margin.
        Assert.Equal([4, 5, 6], Filled);
        Assert.Same(three, List.GetShownItem(2));
        Near(new Rect(0, 150, 200, 50), InView(three));
        Assert.Equal(99, List.ItemCount);
    }

    [Fact]
    public void Removing_at_the_end_pulls_the_view_back_within_the_list()
    {
        Scroll.MovementType = Orvex.UI.MovementType.Clamped;
        Start(20);
        List.ScrollTo(19, 1f);
        List.RemoveItems(15, 5);
        // The list stood at 700 but is now only 750 long, so the scroll view needs a frame to
        // bring it back to 450.
        Frames(2);
        Assert.Equal(15 * 50 - 300, List.ScrollDistance, 2);
        Assert.Equal(14, List.LastShownIndex);
    }

    [Fact]
    public void Refreshing_fills_just_the_items_asked_for_when_they_are_shown()
    {
        Start(100);
        Filled.Clear();
        List.RefreshItem(3);
        // Item 50 is not shown, so asking for it fills nothing.
        List.RefreshItem(50);
        Assert.Equal([3], Filled);
        Filled.Clear();
        List.RefreshAllShownItems();
        Assert.Equal(Enumerable.Range(0, 7), Filled);
    }

    [Fact]
    public void A_new_count_fills_the_shown_items_again_and_keeps_or_resets_the_place()
    {
        Start(100);
        List.ScrollTo(30);
        Filled.Clear();
        List.SetItemCount(200);
        // Items 30 to 35 are in view, 29 and 36 in the margins.
        Assert.Equal(Enumerable.Range(29, 8), Filled);
        Assert.Equal(1500, List.ScrollDistance, 2);

        List.SetItemCount(5, resetPosition: true);
        Assert.Equal(0, List.ScrollDistance);
        Assert.Equal(Enumerable.Range(0, 5), Shown().Keys);
        List.SetItemCount(0);
        Assert.Empty(Shown());
        Assert.Equal(-1, List.FirstShownIndex);
    }

    [Fact]
    public void The_end_callbacks_come_once_per_arrival_and_again_after_the_count_grows()
    {
        var heard = new List<string>();
        List.OnReachEnd = list => heard.Add("end " + list.ItemCount);
        List.OnReachStart = list => heard.Add("start");
        Start(20);
        // Starting at the first item does not count as arriving at the start.
        Assert.Empty(heard);

        List.ScrollTo(19, 1f);
        Frames(3);
        Assert.Equal(["end 20"], heard);
        // The new count arms the end callback again, although the list never scrolled away from
        // its old end.
        List.SetItemCount(40);
        List.ScrollTo(39, 1f);
        Frames(2);
        Assert.Equal(["end 20", "end 40"], heard);
        List.ScrollTo(0);
        List.ScrollTo(39, 1f);
        // No frame runs between the last two jumps, so the callbacks come from within ScrollTo,
        // and leaving the end is enough to arm it again.
        Assert.Equal(["end 20", "end 40", "start", "end 40"], heard);
    }

    [Fact]
    public void A_short_list_reaches_its_end_at_once_and_the_reach_distance_calls_earlier()
    {
        int ends = 0;
        List.OnReachEnd = _ => ends++;
        Start(3);
        Assert.Equal(1, ends);

        List.ReachDistance = 100;
        List.SetItemCount(100);
        // Item 96 at the view's end puts the list at 4550, 150 short of its end at 4700; item 97
        // leaves exactly 100, which already counts as reached.
        List.ScrollTo(96, 1f);
        Assert.Equal(1, ends);
        List.ScrollTo(97, 1f);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void The_move_callback_comes_in_frames_the_list_moved()
    {
        int moves = 0;
        List.OnMove = _ => moves++;
        Start(100);
        Frames(2);
        Assert.Equal(0, moves);
        Drag(200, 150, 200, 250, steps: 4);
        // Filling the list at the start is no move, and neither are the still frames afterwards,
        // so only the steps of the drag count.
        Assert.InRange(moves, 3, 4);
        Frames(3);
        Assert.InRange(moves, 3, 4);
    }

    [Fact]
    public void Let_go_near_an_item_a_snapping_list_glides_to_rest_on_it_and_says_which()
    {
        var snapped = new List<int>();
        List.Snap = true;
        List.SnapPosition = 0f;
        List.OnSnapped = (_, index) => snapped.Add(index);
        Start(100);
        // The drag leaves the list 70 in, where the view's start lies on item 1 (50 to 100), so it
        // glides back to 50.
        Drag(200, 150, 200, 220);
        Frames(30);
        Assert.Equal(50, List.ScrollDistance, 2);
        Assert.Equal([1], snapped);
    }

    [Fact]
    public void A_snapping_list_put_somewhere_by_the_game_stays_there()
    {
        List.Snap = true;
        Start(100);
        List.ScrollTo(10, 0f);
        Frames(30);
        // Centring an item would need a distance such as 475 or 525, so staying at 500 shows that
        // a jump does not set off snapping.
        Assert.Equal(500, List.ScrollDistance, 2);
        List.ScrollTo(20, 0f, 0.2f);
        Frames(30);
        Assert.Equal(1000, List.ScrollDistance, 2);

        // Let go 1020 in, the middle of the view is on item 23 (1150 to 1200): it comes to rest centred.
        Drag(200, 150, 200, 170);
        Frames(30);
        Assert.Equal(1150 + 25 - 150, List.ScrollDistance, 2);
    }

    [Fact]
    public void The_item_fill_hands_out_only_its_templates_and_only_inside_the_fill()
    {
        Start(10);
        var outside = Assert.Throws<InvalidOperationException>(() => List.NewItem("Row"));
        Assert.Contains("NewItem('Row')", outside.Message);

        var messages = new List<string>();
        // Kept in a variable so that the same delegate can be taken off again; the event is
        // static, and a handler left on it would go on hearing other tests.
        LogMessageHandler record = (message, _, _) => messages.Add(message);
        Orvex.Console.MessageLogged += record;
        try
        {
            List.Init(3, (list, index) => index == 1 ? list.NewItem("Missing") : list.NewItem());
        }
        finally
        {
            Orvex.Console.MessageLogged -= record;
        }
        Assert.Contains(messages, m => m.Contains("no item template named 'Missing'") && m.Contains("'Row', 'Tall'") && m.Contains("index 1"));
        // The failed index is left out, while the items before and after it are still shown.
        Assert.Equal([0, 2], Shown().Keys);
        Assert.Throws<ArgumentOutOfRangeException>(() => List.ScrollTo(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => List.SetItemCount(-1));
    }

    [Fact]
    public void A_fill_returning_a_stranger_is_reported_and_its_taken_item_goes_back()
    {
        LoopListItem? first = null;
        var messages = new List<string>();
        LogMessageHandler record = (message, _, _) => messages.Add(message);
        Orvex.Console.MessageLogged += record;
        try
        {
            List.Init(3, (list, index) =>
            {
                LoopListItem item = list.NewItem();
                first ??= item;
                // Index 2 takes an item of its own but returns the one already standing for index
                // 0.
                return index == 2 ? first : item;
            });
        }
        finally
        {
            Orvex.Console.MessageLogged -= record;
        }
        Assert.Contains(messages, m => m.Contains("for index 2, which it did not take from NewItem"));
        Assert.Equal([0, 1], Shown().Keys);
        // The third item was made before the fill went wrong, so it counts as made although it is
        // not shown.
        Assert.Equal(3, List.MadeItemCount);
    }
}
