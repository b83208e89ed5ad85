/*
 * Checks the extension methods on nodes, vectors, text and loose values, using real scene objects
 * on an engine started by the constructor for each test. The node tests build small parent and
 * child trees so that world and local values differ and activity can be inherited. The conversion
 * tests separate absent input, which gives zero, from input that is present but unusable, which
 * raises.
 */
using System.Numerics;
using Orvex;

namespace Zorbit.Tests;

public sealed class ZorbitExtensionsTests : ShellTest
{
    public ZorbitExtensionsTests() => StartEngine(DevicePlatform.Windows);

    [Fact]
    public void Size_and_position_setters_change_one_component_only()
    {
        var parent = new SceneObject("parent").Node;
        parent.Position = new Vector3(10, 10, 10);
        Node node = new SceneObject("node", parent).Node;
        node.LocalPosition = new Vector3(1, 2, 3);

        node.SetPositionX(0);
        // The node stands at 10+1, 10+2, 10+3 in the world, so setting x to 0 must leave 12 and 13
        // and not the local 2 and 3.
        Assert.Equal(new Vector3(0, 12, 13), node.Position);
        node.SetPositionY(1);
        node.SetPositionZ(2);
        Assert.Equal(new Vector3(0, 1, 2), node.Position);
        Assert.Equal((0f, 1f, 2f), (node.GetPositionX(), node.GetPositionY(), node.GetPositionZ()));

        node.SetLocalPositionX(5);
        node.SetLocalPositionY(6);
        node.SetLocalPositionZ(7);
        // These setters ignore the parent: the world position is now (15, 16, 17).
        Assert.Equal(new Vector3(5, 6, 7), node.LocalPosition);
        Assert.Equal((5f, 6f, 7f), (node.GetLocalPositionX(), node.GetLocalPositionY(), node.GetLocalPositionZ()));

        node.SetLocalScale(new Vector3(2, 3, 4));
        Assert.Equal(new Vector3(2, 3, 4), node.LocalScale);
        node.SetLocalScaleZero();
        Assert.Equal(Vector3.Zero, node.LocalScale);
    }

    [Fact]
    public void Width_and_height_set_the_size_delta()
    {
        var ui = new SceneObject("ui", typeof(RectNode));
        RectNode rect = ui.Node.rectTransform()!;
        rect.SizeDelta = new Vector2(10, 20);

        rect.SetWidth(30);
        Assert.Equal(new Vector2(30, 20), rect.SizeDelta);
        rect.SetHeight(40);
        Assert.Equal(new Vector2(30, 40), rect.SizeDelta);
    }

    [Fact]
    public void IsActive_and_rectTransform_treat_destroyed_and_inactive_objects_as_absent()
    {
        var parent = new SceneObject("parent");
        Node node = new SceneObject("child", parent.Node).Node;
        Assert.True(node.IsActive());
        Assert.Null(node.rectTransform());

        // The child's own flag is untouched; IsActive must follow the parents as well.
        parent.SetActive(false);
        Assert.False(node.IsActive());

        EngineObject.DestroyImmediate(parent);
        // The child dies with its parent, yet the variable still holds a reference, so a plain
        // null check would not be enough.
        Assert.False(node.IsActive());
        Assert.False(((Node?)null).IsActive());
        Assert.Null(((Node?)null).rectTransform());
    }

    [Fact]
    public void ToVector2_keeps_x_and_y() => Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());

    [Fact]
    public void Text_conversions_give_0_for_nothing_and_raise_for_what_is_not_such_a_number()
    {
        // Only null and empty text count as nothing. Other text must parse, with surrounding
        // spaces allowed, as " -12 " shows.
        Assert.Equal((byte)0, ((string?)null).ToByte());
        Assert.Equal(0L, "".ToInt64());
        Assert.Equal(0, "".ToInt32());
        Assert.Equal(0f, ((string?)null).ToFloat());
        Assert.Equal((byte)255, "255".ToByte());
        Assert.Equal(-9_000_000_000L, "-9000000000".ToInt64());
        Assert.Equal(-12, " -12 ".ToInt32());
        Assert.Equal(2.5f, "2.5".ToFloat());

        // 255 is the largest byte and 2,147,483,647 the largest int; values beyond them raise
        // instead of wrapping round.
        Assert.Throws<OverflowException>(() => "256".ToByte());
        Assert.Throws<OverflowException>(() => "3000000000".ToInt32());
        Assert.Throws<FormatException>(() => "1.5".ToInt32());
        Assert.Throws<FormatException>(() => "abc".ToFloat());
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. The parameter is typed as
    /// object, so the string row also goes through the overload for any value.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(7L, 7)]
    [InlineData("42", 42)]
    [InlineData(true, 1)]
    public void ToInt32_of_any_value_rounds_halves_to_even_and_parses_text(object? value, int expected) =>
        Assert.Equal(expected, value.ToInt32());

    [Fact]
    public void ToInt32_of_a_value_that_cannot_be_converted_is_an_error()
    {
        // The casts to object choose the general overload. A scene object has no conversion to a
        // number, while text reaches the parser and fails there, hence the two exception types.
        Assert.Throws<InvalidCastException>(() => ((object)new SceneObject("x")).ToInt32());
        Assert.Throws<FormatException>(() => ((object)"x").ToInt32());
    }
}
