using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class EventRaycastTests : EventTest
{
    Canvas AddCanvas(string name, int sortOrder, bool raycaster = true)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (raycaster)
        {
            obj.AddComponent<GraphicRaycaster>();
        }
        return canvas;
    }

    void BuildScene()
    {
        Panel("Back", 0, 0, 720, 1280);
        Panel("Deco", 0, 0, 100, 100).RaycastTarget = false;
        Image front = Panel("Front", 100, 100, 200, 200);
        Panel("Child", 50, 50, 50, 50, front.Node);
        Image ghost = Panel("Ghost", 300, 300, 100, 100);
        ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Image ghostChild = Panel("GhostChild", 0, 0, 50, 50, ghost.Node);
        var ownGroup = ghostChild.SceneObject.AddComponent<CanvasGroup>();
        ownGroup.IgnoreParentGroups = true;
        Image viewport = Panel("Viewport", 500, 0, 100, 100);
        viewport.SceneObject.AddComponent<RectMask2D>();
        Panel("Clipped", 0, 0, 200, 100, viewport.Node);
        Panel("Hidden", 600, 600, 100, 100).Enabled = false;
        Image inactive = Panel("Inactive", 600, 800, 100, 100);
        inactive.SceneObject.SetActive(false);

        Canvas b = AddCanvas("B", 1);
        Panel("Overlay", 0, 600, 200, 200, b.Node);
        Canvas c = AddCanvas("C", 1);
        Panel("Overlay2", 0, 600, 100, 100, c.Node);
        Canvas low = AddCanvas("Low", -1);
        Panel("Under", 0, 400, 100, 100, low.Node);
        Canvas untouchable = AddCanvas("D", 5, raycaster: false);
        Panel("Unreachable", 0, 1000, 100, 100, untouchable.Node);
    }

    [Theory]
    [InlineData(50, 50, "Back")]          // the decoration on top is not a raycast target
    [InlineData(120, 120, "Front")]
    [InlineData(160, 160, "Child")]       // children are over their parents
    [InlineData(370, 370, "Back")]        // the group above lets pointers through
    [InlineData(320, 320, "GhostChild")]  // ...except where a group ignoring its parents blocks them
    [InlineData(550, 50, "Clipped")]
    [InlineData(650, 50, "Back")]         // outside its mask the clipped child cannot be hit
    [InlineData(650, 650, "Back")]        // disabled graphics are not hit
    [InlineData(650, 850, "Back")]        // nor inactive ones
    [InlineData(50, 650, "Overlay2")]     // equal sort orders: the canvas enabled later is on top
    [InlineData(150, 650, "Overlay")]     // a higher sort order is over a lower one
    [InlineData(50, 450, "Back")]         // a lower sort order is under
    [InlineData(50, 1050, "Back")]        // a canvas without a raycaster cannot be touched
    [InlineData(800, 50, "")]             // off the canvas
    public void The_topmost_raycast_target_is_hit(float x, float y, string expected)
    {
        BuildScene();
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new Vector2(x, y), hits);
        Assert.Equal(expected, hits.Count > 0 ? hits[0].SceneObject!.Name : "");
    }

    [Fact]
    public void All_hits_come_topmost_first()
    {
        BuildScene();
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new Vector2(160, 160), hits);
        Assert.Equal(["Child", "Front", "Back"], hits.Select(h => h.SceneObject!.Name));

        EventSystem.RaycastAll(new Vector2(50, 650), hits);
        Assert.Equal(["Overlay2", "Overlay", "Back"], hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void A_scaled_canvas_is_hit_in_screen_pixels()
    {
        Canvas.ScaleFactor = 2;
        Panel("Small", 10, 10, 20, 20);
        var hits = new List<RaycastResult>();

        EventSystem.RaycastAll(new Vector2(15, 15), hits);
        Assert.Empty(hits);
        EventSystem.RaycastAll(new Vector2(50, 50), hits);
        Assert.Equal("Small", Assert.Single(hits).SceneObject!.Name);
    }
}
