using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>
/// Windows made as copies of a copy (a template copied once into the scene, then copied again for every
/// instance): a stretched element keeps filling its parent in each generation, whatever the parent's
/// anchors and pivot and wherever the first copy was put.
/// </summary>
public sealed class CopyLayoutTests : UITest
{
    public enum FirstCopy
    {
        LeftAtTheSceneRoot,
        MovedInactiveUnderAPlainRoot,
        UnderACanvas,
    }

    static readonly Vector2 PanelSize = new(560, 110);

    // The message is stretched over a 560 x 110 panel with a size delta of -40 x 0, so it is 520 x 110 and
    // its lower-left corner lies 40 * its pivot's x to the right of the panel's. Expected: the message's
    // rectangle in the panel's own space, whose origin is the panel's pivot.
    static readonly (Vector2 PanelAnchor, Vector2 PanelPivot, Vector2 MessagePivot, Rect Expected)[] Layouts =
    [
        (new(0.5f, 0), new(0.5f, 0.5f), new(0.5f, 0.5f), new Rect(-260, -55, 520, 110)),
        (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new Rect(-260, 0, 520, 110)),
        (new(0, 0), new(0, 0), new(0.5f, 0.5f), new Rect(20, 0, 520, 110)),
        (new(1, 1), new(1, 1), new(0, 0), new Rect(-560, -110, 520, 110)),
        (new(0.5f, 0.5f), new(0.2f, 0.8f), new(1, 0.3f), new Rect(-72, -88, 520, 110)),
    ];

    public static TheoryData<Vector2, Vector2, Vector2, FirstCopy, Rect> Cases()
    {
        var cases = new TheoryData<Vector2, Vector2, Vector2, FirstCopy, Rect>();
        foreach ((Vector2 anchor, Vector2 pivot, Vector2 messagePivot, Rect expected) in Layouts)
        {
            foreach (FirstCopy first in Enum.GetValues<FirstCopy>())
            {
                cases.Add(anchor, pivot, messagePivot, first, expected);
            }
        }
        return cases;
    }

    public CopyLayoutTests()
        : base(1440, 2560)
    {
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stretched_grandchild_fills_its_parent_in_the_template_its_copy_and_the_copy_of_the_copy(
        Vector2 panelAnchor, Vector2 panelPivot, Vector2 messagePivot, FirstCopy first, Rect expected)
    {
        SceneObject template = Template(panelAnchor, panelPivot, messagePivot);

        SceneObject copy;
        switch (first)
        {
            case FirstCopy.LeftAtTheSceneRoot:
                copy = EngineObject.Instantiate(template);
                break;
            case FirstCopy.MovedInactiveUnderAPlainRoot:
                var uiRoot = new SceneObject("UIRoot");
                uiRoot.Node.LocalPosition = new Vector3(30, -70, 0);
                copy = EngineObject.Instantiate(template);
                copy.Node.SetParent(uiRoot.Node, worldPositionStays: true);
                copy.SetActive(false);
                break;
            default:
                copy = EngineObject.Instantiate(template, Canvas.Node);
                break;
        }
        Engine.RunFrames(1, 1f / 60);
        SceneObject copyOfCopy = EngineObject.Instantiate(copy);
        copyOfCopy.SetActive(true);
        Engine.RunFrames(1, 1f / 60);

        Near(expected, MessageInPanelSpace(template));
        Near(expected, MessageInPanelSpace(copy));
        Near(expected, MessageInPanelSpace(copyOfCopy));
        // Seen on screen: the window's canvas scales by two, so the message is twice its size in pixels.
        Assert.Equal(expected.Size * 2, ScreenRect(Message(copyOfCopy)).Size);
    }

    /// <summary>A window like a toast: a root canvas over the screen, a panel, and a message stretched over the panel.</summary>
    static SceneObject Template(Vector2 panelAnchor, Vector2 panelPivot, Vector2 messagePivot)
    {
        SceneObject root = SceneObject.CreateTemplate("Toast");
        RectNode rootRect = root.AddComponent<RectNode>();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        root.AddComponent<CanvasGroup>();

        RectNode panel = Element(rootRect, "Panel", panelAnchor, panelAnchor, panelPivot, PanelSize, new Vector2(0, 105));
        panel.SceneObject.AddComponent<Image>();
        RectNode message = Element(panel, "Message", Vector2.Zero, Vector2.One, messagePivot, new Vector2(-40, 0), Vector2.Zero);
        message.SceneObject.AddComponent<Image>();
        return root;
    }

    static RectNode Message(SceneObject window) => Assert.IsType<RectNode>(window.Node.Find("Panel/Message"));

    /// <summary>The message's world corners brought into the panel's space, so stale placements of either show.</summary>
    static Rect MessageInPanelSpace(SceneObject window)
    {
        RectNode panel = Assert.IsType<RectNode>(window.Node.Find("Panel"));
        Span<Vector3> corners = stackalloc Vector3[4];
        Message(window).GetWorldCorners(corners);
        Vector3 min = panel.InverseTransformPoint(corners[0]);
        Vector3 max = panel.InverseTransformPoint(corners[2]);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
