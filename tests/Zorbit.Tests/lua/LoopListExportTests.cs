/*
 * Drives a LoopListView from Lua chunks and checks both what the scripts report and what the C#
 * side then sees. Each test calls MakeList first, which starts Lua, builds the canvas and
 * publishes the list as a global, then runs chunks that pass Init an item count and a fill
 * function. Results come back through note into Notes, or are read from the list itself. The list
 * counts items from 0 and Lua tables from 1, so a fill that reads data uses index + 1.
 */
using System.Numerics;
using Orvex;
using Orvex.UI;
using Orvex.UI.LoopScroll;

namespace Zorbit.Tests.Lua;

/// <summary>The looping list view as scripts use it: made on a template, filled from Lua, scrolled and changed.</summary>
public sealed class LoopListExportTests : LuaWindowTest
{
    /// <summary>A 200 x 300 list whose one template "Row" (200 x 50) holds a text "Label"; the list is the Lua global <c>list</c>.</summary>
    LoopListView MakeList()
    {
        // This has to come first: it starts the engine and replaces the Lua module, so a global
        // set before it would be lost with the old module.
        StartLua();
        Canvases.SetScreenSize(400, 400);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("Scores", canvas.Node);
        RectNode viewRect = view.AddComponent<RectNode>();
        viewRect.SizeDelta = new Vector2(200, 300);
        view.AddComponent<RectMask2D>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view.Node);
        scroll.Content = content.AddComponent<RectNode>();
        // Scripts ask for this template by its object name, NewItem('Row'); as it is the only one,
        // NewItem() without a name yields it too.
        var row = new SceneObject("Row", content.Node);
        row.AddComponent<RectNode>().SizeDelta = new Vector2(200, 50);
        var label = new SceneObject("Label", row.Node);
        label.AddComponent<RectNode>();
        label.AddComponent<Text>();
        LoopListView list = view.AddComponent<LoopListView>();
        Lua.SetGlobal("list", list);
        return list;
    }

    /// <summary>
    /// Only for rows copied from MakeList's template: a row without a "Label" child would end in a
    /// null reference, not a failed assert.
    /// </summary>
    static string Label(LoopListItem item) => item.Node.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void A_script_fills_the_list_from_its_data_and_scrolls_it()
    {
        LoopListView list = MakeList();
        Run("""
            local names = {}
            for i = 1, 50 do names[i] = 'player ' .. i end
            list:Init(#names, function(l, index)
                local item = l:NewItem('Row')
                item.RectNode:Find('Label'):GetComponent('Orvex.UI.Text').Value = names[index + 1]
                return item
            end)
            note(list.ItemCount, list.FirstShownIndex, list.LastShownIndex)
            list:ScrollTo(20)
            note(list.FirstShownIndex, list:GetShownItem(20).TemplateName, list:GetShownItem(20).Index)
            """);

        // Rows of 50 in a view of 300 make six visible, 0 to 5. No frame runs between the calls,
        // so Init and ScrollTo must take effect before they return.
        Assert.Equal(["50 0 5", "20 Row 20"], Notes);
        Assert.Equal("player 21", Label(list.GetShownItem(20)!));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second argument of ScrollTo is the position in the view: 1 lines the item up with the
    /// far end, so scrolling to the last item reaches the end of the list.
    /// </summary>
    [Fact]
    public void A_script_loads_more_at_the_end_and_hears_the_list_move()
    {
        LoopListView list = MakeList();
        Run("""
            local count = 10
            list:Init(count, function(l, index) return l:NewItem() end)
            list.OnReachEnd = function(l)
                note('end at ' .. l.ItemCount)
                count = count + 10
                l:SetItemCount(count)
            end
            list.OnMove = function(l) moved = (moved or 0) + 1 end
            list:ScrollTo(9, 1)
            """);
        // The end is noted before the handler grows the list, hence "end at 10" although 20 items
        // follow. Item 19 exists only after that growth, so the second scroll must wait for these
        // frames.
        Frames(2);
        Run("list:ScrollTo(19, 1)");
        Frames(2);

        Assert.Equal(["end at 10", "end at 20"], Notes);
        Assert.Equal(30, list.ItemCount);
        // The chunk's count is local and lives on in the closures, but moved is a global so that
        // this later chunk can read it. Lua integers arrive boxed as long, which the cast needs.
        Assert.True((long)Run("return moved")! >= 2);
    }

    /// <summary>
    /// Each change goes into the data first and is then told to the list, because the fill reads
    /// data by index. The data runs a b c, z a b c, z a c, y a c; Lua position 3 is list index 2,
    /// and replacing a value in place needs RefreshItem.
    /// </summary>
    [Fact]
    public void Inserting_removing_and_refreshing_from_a_script_keeps_the_items_in_step_with_the_data()
    {
        LoopListView list = MakeList();
        Run("""
            data = { 'a', 'b', 'c' }
            list:Init(#data, function(l, index)
                local item = l:NewItem('Row')
                item.RectNode:Find('Label'):GetComponent('Orvex.UI.Text').Value = data[index + 1]
                return item
            end)
            table.insert(data, 1, 'z')
            list:InsertItems(0)
            table.remove(data, 3)
            list:RemoveItems(2)
            data[1] = 'y'
            list:RefreshItem(0)
            """);

        Assert.Equal(["y", "a", "c"], Enumerable.Range(0, 3).Select(i => Label(list.GetShownItem(i)!)));
    }

    [Fact]
    public void A_script_shapes_the_list_as_a_looping_snapping_grid_from_a_corner()
    {
        LoopListView list = MakeList();
        Run("""
            local LoopScroll = Orvex.UI.LoopScroll
            list.StartCorner = LoopScroll.LoopListCorner.LowerRight
            list.GridCount = 2
            list.Looping = true
            list.Snap = true
            list.SnapPosition = 0
            list.Padding = Orvex.UI.RectOffset.New(4, 4, 0, 0)
            list.Spacing = Orvex.Vector2.New(2, 0)
            list.OnSnapped = function(l, index) note('snapped ' .. index) end
            list:Init(5, function(l, index) return l:NewItem() end)
            note(list.GridCount, tostring(list.Looping), tostring(list.StartCorner == LoopScroll.LoopListCorner.LowerRight))
            -- Let go 30 into the list: the line of items 2 and 3, 50 in, is nearest.
            list.ScrollRect.Content.AnchoredPosition = Orvex.Vector2.New(0, -30)
            """);
        // Snapping moves over several frames, so the list gets half a second or so to settle
        // before its distance is compared to two decimals.
        Frames(30);

        Assert.Equal(["2 true true", "snapped 2"], Notes);
        Assert.Equal(LoopListCorner.LowerRight, list.StartCorner);
        Assert.Equal(2, list.FirstShownIndex);
        Assert.Equal(50, list.ScrollDistance, 2);
        Assert.Equal(new Vector2(2, 0), list.Spacing);
    }

    [Fact]
    public void A_fill_that_fails_is_reported_with_its_index_and_the_rest_of_the_list_still_shows()
    {
        // Five rows take 250 of the 300 units, so item 4 is in view and a missing item can only
        // come from its fill.
        LoopListView list = MakeList();
        Run("""
            list:Init(5, function(l, index)
                if index == 2 then error('no data for ' .. index) end
                return l:NewItem()
            end)
            """);

        // The script's error text says "no data for 2" but not "index 2", so the second check
        // proves that the report adds the index itself.
        Assert.Contains(Logs, l => l.Message.Contains("no data for 2") && l.Message.Contains("index 2"));
        Assert.NotNull(list.GetShownItem(4));
        Assert.Null(list.GetShownItem(2));
    }

    /// <summary>
    /// In Lua 0/0 is NaN and math.huge is infinity. The large counts guard against 32-bit overflow:
    /// 10 + 2147483647 is 2147483657, past the int range, and must still be reported as that sum.
    /// </summary>
    [Theory]
    [InlineData("list:ScrollTo(5, 0/0)", "The view position of ScrollTo must be a finite number; got NaN.")]
    [InlineData("list:ScrollTo(5, 0, math.huge)", "The duration of ScrollTo must be a finite number; got Infinity.")]
    [InlineData("list.Margin = 1e30", "Margin must be a number of canvas units from -100000 to 100000; got 1.00000002E+30.")]
    [InlineData("list.Margin = 0/0", "Margin must be a number of canvas units from -100000 to 100000; got NaN.")]
    [InlineData("list.Spacing = Orvex.Vector2.New(0, 0/0)", "Spacing.Y must be a number of canvas units from -100000 to 100000; got NaN.")]
    [InlineData("list.Padding = Orvex.UI.RectOffset.New(0, 0, -math.huge, 0)", "Padding.Top must be a number of canvas units from -100000 to 100000; got -Infinity.")]
    [InlineData("list.SnapPosition = 0/0", "SnapPosition must be a finite number; got NaN.")]
    [InlineData("list.ReachDistance = math.huge", "ReachDistance must be a number of canvas units from -100000 to 100000; got Infinity.")]
    [InlineData("list.GridCount = 2^30", "GridCount of a list view must be from 1 to 1000; got 1073741824.")]
    [InlineData("list:SetItemCount(2^31 - 1)", "SetItemCount: 2147483647 items are more than a list view holds (10,000,000).")]
    [InlineData("list:InsertItems(10, 2^31 - 1)", "InsertItems: 2147483657 items are more than a list view holds (10,000,000).")]
    [InlineData("list:RemoveItems(5, 2^31 - 1)", "RemoveItems(5, 2147483647): only 5 items follow index 5 of 10.")]
    [InlineData("list:RemoveItems(12)", "The index must be from 0 to 9; got 12.")]
    public void Numbers_the_list_cannot_lay_out_are_refused_naming_the_value_and_the_list_stays_as_it_was(string call, string message)
    {
        LoopListView list = MakeList();
        Run("list:Init(10, function(l, index) return l:NewItem() end)");
        // The case is pasted in as a statement, since assignments are not expressions, and pcall
        // turns the refusal into a note. The exact comparison also shows that the message reaches
        // the script without a position in front.
        Run($"local ok, err = pcall(function() {call} end) note(tostring(ok), err)");

        Assert.Equal("false " + message, Assert.Single(Notes));
        // A refused call must leave no partial change behind: the count, first item and scroll
        // distance are still those Init produced.
        Assert.Equal(10, list.ItemCount);
        Assert.Equal(0, list.FirstShownIndex);
        Assert.Equal(0f, list.ScrollDistance);
    }
}
