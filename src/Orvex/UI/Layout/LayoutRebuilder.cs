namespace Orvex.UI;

/// <summary>
/// Schedules layout work. Layout components mark their element when something changes; once a frame, after
/// LateUpdate and before drawing, every marked layout root is rebuilt: sizes are calculated bottom-up and
/// applied top-down, widths before heights. Nothing is laid out in a frame in which nothing changed.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marks the layout that <paramref name="rect"/> belongs to for a rebuild before the next drawing: the
    /// topmost chain of enabled layout groups above it, or the element itself when it has a layout
    /// controller. Does nothing for an element that no layout component controls.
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

    /// <summary>
    /// Runs the pending layout work now instead of waiting for the layout step of the frame, for code that
    /// must read laid-out sizes during its own Update or LateUpdate.
    /// </summary>
    public static void RebuildPending() => LayoutSystem.Of(Engine.Require()).Run();
}
