namespace Orvex.UI;

/// <summary>
/// Schedules layout work. Layout components mark their element when something changes, and elements tell
/// layout when their placement, children or activation change; once a frame, after LateUpdate and before
/// drawing, the marked layouts are rebuilt: sizes are calculated bottom-up and applied top-down, widths
/// before heights. A rebuild goes up to a parent only when the sizes the parent reads came out different,
/// so a change costs what it touches; nothing is laid out in a frame in which nothing changed.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marks the layout that <paramref name="rect"/> takes part in for a rebuild before the next drawing: its
    /// own when it has a layout controller, and that of its parent's layout group; groups and fitters further
    /// up follow when the sizes they read change. Does nothing for an element that no layout component controls.
    /// </summary>
    public static void MarkLayoutForRebuild(RectNode rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.IsAlive)
        {
            return;
        }
        LayoutSystem.Of(rect.SceneObject.Engine).Mark(rect);
    }

    /// <summary>Lays out <paramref name="rect"/> and everything it controls now, as the root of a layout.</summary>
    public static void ForceRebuildLayoutImmediate(RectNode rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.IsAlive)
        {
            return;
        }
        LayoutSystem.Of(rect.SceneObject.Engine).RebuildNow(rect);
    }

    /// <summary>Marks the layout of the component's element while the component takes part in layout (enabled on an active object).</summary>
    internal static void MarkOwnLayoutIfLive(Behaviour component)
    {
        if (component.IsActiveAndEnabled)
        {
            MarkOwnLayout(component);
        }
    }

    /// <summary>Marks the layout of the component's element whether or not it takes part, for a component that just stopped.</summary>
    internal static void MarkOwnLayout(Component component)
    {
        if (component.Node is RectNode rect)
        {
            MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>
    /// Runs the pending layout work now instead of waiting for the layout step of the frame, for code that
    /// must read laid-out sizes during its own Update or LateUpdate.
    /// </summary>
    public static void RebuildPending() => LayoutSystem.Of(Engine.Require()).Run();
}
