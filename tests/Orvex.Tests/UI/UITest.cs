using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>An engine with a canvas drawing over a screen, and helpers to build elements under it.</summary>
public abstract class UITest : EngineTest
{
    protected UITest(int screenWidth = 720, int screenHeight = 1280)
    {
        Canvases.SetScreenSize(screenWidth, screenHeight);
        CanvasObject = new SceneObject("Canvas");
        CanvasObject.AddComponent<RectNode>();
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    protected SceneObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    /// <summary>A new element under <paramref name="parent"/> (the canvas when null) with the given placement.</summary>
    protected static RectNode Element(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var obj = new SceneObject(name, parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A fixed-size element centred at <paramref name="centre"/> of the canvas (canvas units from its lower-left corner).</summary>
    protected RectNode Box(string name, float x, float y, float width, float height, Node? parent = null) =>
        Element(parent ?? Canvas.Node, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y));

    /// <summary>The screen-space rectangle of an element (pixels from the lower-left corner).</summary>
    protected static Rect ScreenRect(RectNode rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    protected static void Near(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
}
