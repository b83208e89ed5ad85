namespace Orvex.UI;

/// <summary>
/// Reads the layout sizes of an element from its enabled <see cref="ILayoutElement"/> components and its
/// <see cref="Text"/> (whose preferred size is the room its string needs, at priority 0): for each size
/// the highest-priority component with a value of 0 or more decides, and among equal priorities the larger
/// value. An element without such components has sizes of 0. Axis 0 is horizontal, 1 vertical.
/// </summary>
public static class LayoutUtility
{
    /// <summary>The minimum size of <paramref name="rect"/> along <paramref name="axis"/>.</summary>
    public static float GetMinSize(RectNode rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size along <paramref name="axis"/>: never below the minimum size.</summary>
    public static float GetPreferredSize(RectNode rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    /// <summary>The flexible size along <paramref name="axis"/>.</summary>
    public static float GetFlexibleSize(RectNode rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>The minimum width.</summary>
    public static float GetMinWidth(RectNode rect) => GetProperty(rect, 0, Kind.Min);

    /// <summary>The preferred width, at least the minimum width.</summary>
    public static float GetPreferredWidth(RectNode rect) => MathF.Max(GetProperty(rect, 0, Kind.Min), GetProperty(rect, 0, Kind.Preferred));

    /// <summary>The flexible width.</summary>
    public static float GetFlexibleWidth(RectNode rect) => GetProperty(rect, 0, Kind.Flexible);

    /// <summary>The minimum height.</summary>
    public static float GetMinHeight(RectNode rect) => GetProperty(rect, 1, Kind.Min);

    /// <summary>The preferred height, at least the minimum height.</summary>
    public static float GetPreferredHeight(RectNode rect) => MathF.Max(GetProperty(rect, 1, Kind.Min), GetProperty(rect, 1, Kind.Preferred));

    /// <summary>The flexible height.</summary>
    public static float GetFlexibleHeight(RectNode rect) => GetProperty(rect, 1, Kind.Flexible);

    enum Kind
    {
        Min,
        Preferred,
        Flexible,
    }

    static float GetProperty(RectNode rect, int axis, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float result = 0f;
        int bestPriority = int.MinValue;
        List<Component> components = rect.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!LayoutComponents.IsLive(components[i]) || !TryRead(components[i], axis, kind, out float value, out int priority))
            {
                continue;
            }
            if (priority < bestPriority || value < 0f)
            {
                continue;
            }
            if (priority > bestPriority)
            {
                result = value;
                bestPriority = priority;
            }
            else if (value > result)
            {
                result = value;
            }
        }
        return result;
    }

    /// <summary>Reads a layout size from a layout element, or from a text, which wants the room its string needs.</summary>
    static bool TryRead(Component component, int axis, Kind kind, out float value, out int priority)
    {
        switch (component)
        {
            case ILayoutElement element:
                priority = element.LayoutPriority;
                value = (axis, kind) switch
                {
                    (0, Kind.Min) => element.MinWidth,
                    (0, Kind.Preferred) => element.PreferredWidth,
                    (0, _) => element.FlexibleWidth,
                    (_, Kind.Min) => element.MinHeight,
                    (_, Kind.Preferred) => element.PreferredHeight,
                    _ => element.FlexibleHeight,
                };
                return true;
            case Text text when kind == Kind.Preferred:
                priority = 0;
                value = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
                return true;
            default:
                priority = 0;
                value = -1f;
                return false;
        }
    }
}
