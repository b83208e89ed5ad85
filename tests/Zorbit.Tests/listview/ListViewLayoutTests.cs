/*
 * Checks how a ListView sizes its content and places its items. The layout tests build a list with
 * the helpers inherited from ListViewTest, set directions, margins or pivots, add items, and then
 * run a layout pass, either directly through updateListView or by letting a frame go by. Only
 * after that pass do they compare the content's size and the items' positions, mostly within 1e-3
 * through Near. The largest table writes its geometry as text, which Vec and Vec3 turn into
 * vectors. A last test covers switching the scroll axes off and on.
 */
using System.Globalization;
using System.Numerics;
using bricol;
using Orvex;
using Orvex.UI;
using Direction = bricol.ListView.Direction;

namespace Zorbit.Tests.ListViews;

public sealed class ListViewLayoutTests : ListViewTest
{
    /// <summary>Item sizes by index; the layout cases take the first n.</summary>
    static readonly Vector2[] Sizes = [new(100, 50), new(80, 40), new(120, 60), new(60, 30), new(90, 70), new(100, 50), new(80, 40)];

    /// <summary>
    /// Along the scroll axis the content adds up the first item of each group, the margins between
    /// groups and the first item's offset; across it, the largest single item counts. The first row
    /// with groups of three gives 100 + 10 + 60 + 10 + 80 = 260 wide, although the third item is
    /// 120 wide, and 70 high from the fifth item. A margin across the scroll axis moves items
    /// without enlarging the content: in the first row the third item is lifted to 10 while the
    /// height stays 60.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // scroll direction, group direction, each of group, item count, item margin, group margin, first item offset
        // | content pivot, item pivot | content size | each item's left-bottom corner from the content's left-bottom corner
        { "left_to_right automatic 1 3 | 10,5 | 0,0 | 0,0,0", "0,0 0.5,0.5", "320,60", "0,0 110,5 200,10" },
        { "right_to_left automatic 1 3 | -10,0 | 0,0 | 0,0,0", "1,1 0,1", "320,60", "220,0 130,0 0,0" },
        { "top_to_down automatic 1 3 | 0,-10 | 0,0 | 0,0,0", "0,1 0.5,0.5", "120,170", "0,120 0,70 0,0" },
        { "down_to_top automatic 1 3 | 0,10 | 0,0 | 0,0,0", "0.5,0.5 1,0", "120,170", "0,0 0,60 0,110" },
        // groups of two across the scroll direction
        { "left_to_right automatic 2 5 | 10,0 | 0,-5 | 0,0,0", "0,0 0.5,0.5", "330,70", "0,0 0,-45 110,0 110,-35 240,0" },
        { "top_to_down automatic 2 5 | 0,-10 | 5,0 | 0,0,0", "0,1 0,0", "120,200", "0,150 105,150 0,80 125,80 0,0" },
        { "right_to_left automatic 2 5 | -10,0 | 0,5 | 0,0,0", "1,0 0.5,0.5", "330,70", "230,0 250,55 100,0 160,65 0,0" },
        { "down_to_top automatic 2 5 | 0,10 | 5,0 | 0,0,0", "0,0 0.5,0.5", "120,200", "0,0 105,0 0,60 125,60 0,130" },
        // groups of three in a chosen direction: groups start at 0, 3 and 6
        { "left_to_right down_to_top 3 7 | 10,0 | 0,2 | 0,0,0", "0.5,0.5 0.5,0.5", "260,70", "0,0 0,52 0,94 110,0 110,32 110,104 180,0" },
        { "top_to_down right_to_left 3 7 | 0,-10 | -4,0 | 0,0,0", "0,1 0.5,0.5", "120,140", "0,90 -84,90 -208,90 0,50 -94,50 -198,50 0,0" },
        { "right_to_left top_to_down 2 4 | 0,0 | 0,0 | 0,0,0", "0.5,0.5 0.5,0.5", "220,60", "120,0 120,-40 0,0 0,-30" },
        { "down_to_top left_to_right 2 4 | 0,0 | 3,0 | 0,0,0", "0,0 0.2,0.8", "120,110", "0,0 103,0 0,50 123,50" },
        // the first item's offset: only x and y count
        { "left_to_right automatic 1 3 | 0,0 | 0,0 | 15,7,0", "0,0 0.5,0.5", "315,60", "15,7 115,7 195,7" },
        { "left_to_right automatic 1 3 | 0,0 | 0,0 | 0,0,5", "0,0 0.5,0.5", "300,60", "0,0 100,0 180,0" },
        { "down_to_top automatic 1 3 | 0,0 | 0,0 | 3,12,0", "0,0 0.5,0.5", "120,162", "3,12 3,62 3,102" },
    };

    /// <summary>
    /// The corners in the table do not depend on the pivots, so a row may use any pivot pair and
    /// the items must still cover the same rectangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_chain_from_the_content_corner_in_every_direction(string settings, string pivots, string contentSize, string corners)
    {
        // Four parts: the head, the item margin, the group margin and the first item's offset. The
        // head itself holds scroll direction, group direction, group size and item count,
        // separated by spaces.
        string[] parts = settings.Split(" | ");
        string[] head = parts[0].Split(' ');
        int count = int.Parse(head[3], CultureInfo.InvariantCulture);
        Vector2[] pivotPair = pivots.Split(' ').Select(Vec).ToArray();
        ListView list = NewList();
        list.EachOfGroup = int.Parse(head[2], CultureInfo.InvariantCulture);
        list.ScrollDirection = Enum.Parse<Direction>(head[0]);
        list.GroupItemDirection = Enum.Parse<Direction>(head[1]);
        list.ItemMargin = Vec3(parts[1]);
        list.GroupItemMargin = Vec3(parts[2]);
        list.FirstItemOffset = Vec3(parts[3]);
        RectNode content = ContentOf(list);
        // Local positions are measured from the content's pivot, so it is set before the layout
        // pass runs.
        content.Pivot = pivotPair[0];
        for (int i = 0; i < count; i++)
        {
            list.addItem(NewItem("i" + i, Sizes[i].X, Sizes[i].Y, pivotPair[1]));
        }

        list.updateListView();

        Assert.Empty(ErrorMessages);
        Assert.Equal(Vec(contentSize), content.SizeDelta);
        Vector2[] expected = corners.Split(' ').Select(Vec).ToArray();
        // The loop below reads only the first count corners, so a row with too many of them would
        // otherwise pass unnoticed.
        Assert.Equal(count, expected.Length);
        for (int i = 0; i < count; i++)
        {
            // where a left-bottom corner at that point puts the item's pivot, in the content's own space
            Vector2 local = expected[i] + pivotPair[1] * Sizes[i] - content.Pivot * content.Size;
            // In the first row the second item gives (110, 5) + 0.5 * (80, 40) - (0, 0) = (150,
            // 25).
            Near(new Vector3(local, 0f), list.getItem(i)!.Node.LocalPosition, "item " + i);
        }
    }

    /// <summary>
    /// Three items of 100 by 50 with two gaps of 10 need 3 * 50 + 2 * 10 = 170 in height. With the
    /// content's pivot in its top left corner, y runs negative downwards: the centres lie at -25,
    /// then 60 lower at -85, then at -145.
    /// </summary>
    [Fact]
    public void A_downward_list_of_three_with_a_gap_fills_its_content_from_top_to_bottom()
    {
        ListView list = NewList();
        list.ScrollDirection = Direction.top_to_down;
        list.ItemMargin = new Vector3(0f, -10f, 0f);
        RectNode content = ContentOf(list);
        content.Pivot = new Vector2(0f, 1f);
        for (int i = 0; i < 3; i++)
        {
            list.addItem(NewItem("i" + i));
        }

        list.updateListView();

        Assert.Equal(new Vector2(100f, 170f), content.Size);
        Assert.Equal(new Vector3(50f, -25f, 0f), list.getItem(0)!.Node.LocalPosition);
        Assert.Equal(new Vector3(50f, -85f, 0f), list.getItem(1)!.Node.LocalPosition);
        Assert.Equal(new Vector3(50f, -145f, 0f), list.getItem(2)!.Node.LocalPosition);
    }

    /// <summary>
    /// Sixteen cases: each of the four directions with four combinations of pivot and scale, so
    /// that an alignment that holds only for a centred or unscaled list view is caught.
    /// </summary>
    public static TheoryData<Direction, float, float, float> Alignments
    {
        get
        {
            var data = new TheoryData<Direction, float, float, float>();
            foreach (Direction direction in new[] { Direction.left_to_right, Direction.right_to_left, Direction.top_to_down, Direction.down_to_top })
            {
                // list view pivot, and the scale of the list view
                data.Add(direction, 0.5f, 0.5f, 1f);
                data.Add(direction, 0f, 1f, 1f);
                data.Add(direction, 1f, 0f, 2f);
                data.Add(direction, 0.3f, 0.7f, 0.5f);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Alignments))]
    public void The_content_corner_where_the_list_starts_sits_on_the_same_corner_of_the_list_view(Direction direction, float pivotX, float pivotY, float scale)
    {
        ListView list = NewList(new Vector2(pivotX, pivotY));
        list.Node.LocalScale = new Vector3(scale, scale, 1f);
        list.ScrollDirection = direction;
        // A pivot that differs from the list view's in each case, so lining up the two pivots
        // instead of the two corners would fail.
        ContentOf(list).Pivot = new Vector2(0.25f, 0.6f);
        list.addItem(NewItem("a"));
        // The second size makes the content 130 by 80 when scrolling sideways and 100 by 130 when
        // scrolling up or down.
        list.addItem(NewItem("b", 30f, 80f));

        list.updateListView();

        // World corners run clockwise from the left bottom: 0 is left bottom, 1 left top, 3 right
        // bottom. Both left_to_right and down_to_top start at the left bottom and share the
        // default arm.
        int corner = direction switch
        {
            Direction.right_to_left => 3,
            Direction.top_to_down => 1,
            _ => 0,
        };
        Vector3 listCorner = WorldCorners((RectNode)list.Node)[corner];
        Vector3 contentCorner = WorldCorners(ContentOf(list))[corner];
        Assert.True(Vector3.Distance(listCorner, contentCorner) < 1e-3f, $"list view corner {listCorner}, content corner {contentCorner}");
    }

    /// <summary>
    /// The content keeps the 400 by 600 it started with and the position set here, so neither
    /// sizing nor corner alignment may touch it. The items still chain: the second one's centre is
    /// at x = 100 + 80 / 2 = 140 and y = 40 / 2 = 20.
    /// </summary>
    [Fact]
    public void Without_content_sizing_the_content_stays_and_the_items_are_still_placed()
    {
        ListView list = NewList(before: l => l.AutoContentSize = false);
        RectNode content = ContentOf(list);
        content.Pivot = Vector2.Zero;
        content.LocalPosition = new Vector3(12f, 34f, 0f);
        list.addItem(NewItem("a"));
        list.addItem(NewItem("b", 80f, 40f));

        list.updateListView();

        Assert.Equal(new Vector2(400f, 600f), content.SizeDelta);
        Assert.Equal(new Vector3(12f, 34f, 0f), content.LocalPosition);
        Assert.Equal(new Vector3(50f, 25f, 0f), list.getItem(0)!.Node.LocalPosition);
        Assert.Equal(new Vector3(140f, 20f, 0f), list.getItem(1)!.Node.LocalPosition);
    }

    [Fact]
    public void The_layout_runs_in_the_frame_update_only_after_a_change()
    {
        ListView list = NewList();
        SceneObject a = NewItem("a");
        list.addItem(a);
        NextFrame();
        Vector3 placed = a.Node.LocalPosition;

        // Both position and size are changed behind the list's back. The next frame must leave the
        // item at 999, which shows that a resized item does not trigger a pass by itself.
        a.Node.LocalPosition = new Vector3(999f, 999f, 0f);
        ((RectNode)a.Node).SizeDelta = new Vector2(10f, 10f);
        NextFrame();
        Assert.Equal(new Vector3(999f, 999f, 0f), a.Node.LocalPosition);

        ((RectNode)a.Node).SizeDelta = new Vector2(100f, 50f);
        // Passing the direction the list already has still asks for a new pass. The size was put
        // back first so that the pass ends at the same position as before.
        list.changeDirection(Direction.left_to_right);
        NextFrame();
        Assert.Equal(placed, a.Node.LocalPosition);
    }

    [Fact]
    public void An_unsupported_direction_is_reported_and_the_pass_goes_on()
    {
        ListView list = NewList();
        list.addItem(NewItem("a"));
        list.addItem(NewItem("b"));
        Vector2 size = ContentOf(list).Size;

        list.ScrollDirection = (Direction)7;
        list.updateListView();

        // The whole sequence is compared, text and order included. Messages after the one from
        // updateContentSize show that the pass does not stop there.
        Assert.Equal(["unsupport direction", "updateContentSize error: unsupport direction !", "unsupport direction", "unsupport direction"], ErrorMessages);
        Assert.Equal(size, ContentOf(list).SizeDelta);
    }

    /// <summary>
    /// The plain object adds nothing to the content, which stays at the 100 by 50 of the first
    /// item. It is reported once, when it should be placed, and not while sizes are added up.
    /// </summary>
    [Fact]
    public void Items_without_a_rectangular_element_are_reported_and_count_as_empty()
    {
        ListView list = NewList();
        list.addItem(NewItem("a"));
        list.addItem(new SceneObject("plain"));

        list.updateListView();

        Assert.Equal(new Vector2(100f, 50f), ContentOf(list).SizeDelta);
        Assert.Equal(["setLocalPositionByArchor error: target dose not contain RectTransform !"], ErrorMessages);
    }

    /// <summary>
    /// Resuming does not bring back the state before the pause: an axis that was off beforehand is
    /// on afterwards, which the three rows with a false value show.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Pausing_switches_both_axes_off_and_resuming_both_on(bool horizontal, bool vertical)
    {
        ListView list = NewList();
        ScrollRect scroll = list.SceneObject.GetComponent<ScrollRect>()!;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;

        list.pauseScrolling();
        Assert.False(scroll.Horizontal || scroll.Vertical);

        list.resumeScrolling();
        Assert.True(scroll.Horizontal && scroll.Vertical);
    }

    /// <summary>
    /// Pivots such as 0.2 and 0.8 have no exact float value, so positions worked out along
    /// different paths may differ in the last digits.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// GetWorldCorners writes into the caller's array, which needs room for four corners.
    /// </summary>
    static Vector3[] WorldCorners(RectNode rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// The comma separates the coordinates, so numbers are parsed with the invariant culture; a
    /// culture with decimal commas must not change their meaning.
    /// </summary>
    static Vector2 Vec(string text)
    {
        string[] xy = text.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    static Vector3 Vec3(string text)
    {
        float[] v = text.Split(',').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        // Margins are written with two numbers and get z = 0; the first item's offset brings its
        // own z.
        return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
    }
}
