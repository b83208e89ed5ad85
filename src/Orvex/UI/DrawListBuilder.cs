/*
 * Turns the enabled root canvases into one draw list per call to Build. For each root in sorted
 * order, Build refreshes the layout and then Walk goes down the tree depth first, a parent's quads
 * before its children's, so later quads land on top. Emit moves a graphic's quads into list
 * coordinates, and ScreenBounds does the same for clip areas. These helpers read fields that Build
 * fills first, so they work only during a Build, and two builds must not overlap on one builder.
 */
using System.Numerics;
using Orvex.Rendering;

namespace Orvex.UI;

/// <summary>
/// Walks the canvases in drawing order and writes what they show into a draw list. Keeps its scratch
/// lists between frames, so a frame in which nothing changed allocates nothing.
/// </summary>
internal sealed class DrawListBuilder
{
    readonly List<Canvas> _roots = new();
    DrawList _list = null!;
    Matrix4x4 _toScreen;
    float _pixelsPerUnit;

    public void Build(CanvasSystem system, DrawList list)
    {
        _list = list;
        list.Reset(system.ScreenWidth, system.ScreenHeight);
        // World space counts pixels up from the lower-left corner; the list counts rows down from the top.
        _toScreen = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, system.ScreenHeight, 0f);
        system.GetSortedRoots(_roots);
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas canvas = _roots[i];
            // Must come before ScaleFactor is read, because the refresh is what updates the factor
            // that property returns for a root.
            canvas.RefreshLayout();
            _pixelsPerUnit = canvas.ScaleFactor;
            Walk(canvas.Node, 1f);
        }
        _roots.Clear();
        _list = null!;
    }

    void Walk(Node node, float alpha)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        Graphic? graphic = null;
        bool clips = false;
        bool showGraphic = true;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Tested first so that a destroyed graphic cannot take the slot of a live one.
                case { _destroyed: true }:
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup { Enabled: true } group:
                    // Changes only this call's copy, so it reaches this object and its descendants
                    // but not its siblings. Under 0.5, a group of 0.4 gives 0.2, or 0.4 if it
                    // ignores parent groups.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Mask { Enabled: true } mask:
                    clips = true;
                    showGraphic = mask.ShowMaskGraphic;
                    break;
                case RectMask2D { Enabled: true }:
                    clips = true;
                    break;
                case Canvas { Enabled: false }:
                    return;
            }
        }

        if (clips && node is RectNode rect)
        {
            _list.PushClip(ScreenBounds(rect));
        }
        else
        {
            // From here on the flag means a clip was pushed, which keeps the pop below paired with
            // it.
            clips = false;
        }
        // Only the object's own graphic is skipped; children are still walked, since a group below
        // that ignores its parents can be visible again.
        if (graphic is { Enabled: true } && showGraphic && alpha > 0f)
        {
            Emit(graphic, alpha);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), alpha);
        }
        if (clips)
        {
            _list.PopClip();
        }
    }

    void Emit(Graphic graphic, float alpha)
    {
        UIMesh mesh = graphic.GetMesh(_pixelsPerUnit);
        if (mesh.Count == 0)
        {
            return;
        }
        // The left matrix applies first: local to world, then the flip. On a screen 1280 high,
        // world y 100 becomes 1180.
        Matrix4x4 m = graphic.Node.LocalToWorldMatrix * _toScreen;
        ReadOnlySpan<Quad> quads = mesh.Quads;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly Quad local = ref quads[i];
            Quad quad = local;
            quad.P0 = Vector2.Transform(local.P0, m);
            quad.P1 = Vector2.Transform(local.P1, m);
            quad.P2 = Vector2.Transform(local.P2, m);
            quad.P3 = Vector2.Transform(local.P3, m);
            quad.Tint = local.Tint with { A = local.Tint.A * alpha };
            _list.AddQuad(quad);
        }
    }

    /// <summary>The screen-aligned bounds of an element, in list coordinates.</summary>
    Rect ScreenBounds(RectNode rect)
    {
        Matrix4x4 m = rect.LocalToWorldMatrix * _toScreen;
        Rect r = rect.Rect;
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        Vector2 c = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        Vector2 d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        // The flip and any rotation can reorder the corners, so all four are compared. A 100 by
        // 100 square turned 45 degrees gives a box about 141 wide.
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
