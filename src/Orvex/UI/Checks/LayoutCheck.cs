using System.Globalization;
using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Looks over what every canvas shows now for the faults players see on a phone whose shape the game was
/// not tried on: a button or text outside the safe area (under a notch, a corner or the home indicator)
/// or off the screen, a text whose content does not fit its rectangle (cut, or wrapping or running out of
/// it), and two interactive elements a finger can reach that overlap.
/// </summary>
/// <remarks>
/// An element counts when its object is active, it is enabled and not fully transparent, and some of it
/// shows inside the masks above it; only the part inside them is weighed against the screen. Interactive
/// elements are the enabled, interactable selectables (buttons, toggles, sliders, input fields); two of
/// them overlap when neither lies inside the other and a tap on the centre of each lands on an
/// interactive element, not on something that covers it (the shade of a dialog above a menu). Half a
/// canvas unit and one screen pixel are forgiven, so rounding is not a fault.
/// </remarks>
public static class LayoutCheck
{
    const float PixelSlack = 1f;
    const float UnitSlack = 0.5f;

    // What no mask clips: far larger than any screen.
    static readonly Rect Unclipped = new(-1e7f, -1e7f, 2e7f, 2e7f);

    /// <summary>
    /// The faults of the current frame, in drawing order: root canvases by sort order, elements depth
    /// first. Root canvases <paramref name="skip"/> answers true for (a host's own overlays) are left out.
    /// </summary>
    public static IReadOnlyList<LayoutFault> Run(Func<Canvas, bool>? skip = null)
    {
        var faults = new List<LayoutFault>();
        var roots = new List<Canvas>();
        Canvases.GetRootCanvases(roots);
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        Rect safe = Screen.SafeArea;
        var reachable = new List<(Selectable Selectable, Rect Visible, string Path)>();
        var hits = new List<Graphic>();
        foreach (Canvas canvas in roots)
        {
            if (skip?.Invoke(canvas) == true || !canvas.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Node root = canvas.Node;
            for (int i = 0; i < root.ChildCount; i++)
            {
                Visit(root.GetChild(i), Unclipped, "", screen, safe, faults, reachable, hits);
            }
        }
        for (int a = 0; a < reachable.Count; a++)
        {
            for (int b = a + 1; b < reachable.Count; b++)
            {
                var (first, firstRect, firstPath) = reachable[a];
                var (second, secondRect, secondPath) = reachable[b];
                if (IsAbove(first.Node, second.Node) || IsAbove(second.Node, first.Node))
                {
                    continue;
                }
                Rect overlap = Intersect(firstRect, secondRect);
                if (overlap.Width > PixelSlack && overlap.Height > PixelSlack)
                {
                    faults.Add(new LayoutFault(firstPath, $"overlaps {secondPath} by {Size(overlap)} px"));
                }
            }
        }
        return faults;
    }

    static void Visit(Node node, Rect clip, string parentPath, Rect screen, Rect safe, List<LayoutFault> faults,
        List<(Selectable, Rect, string)> reachable, List<Graphic> hits)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveSelf || node is not RectNode rect)
        {
            return;
        }
        string path = parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        if (obj.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0f })
        {
            return;
        }
        Rect world = WorldRect(rect);
        Rect visible = Intersect(world, clip);
        bool shows = visible.Width > 0f && visible.Height > 0f;

        if (shows && obj.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0 && text.Color.A > 0f)
        {
            CheckPlace(path, "text", visible, screen, safe, faults);
            CheckFit(path, text, faults);
        }
        if (shows && obj.GetComponent<Selectable>() is { Enabled: true } selectable && selectable.IsInteractable())
        {
            CheckPlace(path, "button", visible, screen, safe, faults);
            if (Reaches(selectable, visible, hits))
            {
                reachable.Add((selectable, visible, path));
            }
        }
        Rect inner = Clipping.IsClipping(obj) ? Intersect(clip, world) : clip;
        for (int i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), inner, path, screen, safe, faults, reachable, hits);
        }
    }

    static void CheckPlace(string path, string what, Rect shown, Rect screen, Rect safe, List<LayoutFault> faults)
    {
        if (!Inside(shown, screen))
        {
            faults.Add(new LayoutFault(path, $"{what} off screen: {Describe(shown)} on a {Size(screen)} screen"));
        }
        else if (!Inside(shown, safe))
        {
            faults.Add(new LayoutFault(path, $"{what} outside the safe area: {Describe(shown)}, safe area {Describe(safe)}"));
        }
    }

    static void CheckFit(string path, Text text, List<LayoutFault> faults)
    {
        text.Arranged();
        TextLayout layout = text.Layout;
        if (!layout.HasFont)
        {
            return;
        }
        Rect box = text.RectNode.Rect;
        bool wraps = text.HorizontalOverflow == HorizontalWrapMode.Wrap;
        Vector2 needs = layout.Measure(layout.SizeUsed, text.FontSize, text.LineSpacing, wraps ? box.Width : float.PositiveInfinity);
        string has = Size(new Rect(0, 0, box.Width, box.Height));
        if (needs.X > box.Width + UnitSlack)
        {
            faults.Add(new LayoutFault(path, $"text runs out of its rectangle at the sides: needs {Number(needs.X)} wide, has {has}"));
        }
        else if (needs.Y > box.Height + UnitSlack)
        {
            faults.Add(new LayoutFault(path, text.VerticalOverflow == VerticalWrapMode.Truncate
                ? $"text is cut: needs {Number(needs.Y)} high, has {has}"
                : $"text wraps out of its rectangle: needs {Number(needs.Y)} high, has {has}"));
        }
    }

    // A finger reaches the element when a tap on the centre of what shows of it lands on it, or on another
    // interactive element (which it then overlaps); not when something else covers it (a dialog's shade).
    static bool Reaches(Selectable selectable, Rect visible, List<Graphic> hits)
    {
        Canvases.Raycast(visible.Center, hits);
        if (hits.Count == 0)
        {
            return false;
        }
        for (Node? at = hits[0].Node; at is not null; at = at.Parent)
        {
            if (at == selectable.Node || at.SceneObject.GetComponent<Selectable>() is { Enabled: true } other && other.IsInteractable())
            {
                return true;
            }
        }
        return false;
    }

    static bool IsAbove(Node ancestor, Node node)
    {
        for (Node? at = node.Parent; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - PixelSlack && inner.Y >= outer.Y - PixelSlack
        && inner.X + inner.Width <= outer.X + outer.Width + PixelSlack && inner.Y + inner.Height <= outer.Y + outer.Height + PixelSlack;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        float y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    internal static Rect WorldRect(RectNode node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        float minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    // Screen rectangles are said from the top-left corner, as a screenshot shows them.
    static string Describe(Rect r) =>
        $"x {Number(r.X)}..{Number(r.X + r.Width)}, y {Number(Screen.Height - r.Y - r.Height)}..{Number(Screen.Height - r.Y)}";

    static string Size(Rect r) => $"{Number(r.Width)}x{Number(r.Height)}";

    static string Number(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);
}
