/*
 * Checks the helpers that read or set where a chosen point of a rectangle lies, in the parent's
 * space and in world space. Points are given as fractions of the rectangle, (0, 0) to (1, 1), and
 * each row of Points feeds both theories. Element builds the rectangle under a moved and scaled
 * parent, so the two spaces give different numbers. The last test covers targets that have no
 * rectangle.
 */
using System.Numerics;
using bricol;
using Orvex;

namespace Zorbit.Tests.ListViews;

public sealed class OrvexHeplerTests : ListViewTest
{
    /// <summary>An element of 200 × 100 with the given pivot at local (10, 20, 3) of a parent moved to (300, 400) and scaled by 2.</summary>
    SceneObject Element(Vector2 pivot)
    {
        var parent = new SceneObject("Parent", Canvas.Node);
        var parentRect = parent.AddComponent<RectNode>();
        // Both anchors at the canvas corner make the anchored position count from there.
        parentRect.AnchorMin = parentRect.AnchorMax = Vector2.Zero;
        parentRect.AnchoredPosition = new Vector2(300f, 400f);
        parent.Node.LocalScale = new Vector3(2f, 2f, 1f);
        var obj = new SceneObject("Element", parent.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.Pivot = pivot;
        rect.LocalPosition = new Vector3(10f, 20f, 3f);
        return obj;
    }

    /// <summary>
    /// Expected value is local position + (point - pivot) × size. First row: 10 + (0 - 0.5) × 200 =
    /// -90 and 20 + (0 - 0.5) × 100 = -30.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Points => new()
    {
        // element pivot, point asked for, where that point lies in the parent's space
        { 0.5f, 0.5f, 0f, 0f, -90f, -30f },
        { 0.5f, 0.5f, 1f, 1f, 110f, 70f },
        { 0f, 0f, 1f, 0f, 210f, 20f },
        { 1f, 1f, 0f, 0f, -190f, -80f },
        { 0.25f, 0.75f, 0.5f, 1f, 60f, 45f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_of_the_rectangle_is_found_and_placed_in_the_parents_space(float pivotX, float pivotY, float atX, float atY, float x, float y)
    {
        SceneObject element = Element(new Vector2(pivotX, pivotY));
        var at = new Vector3(atX, atY, 0f);

        Assert.Equal(new Vector3(x, y, 3f), OrvexHepler.getLocalPositioByPivot(element, at));

        // The local setter takes z from the given position, so 1 is read back.
        OrvexHepler.setLocalPositionByPivot(element, new Vector3(-5f, 7f, 1f), at);
        Assert.Equal(new Vector3(-5f, 7f, 1f), OrvexHepler.getLocalPositioByPivot(element, at));
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_of_the_rectangle_is_found_and_placed_in_world_space(float pivotX, float pivotY, float atX, float atY, float x, float y)
    {
        SceneObject element = Element(new Vector2(pivotX, pivotY));
        var at = new Vector3(atX, atY, 0f);
        // The row's point is in the parent's space, so the parent's transform, with its scale of
        // 2, gives the world position.
        Vector3 expected = element.Node.Parent!.TransformPoint(new Vector3(x, y, 3f));

        Near(expected, OrvexHepler.getWorldPositioByPivot(element, at));

        // The world setter keeps the element's depth: the 99 passed below is ignored and z must
        // come out unchanged.
        float z = element.Node.Position.Z;
        OrvexHepler.setWorldPositionByPivot(element, new Vector3(123f, 456f, 99f), at);
        Near(new Vector3(123f, 456f, z), OrvexHepler.getWorldPositioByPivot(element, at));
        Assert.Equal(z, element.Node.Position.Z);
    }

    [Fact]
    public void A_target_without_a_rectangular_element_is_reported_and_left_alone()
    {
        var plain = new SceneObject("Plain");
        plain.Node.LocalPosition = new Vector3(1f, 2f, 3f);

        OrvexHepler.setLocalPositionByPivot(plain, Vector3.Zero, ListView.Pivot.LeftTop);
        OrvexHepler.setWorldPositionByPivot(plain, Vector3.Zero, ListView.Pivot.LeftTop);
        Vector3 local = OrvexHepler.getLocalPositioByPivot(plain, ListView.Pivot.LeftTop);
        // A null target is handled like one without a rectangle: an error line and a zero result.
        Vector3 world = OrvexHepler.getWorldPositioByPivot(null, ListView.Pivot.LeftTop);

        Assert.Equal(Vector3.Zero, local);
        Assert.Equal(Vector3.Zero, world);
        Assert.Equal(new Vector3(1f, 2f, 3f), plain.Node.LocalPosition);
        // In call order. Both setters log the same text, so the first two lines are equal.
        Assert.Equal(
            [
                "setLocalPositionByArchor error: target dose not contain RectTransform !",
                "setLocalPositionByArchor error: target dose not contain RectTransform !",
                "getLocalPositioByArchor error: dose not contain RectTransform !",
                "getWorldPositioByPivot error: dose not contain RectTransform !",
            ],
            ErrorMessages);
    }

    /// <summary>
    /// World positions go through scaling and back, so they are compared within 0.001 and not
    /// exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
