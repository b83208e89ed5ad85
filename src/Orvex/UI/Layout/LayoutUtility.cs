namespace Orvex.UI;

/// <summary>
/// Reads the layout sizes of an element from its enabled <see cref="ILayoutElement"/> components: for each
/// size the highest-priority component with a value of 0 or more decides, and among equal priorities the
/// larger value. An element without such components has sizes of 0. Axis 0 is horizontal, 1 vertical.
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
    public static float GetMinWidth(RectNode rect) => GetProperty(rect, static e => e.MinWidth);

    /// <summary>The preferred width, at least the minimum width.</summary>
    public static float GetPreferredWidth(RectNode rect) =>
        MathF.Max(GetProperty(rect, static e => e.MinWidth), GetProperty(rect, static e => e.PreferredWidth));

    /// <summary>The flexible width.</summary>
    public static float GetFlexibleWidth(RectNode rect) => GetProperty(rect, static e => e.FlexibleWidth);

    /// <summary>The minimum height.</summary>
    public static float GetMinHeight(RectNode rect) => GetProperty(rect, static e => e.MinHeight);

    /// <summary>The preferred height, at least the minimum height.</summary>
    public static float GetPreferredHeight(RectNode rect) =>
        MathF.Max(GetProperty(rect, static e => e.MinHeight), GetProperty(rect, static e => e.PreferredHeight));

    /// <summary>The flexible height.</summary>
    public static float GetFlexibleHeight(RectNode rect) => GetProperty(rect, static e => e.FlexibleHeight);

    static float GetProperty(RectNode rect, Func<ILayoutElement, float> property)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float result = 0f;
        int bestPriority = int.MinValue;
        List<Component> components = rect.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !LayoutComponents.IsLive(components[i]))
            {
                continue;
            }
            int priority = element.LayoutPriority;
            if (priority < bestPriority)
            {
                continue;
            }
            float value = property(element);
            if (value < 0f)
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
}
