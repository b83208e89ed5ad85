/*
 * Checks the scene tree's nodes: reparenting, rotation, point conversion, lookup by path, sibling
 * order and the layout of rects. Each test builds a small tree in the engine that EngineTest
 * starts for it and compares the result with numbers worked out by hand. An object made without a
 * parent becomes a root of the active scene. Results that pass through rotations are compared with
 * Near, while most rect results must match exactly.
 */
namespace Orvex.Tests;

public sealed class NodeTests : EngineTest
{
    /// <summary>
    /// Measures the distance between the two points, so the errors of all three axes count
    /// together; the tolerance absorbs float rounding.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_keeps_the_world_position_or_the_local_one()
    {
        var parent = new SceneObject("Parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        var a = new SceneObject("A");
        a.Node.Position = new Vector3(12, 0, 0);
        var b = new SceneObject("B");
        b.Node.LocalPosition = new Vector3(1, 0, 0);

        a.Node.SetParent(parent.Node);
        b.Node.SetParent(parent.Node, worldPositionStays: false);

        Near(new Vector3(12, 0, 0), a.Node.Position);
        // A lies (2, 0, 0) from the parent in the world. Undoing the 90° turn about Y takes +X
        // back to +Z, and undoing the scale of 2 leaves (0, 0, 1). The local scale of 0.5 keeps
        // A's world size at 1.
        Near(new Vector3(0, 0, 1), a.Node.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.Node.LocalScale);
        Near(new Vector3(1, 0, 0), b.Node.LocalPosition);
        // B keeps its local (1, 0, 0) instead: scaled to 2 and turned from +X to -Z, it lands at
        // 10 on X and -2 on Z.
        Near(new Vector3(10, 0, -2), b.Node.Position);
        Near(new Vector3(1, 0, 0), b.Node.Forward);
    }

    /// <summary>
    /// Forward is +Z at rest. A positive X angle tips it down, a positive Y angle turns it towards
    /// +X, and a Z angle spins around it and leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_the_forward_axis_the_usual_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var obj = new SceneObject("A");
        obj.Node.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), obj.Node.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 100)]
    [InlineData(0, 270, 0)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        Vector3 back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(angles));
        Quaternion a = EulerAngles.ToQuaternion(angles);
        Quaternion b = EulerAngles.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{angles} came back as {back}");
        // The angles themselves must return too, so 350 may not come back as -10. The tolerance is
        // wider because a pitch near 90°, such as 89, magnifies rounding errors.
        Near(angles, back, 1e-2f);
    }

    [Fact]
    public void TransformPoint_and_its_inverse_map_own_space_to_world_space()
    {
        var parent = new SceneObject("P");
        parent.Node.Position = new Vector3(1, 2, 3);
        parent.Node.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("C", parent.Node);
        child.Node.LocalEulerAngles = new Vector3(0, 0, 90);

        Vector3 world = child.Node.TransformPoint(new Vector3(1, 0, 0));

        // The child's turn comes first and makes (1, 0, 0) into (0, 1, 0), which the parent's X
        // scale does not stretch; adding (1, 2, 3) gives (1, 3, 3). Scaling before turning would
        // give (1, 4, 3).
        Near(new Vector3(1, 3, 3), world);
        Near(new Vector3(1, 0, 0), child.Node.InverseTransformPoint(world));
    }

    [Fact]
    public void Find_walks_direct_children_step_by_step_including_inactive_ones()
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel", root.Node);
        var ok = new SceneObject("OK", panel.Node);
        panel.SetActive(false);

        Assert.Same(ok.Node, root.Node.Find("Panel/OK"));
        Assert.Same(panel.Node, root.Node.Find("Panel"));
        // "OK" is a grandchild of Root, and a name is looked up among direct children only. An
        // empty path finds nothing, not the node itself.
        Assert.Null(root.Node.Find("OK"));
        Assert.Null(root.Node.Find("Panel/Missing"));
        Assert.Null(root.Node.Find(""));
    }

    [Fact]
    public void Sibling_order_can_be_changed_for_children_and_roots()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root.Node);
        var b = new SceneObject("B", root.Node);
        var c = new SceneObject("C", root.Node);
        // A, B, C becomes C, A, B; then index 99, past the end, puts A last, which gives C, B, A.
        c.Node.SetAsFirstSibling();
        a.Node.SetSiblingIndex(99);
        Assert.Equal(["C", "B", "A"], Enumerable.Range(0, 3).Select(i => root.Node.GetChild(i).Name));
        Assert.Equal(2, a.Node.GetSiblingIndex());

        var other = new SceneObject("Other");
        other.Node.SetAsFirstSibling();
        Assert.Equal(["Other", "Root"], Scenes.ActiveScene.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void A_stretched_rect_moved_keeping_its_world_place_places_its_children_by_its_new_size()
    {
        RectNode small = new SceneObject("Small").AddComponent<RectNode>();
        small.SizeDelta = new Vector2(100, 100);
        RectNode large = new SceneObject("Large").AddComponent<RectNode>();
        large.SizeDelta = new Vector2(300, 100);
        RectNode panel = new SceneObject("Panel", small).AddComponent<RectNode>();
        // Anchors at opposite corners with no SizeDelta make the panel exactly as large as its
        // parent, so the move takes it from 100 to 300 wide.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.AnchoredPosition = Vector2.Zero;
        RectNode corner = new SceneObject("Corner", panel).AddComponent<RectNode>();
        corner.AnchorMin = Vector2.One;
        corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);
        corner.AnchoredPosition = Vector2.Zero;

        panel.SetParent(large, worldPositionStays: true);

        Assert.Equal(300, panel.Size.X);
        // The corner hangs on the panel's top right, half its size from the centre: 300 / 2 and
        // 100 / 2. Worked out from the old width, X would still be 50.
        Near(new Vector3(150, 50, 0), corner.LocalPosition);
    }

    [Fact]
    public void A_node_cannot_go_under_itself_or_into_a_template()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Node);
        SceneObject template = SceneObject.CreateTemplate("T");
        // Moving Root under its own child would close a loop in the tree. That is an argument
        // fault, whereas a template as parent is an invalid operation.
        Assert.Throws<ArgumentException>(() => root.Node.SetParent(child.Node));
        Assert.Throws<ArgumentException>(() => root.Node.SetParent(root.Node));
        Assert.Throws<InvalidOperationException>(() => root.Node.SetParent(template.Node));
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_deactivates_and_back_reactivates()
    {
        var inactive = new SceneObject("Inactive");
        inactive.SetActive(false);
        var obj = new SceneObject("A");
        obj.AddComponent<Probe>();
        // Adding the probe to an active object records events of its own; clearing them leaves
        // only those of the two moves.
        Probe.Events.Clear();

        obj.Node.SetParent(inactive.Node);
        Assert.False(obj.ActiveInHierarchy);
        // The object's own flag stays set while the parent switches it off, which is why moving it
        // back to the root is enough to enable it again.
        Assert.True(obj.ActiveSelf);
        obj.Node.Parent = null;

        Assert.Equal(["A.OnDisable", "A.OnEnable"], Probe.Events);
        Assert.Contains(obj, Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void A_rect_node_takes_over_the_place_and_children_of_the_plain_node()
    {
        var parent = new SceneObject("Parent");
        var obj = new SceneObject("Panel", parent.Node);
        var child = new SceneObject("Child", obj.Node);
        obj.Node.LocalPosition = new Vector3(3, 4, 5);
        // Held on to because adding a RectNode replaces the object's node: the old one dies, and
        // parent, child and position pass to the new one.
        Node old = obj.Node;

        RectNode rect = obj.AddComponent<RectNode>();

        Assert.Same(rect, obj.Node);
        Assert.Same(rect, obj.GetComponent<Node>());
        Assert.False(old.IsAlive);
        Assert.Same(parent.Node, rect.Parent);
        Assert.Same(rect, child.Node.Parent);
        Assert.Equal(new Vector3(3, 4, 5), rect.LocalPosition);
        // The plain parent has no size to anchor to, so the anchored position equals the local X
        // and Y.
        Assert.Equal(new Vector2(3, 4), rect.AnchoredPosition);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<RectNode>());
    }

    /// <summary>
    /// Makes a rect of the given size, as a root when parent is null. The size goes into SizeDelta,
    /// which is the actual size only while both anchors coincide; once they are spread, it is added
    /// to the parent's span.
    /// </summary>
    static RectNode Rect(string name, Node? parent, Vector2 size)
    {
        SceneObject obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.SizeDelta = size;
        return rect;
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_size()
    {
        RectNode canvas = Rect("Canvas", null, new Vector2(800, 600));
        RectNode panel = Rect("Panel", canvas, new Vector2(-100, -50));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;

        // The parent's size plus the negative SizeDelta: 800 - 100 and 600 - 50. Widening the
        // canvas to 1000 then gives 900 without touching the panel.
        Assert.Equal(new Vector2(700, 550), panel.Size);
        canvas.SizeDelta = new Vector2(1000, 600);
        Assert.Equal(new Vector2(900, 550), panel.Size);
        Assert.Equal(new Rect(-450, -275, 900, 550), panel.Rect);
    }

    [Fact]
    public void Anchored_position_is_measured_from_the_anchor_reference_point()
    {
        RectNode canvas = Rect("Canvas", null, new Vector2(800, 600));
        RectNode item = Rect("Item", canvas, new Vector2(100, 50));
        item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
        item.Pivot = new Vector2(0, 1);
        item.AnchoredPosition = new Vector2(10, -20);

        // The canvas is centred on its pivot, so its top left corner is (-400, 300); adding (10,
        // -20) gives (-390, 280).
        Assert.Equal(new Vector3(-390, 280, 0), item.LocalPosition);

        item.LocalPosition = new Vector3(-400, 300, 0);
        Assert.Equal(Vector2.Zero, item.AnchoredPosition);

        canvas.SizeDelta = new Vector2(400, 300);
        // The anchored position stays zero, so the item follows the corner of the smaller canvas
        // to (-200, 150).
        Assert.Equal(new Vector3(-200, 150, 0), item.LocalPosition);
    }

    [Fact]
    public void World_corners_include_pivot_position_and_scale()
    {
        RectNode rect = Rect("Box", null, new Vector2(100, 50));
        rect.Pivot = Vector2.Zero;
        rect.LocalPosition = new Vector3(10, 20, 0);
        rect.LocalScale = new Vector3(2, 2, 1);
        Span<Vector3> corners = stackalloc Vector3[4];

        rect.GetWorldCorners(corners);

        // Order is bottom left, top left, top right, bottom right. With the pivot at the bottom
        // left, the far corner is 10 + 100 × 2 and 20 + 50 × 2.
        Assert.Equal(new[] { new Vector3(10, 20, 0), new Vector3(10, 120, 0), new Vector3(210, 120, 0), new Vector3(210, 20, 0) }, corners.ToArray());
    }
}
