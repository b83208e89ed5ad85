/*
 * Checks which graphics Canvases.Raycast finds at a point and in what order. Each test lays
 * overlapping squares over one another and compares the names from HitsAt with the expected list,
 * topmost first.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class RaycastTests : UITest
{
    readonly List<Graphic> _hits = new();

    Image Panel(string name, float x, float y, float size, Node? parent = null) =>
        Box(name, x, y, size, size, parent).SceneObject.AddComponent<Image>();

    List<string> HitsAt(float x, float y)
    {
        // The hit list is reused between calls, so Raycast has to replace its content; the names
        // are copied into a new list that a later call does not change.
        Canvases.Raycast(new Vector2(x, y), _hits);
        return _hits.Select(h => h.Name).ToList();
    }

    [Fact]
    public void Hits_come_topmost_first_across_canvases_and_siblings()
    {
        Image back = Panel("Back", 0, 0, 100);
        Panel("Child", 10, 10, 50, back.Node);
        Panel("Front", 20, 20, 100);
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<RectNode>();
        overlay.AddComponent<Canvas>().SortOrder = 10;
        Panel("Popup", 0, 0, 200, overlay.Node);

        // Popup leads through its canvas's sort order of 10, Front is a later sibling than Back,
        // and Child lies over its parent. At (5, 5) neither Child, starting at 10, nor Front,
        // starting at 20, is reached.
        Assert.Equal(["Popup", "Front", "Child", "Back"], HitsAt(30, 30));
        Assert.Equal(["Popup", "Back"], HitsAt(5, 5));
        Assert.Empty(HitsAt(300, 300));
    }

    [Fact]
    public void Non_targets_disabled_inactive_masked_and_group_blocked_graphics_are_not_hit()
    {
        Panel("Decoration", 0, 0, 100).RaycastTarget = false;
        Panel("Disabled", 0, 0, 100).Enabled = false;
        Panel("Inactive", 0, 0, 100).SceneObject.SetActive(false);
        RectNode viewport = Box("Viewport", 0, 0, 20, 20);
        viewport.SceneObject.AddComponent<RectMask2D>();
        // Clipped is 100 wide but its mask shows only 20, so it is hit at (10, 10) and not at (50,
        // 50).
        Panel("Clipped", 0, 0, 100, viewport);
        RectNode group = Box("Group", 0, 0, 100, 100);
        group.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Panel("Passthrough", 0, 0, 100, group);
        RectNode own = Box("Own", 0, 0, 100, 100, group);
        CanvasGroup ownGroup = own.SceneObject.AddComponent<CanvasGroup>();
        // Own sits inside the group that lets rays through; ignoring parent groups makes Blocking
        // a target again.
        ownGroup.IgnoreParentGroups = true;
        Panel("Blocking", 0, 0, 100, own);
        Image faded = Panel("Faded", 0, 0, 100);
        // A clear colour does not take a graphic out of the hits.
        faded.Color = Color.Clear;

        Assert.Equal(["Faded", "Blocking"], HitsAt(50, 50));
        Assert.Equal(["Faded", "Blocking", "Clipped"], HitsAt(10, 10));
    }
}
