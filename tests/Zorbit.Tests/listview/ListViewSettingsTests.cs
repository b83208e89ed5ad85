/*
 * Checks which edits of a list view's settings make it lay its items out again, which values it
 * refuses, and that settings survive a copy. The tests on edits and refusals start from
 * LaidOutAndMoved, which lays out two items and then puts the first at (-999, -999, 0), far from
 * its laid-out place. After the edit and a call of updateListView, an item that has come back
 * proves a new layout, and one still at that spot proves there was none. Refusals are read from
 * ErrorMessages of the base class.
 */
using System.Numerics;
using bricol;
using Orvex;
using Direction = bricol.ListView.Direction;

namespace Zorbit.Tests.ListViews;

public sealed class ListViewSettingsTests : ListViewTest
{
    /// <summary>A laid-out list of two items whose first item has then been moved away by hand.</summary>
    (ListView List, SceneObject First, Vector3 Placed) LaidOutAndMoved(int eachOfGroup = 1)
    {
        ListView list = NewList();
        list.EachOfGroup = eachOfGroup;
        list.addItem(NewItem("a"));
        list.addItem(NewItem("b"));
        list.updateListView();
        SceneObject first = list.getItem(0)!;
        // Read before the move below, so a test can tell "laid out again" from "laid out again at
        // the same place".
        Vector3 placed = first.Node.LocalPosition;
        first.Node.LocalPosition = new Vector3(-999f, -999f, 0f);
        // Drops what the setup logged, so ErrorMessages holds just what the test itself causes.
        ClearLogs();
        return (list, first, placed);
    }

    /// <summary>
    /// Both theories switch on these names. A name added here needs a case in each switch: without
    /// one the second theory makes no edit and still passes.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "ScrollDirection", "FirstItemOffset", "ItemMargin", "GroupItemMargin", "EachOfGroup", "GroupItemDirection", "changeDirection",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_changed_setting_has_the_list_laid_out_again(string setting)
    {
        (ListView list, SceneObject first, Vector3 placed) = LaidOutAndMoved(eachOfGroup: 2);

        // The group size is 2 here because a group margin is refused while groups hold one item.
        // The offset and margins differ in z alone, which counts as a change but leaves the first
        // item's place as it was.
        switch (setting)
        {
            case "ScrollDirection": list.ScrollDirection = Direction.down_to_top; break;
            case "FirstItemOffset": list.FirstItemOffset = new Vector3(0f, 0f, 1f); break;
            case "ItemMargin": list.ItemMargin = new Vector3(0f, 0f, 1f); break;
            case "GroupItemMargin": list.GroupItemMargin = new Vector3(0f, 0f, 1f); break;
            case "EachOfGroup": list.EachOfGroup = 3; break;
            case "GroupItemDirection": list.GroupItemDirection = Direction.left_to_right; break;
            case "changeDirection": list.changeDirection(Direction.down_to_top); break;
        }
        list.updateListView();

        Assert.Empty(ErrorMessages);
        Assert.NotEqual(new Vector3(-999f, -999f, 0f), first.Node.LocalPosition);
        // The two scroll direction edits are left out, as down_to_top may put the first item
        // elsewhere; for them it is enough that it moved.
        if (setting is "FirstItemOffset" or "ItemMargin" or "GroupItemMargin" or "EachOfGroup" or "GroupItemDirection")
        {
            Assert.Equal(placed, first.Node.LocalPosition);
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Setting_the_value_a_setting_already_has_changes_nothing(string setting)
    {
        (ListView list, SceneObject first, _) = LaidOutAndMoved(eachOfGroup: 2);

        switch (setting)
        {
            case "ScrollDirection": list.ScrollDirection = list.ScrollDirection; break;
            case "FirstItemOffset": list.FirstItemOffset = list.FirstItemOffset; break;
            case "ItemMargin": list.ItemMargin = list.ItemMargin; break;
            case "GroupItemMargin": list.GroupItemMargin = list.GroupItemMargin; break;
            case "EachOfGroup": list.EachOfGroup = list.EachOfGroup; break;
            case "GroupItemDirection": list.GroupItemDirection = list.GroupItemDirection; break;
            case "changeDirection": return; // marks the list whatever it is given
        }
        list.updateListView();

        Assert.Equal(new Vector3(-999f, -999f, 0f), first.Node.LocalPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_group_size_below_one_is_refused_and_one_put_back(int value)
    {
        (ListView list, SceneObject first, _) = LaidOutAndMoved(eachOfGroup: 2);
        // Starts from 1, the value a refusal falls back to, so putting it back is no change. The
        // update uses up the pending layout, and the item has to be moved away again after it.
        list.EachOfGroup = 1;
        list.updateListView();
        first.Node.LocalPosition = new Vector3(-999f, -999f, 0f);

        list.EachOfGroup = value;
        list.updateListView();

        Assert.Equal(1, list.EachOfGroup);
        Assert.Equal(["set EachOfGroup error: value must > 0"], ErrorMessages);
        Assert.Equal(new Vector3(-999f, -999f, 0f), first.Node.LocalPosition);
    }

    [Fact]
    public void A_group_margin_without_groups_is_refused_and_reset_to_zero()
    {
        (ListView list, SceneObject first, _) = LaidOutAndMoved();

        list.GroupItemMargin = new Vector3(5f, 6f, 7f);
        list.updateListView();

        Assert.Equal(Vector3.Zero, list.GroupItemMargin);
        Assert.Equal(["set GroupItemMargin error, EachOfGroup must > 1"], ErrorMessages);
        Assert.Equal(new Vector3(-999f, -999f, 0f), first.Node.LocalPosition);
    }

    [Fact]
    public void A_group_margin_is_kept_once_groups_have_more_than_one_item()
    {
        (ListView list, SceneObject _, _) = LaidOutAndMoved();

        // The order matters: with groups still at one item, the margin would be refused and reset
        // to zero.
        list.EachOfGroup = 2;
        list.GroupItemMargin = new Vector3(5f, 6f, 0f);
        list.updateListView();

        Assert.Equal(new Vector3(5f, 6f, 0f), list.GroupItemMargin);
        Assert.Empty(ErrorMessages);
        // a content of 100 × 50 around the first item; the second hangs below it, moved by the margin
        Assert.Equal(Vector3.Zero, list.getItem(0)!.Node.LocalPosition);
        // x is 0 + 5 from the margin; y is -50 for the item height plus 6, giving -44.
        Assert.Equal(new Vector3(5f, -44f, 0f), list.getItem(1)!.Node.LocalPosition);
    }

    [Fact]
    public void A_group_size_below_one_from_a_template_is_reported_and_laid_out_as_one()
    {
        ListView list = NewList();
        list.addItem(NewItem("a"));
        list.addItem(NewItem("b"));
        // Writes the field directly, going past the property's check, so the zero is first met by
        // updateListView.
        SerializedFields.Of(typeof(ListView)).Single(f => f.Name == "_eachOfGroup").SetValue(list, 0);

        list.updateListView();

        Assert.Equal(["set EachOfGroup error: value must > 0"], ErrorMessages);
        Assert.Equal(1, list.EachOfGroup);
        // With one item per group, two items 100 wide stand side by side: 2 × 100 by 50.
        Assert.Equal(new Vector2(200f, 50f), ContentOf(list).SizeDelta);
    }

    [Fact]
    public void Settings_travel_with_a_copy_of_the_list_view()
    {
        ListView list = NewList();
        // Set before the group margin, which is accepted only for groups above one.
        list.EachOfGroup = 3;
        list.ScrollDirection = Direction.top_to_down;
        list.GroupItemMargin = new Vector3(1f, 2f, 3f);
        list.AutoContentSize = false;

        ListView copy = EngineObject.Instantiate(list.SceneObject).GetComponent<ListView>()!;

        Assert.Equal(3, copy.EachOfGroup);
        Assert.Equal(Direction.top_to_down, copy.ScrollDirection);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.GroupItemMargin);
        Assert.False(copy.AutoContentSize);
    }
}
