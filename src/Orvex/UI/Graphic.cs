using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic describes itself as quads in its element's own space
/// (<see cref="OnPopulateMesh"/>); the canvas keeps those quads and maps them to the screen every frame,
/// so moving an element costs nothing here, and the quads are made again only when the graphic is marked
/// dirty or its rectangle or the canvas scale changed.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color _color = Color.White;
    [SerializeField] bool _raycastTarget = true;

    readonly UIMesh _mesh = new();
    bool _dirty = true;
    Rect _meshRect;
    float _meshPixelsPerUnit;

    /// <summary>Creates the graphic; the engine does this in <see cref="SceneObject.AddComponent{T}"/>.</summary>
    protected Graphic()
    {
    }

    /// <summary>The colour the graphic is drawn with (multiplied into its texture).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetDirty();
            }
        }
    }

    /// <summary>Whether pointer events can hit this graphic. Graphics that only decorate turn it off so that they do not block what lies below.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The nearest canvas on this object or above it, or null when the graphic is not under a canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The graphic's rectangular element.</summary>
    public RectNode RectNode => UIElement.RequireRect(this);

    /// <summary>True when the graphic's quads will be made again before it is next drawn.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Marks the graphic's quads to be made again before it is next drawn. Subclasses call it when a setting changes.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>
    /// True when <paramref name="screenPosition"/> (pixels from the lower-left corner of the screen, as
    /// input reports them) lies inside this graphic's rectangle and inside the rectangle of every enabled
    /// clipping element above it. The <see cref="RaycastTarget"/> flag, activation and canvas groups are
    /// left to the caller.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPosition)
    {
        if (!Contains(RectNode, screenPosition))
        {
            return false;
        }
        return Clipping.ContainsAlongParents(Node, screenPosition);
    }

    /// <summary>
    /// Writes the graphic's quads into <paramref name="mesh"/> (already cleared), in the element's own
    /// space: the rectangle is <see cref="RectNode.Rect"/>, one unit is one canvas unit.
    /// <paramref name="pixelsPerUnit"/> is the number of screen pixels per unit, for graphics that
    /// rasterise (text).
    /// </summary>
    protected abstract void OnPopulateMesh(UIMesh mesh, float pixelsPerUnit);

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);

    /// <summary>
    /// The graphic's quads, made again first when they are out of date. A graphic whose
    /// <see cref="OnPopulateMesh"/> raises is reported once and draws nothing until it changes again.
    /// </summary>
    internal UIMesh GetMesh(float pixelsPerUnit)
    {
        Rect rect = RectNode.Rect;
        if (_dirty || rect != _meshRect || pixelsPerUnit != _meshPixelsPerUnit)
        {
            _dirty = false;
            _meshRect = rect;
            _meshPixelsPerUnit = pixelsPerUnit;
            _mesh.Clear();
            try
            {
                OnPopulateMesh(_mesh, pixelsPerUnit);
            }
            catch (Exception ex)
            {
                _mesh.Clear();
                Console.LogException(ex, $"building the quads of {GetType().Name} on '{Name}'");
            }
        }
        return _mesh;
    }

    internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        _dirty = true;
    }

    /// <summary>True when a screen point (pixels from the lower-left corner) lies inside the rectangle of <paramref name="rect"/>.</summary>
    internal static bool Contains(RectNode rect, Vector2 screenPosition)
    {
        Vector3 local = rect.InverseTransformPoint(new Vector3(screenPosition, 0f));
        return rect.Rect.Contains(new Vector2(local.X, local.Y));
    }
}
