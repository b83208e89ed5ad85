using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>An engine with helpers to build rectangular elements and read where they ended up.</summary>
public abstract class LayoutTest : EngineTest
{
    protected const float Frame = 1f / 60f;

    protected static RectNode MakeRect(string name, Vector2 size, RectNode? parent = null)
    {
        SceneObject obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>The child's rectangle as (left, top, width, height), measured from its parent's top-left corner, y downwards.</summary>
    protected static (float Left, float Top, float Width, float Height) PlaceInParent(RectNode child)
    {
        RectNode parent = (RectNode)child.Parent!;
        Rect own = child.Rect;
        Rect outer = parent.Rect;
        float left = child.LocalPosition.X + own.X - outer.X;
        float top = outer.Y + outer.Height - (child.LocalPosition.Y + own.Y + own.Height);
        return (left, top, own.Width, own.Height);
    }

    protected static void Near(float expected, float actual, string what, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    protected void NextFrame(float dt = Frame) => Engine.RunFrames(1, dt);
}
