/*
 * Checks when a recorded draw list counts as the same picture as a later one, and where two lists
 * differ. The theory builds a clipped scene, records its list, makes one named change, builds into
 * the same list object again and expects a match for "nothing" alone. The two facts fill lists by
 * hand to pin down the states of the record itself and the area that TryFindChange reports.
 */
using Orvex.Rendering;
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>The idle-frame rule: a list equal to the one shown, over unchanged textures, is the same picture.</summary>
public sealed class DrawListRecordTests : RenderTest
{
    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "an element moved",
        "a colour changed",
        "a texture's pixels applied",
        "a texture swapped for another",
        "a clip grew",
        "the screen resized",
        "an element hidden",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_an_unchanged_frame_matches_the_one_recorded(string change)
    {
        Texture2D stars = MakeTexture(4, 4, (x, y) => Color.White);
        // Same size and pixels as the first texture, so swapping them can only be noticed by which
        // texture is drawn, not by its content.
        Texture2D other = MakeTexture(4, 4, (x, y) => Color.White);
        RectNode clip = Box("clip", 10, 10, 200, 100);
        clip.SceneObject.AddComponent<RectMask2D>();
        Image panel = ColorBox("panel", 20, 20, 50, 50, Color.Red, clip);
        RawImage picture = Box("picture", 100, 20, 40, 40, clip).SceneObject.AddComponent<RawImage>();
        picture.Texture = stars;
        var record = new DrawListRecord();
        Canvases.BuildDrawList(List);
        record.Record(List);

        // "nothing" has no case and falls through. A name added to Changes needs a case here, or
        // its frame stays unchanged and the final assertion fails.
        switch (change)
        {
            case "an element moved": panel.RectNode.AnchoredPosition += new Vector2(0.5f, 0); break;
            case "a colour changed": panel.Color = new Color(1f, 0f, 0f, 0.99f); break;
            case "a texture's pixels applied": stars.Apply(); break;
            case "a texture swapped for another": picture.Texture = other; break;
            case "a clip grew": clip.SizeDelta += new Vector2(1, 0); break;
            case "the screen resized": Canvases.SetScreenSize(720, 1281); break;
            case "an element hidden": panel.SceneObject.SetActive(false); break;
        }
        Canvases.BuildDrawList(List);

        Assert.Equal(change == "nothing", record.Matches(List));
    }

    [Fact]
    public void A_forgotten_record_matches_nothing_and_an_emptied_list_no_longer_matches_a_full_one()
    {
        var record = new DrawListRecord();
        var list = new DrawList();
        list.Reset(10, 10);
        // Having recorded nothing differs from having recorded an empty list: the same empty list
        // is refused here and accepted once recorded.
        Assert.False(record.Matches(list));
        record.Record(list);
        Assert.True(record.Matches(list));

        record.Forget();
        Assert.False(record.Matches(list));
        list.AddTexturedRect(new Rect(0, 0, 5, 5), MakeTexture(1, 1, (x, y) => Color.White), new Rect(0, 0, 1, 1), Color.White);
        record.Record(list);
        list.Reset(10, 10);
        Assert.False(record.Matches(list));
        record.Record(list);
        Assert.True(record.Matches(list));
    }

    [Fact]
    public void The_change_is_where_the_differing_quads_were_and_are_and_a_list_of_another_shape_has_none()
    {
        static DrawList Frame(float x, bool clipped, bool extra)
        {
            var list = new DrawList();
            list.Reset(100, 100);
            list.AddSolidRect(new Rect(0, 0, 100, 100), Color.Blue);
            list.PushClip(new Rect(0, 0, clipped ? 50 : 60, 100));
            list.AddSolidRect(new Rect(x, 10, 5, 5), Color.Red);
            list.PopClip();
            list.AddSolidRect(new Rect(70, 70, 10, 10), Color.Green);
            if (extra)
            {
                list.AddSolidRect(new Rect(1, 1, 1, 1), Color.White);
            }
            return list;
        }
        var record = new DrawListRecord();
        record.Record(Frame(10, true, false));

        // The red quad covers x 10 to 15 before and 30 to 35 after, both at y 10 to 15, so the
        // area joining them is 25 x 5 at (10, 10).
        Assert.True(record.TryFindChange(Frame(30, true, false), out Rect moved));
        Assert.Equal(new Rect(10, 10, 25, 5), moved);
        // Equal lists succeed with an empty area. False is kept for lists whose clip or number of
        // quads differs, as in the two checks below.
        Assert.True(record.TryFindChange(Frame(10, true, false), out Rect none));
        Assert.Equal(default, none);
        Assert.False(record.TryFindChange(Frame(10, false, false), out _));
        Assert.False(record.TryFindChange(Frame(10, true, true), out _));
    }
}
