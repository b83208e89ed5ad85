namespace Orvex.UI;

/// <summary>
/// What one object of a canvas tree means to the walks over the tree, read in one pass over its
/// components, so that drawing and raycasts go by the same rules.
/// </summary>
/// <param name="Graphic">The object's first graphic, enabled or not.</param>
/// <param name="Alpha">The alpha of the canvas groups from the canvas down to this object.</param>
/// <param name="RaycastsAllowed">Whether those canvas groups let raycasts hit.</param>
/// <param name="Clips">True when an enabled mask on the object clips what lies below it.</param>
/// <param name="ShowGraphic">False when the object's mask hides the object's own graphic.</param>
internal readonly record struct CanvasObjectState(Graphic? Graphic, float Alpha, bool RaycastsAllowed, bool Clips, bool ShowGraphic)
{
    /// <summary>
    /// Reads <paramref name="obj"/> under a parent whose state had <paramref name="alpha"/> and
    /// <paramref name="raycastsAllowed"/>. False when the object and everything below it are not part of
    /// the canvas: an inactive object, or a disabled canvas.
    /// </summary>
    public static bool Read(SceneObject obj, float alpha, bool raycastsAllowed, out CanvasObjectState state)
    {
        state = default;
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }
        Graphic? graphic = null;
        bool clips = false;
        bool showGraphic = true;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { _destroyed: true }:
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup { Enabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    raycastsAllowed = group.BlocksRaycasts && (raycastsAllowed || group.IgnoreParentGroups);
                    break;
                case Mask { Enabled: true } mask:
                    clips = true;
                    showGraphic = mask.ShowMaskGraphic;
                    break;
                case RectMask2D { Enabled: true }:
                    clips = true;
                    break;
                case Canvas { Enabled: false }:
                    return false;
            }
        }
        state = new CanvasObjectState(graphic, alpha, raycastsAllowed, clips, showGraphic);
        return true;
    }
}
