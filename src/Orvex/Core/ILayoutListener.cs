namespace Orvex;

/// <summary>
/// Hears of the changes to nodes that UI layout depends on, so that layout redoes only what they touch
/// instead of looking at every element each frame. The engine's layout system listens once it exists.
/// </summary>
internal interface ILayoutListener
{
    /// <summary>
    /// Code set the anchors, pivot, size delta or anchored position of <paramref name="rect"/>:
    /// <paramref name="readByGroup"/> for the size delta or the pivot, which a parent's layout group reads;
    /// <paramref name="resized"/> for the anchors or the size delta, after which its size may be another.
    /// </summary>
    void RectSet(RectNode rect, bool readByGroup, bool resized);

    /// <summary><paramref name="rect"/> may have another size: its parent's size changed, or it changed parent.</summary>
    void RectResized(RectNode rect);

    /// <summary>A child of <paramref name="parent"/> came, left, moved among its siblings or was activated or deactivated.</summary>
    void ChildrenChanged(Node parent);
}
