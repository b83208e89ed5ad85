using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// The root of a UI tree, drawn over the screen. A root canvas covers the whole screen: its element is
/// sized to the screen divided by <see cref="ScaleFactor"/> and scaled back up, so its children are laid
/// out in canvas units. Canvases draw in <see cref="SortOrder"/>; a canvas inside another canvas is part
/// of that canvas and draws in its place in the tree.
/// </summary>
/// <remarks>
/// Within a canvas, elements draw depth first in child order: a parent before its children, earlier
/// siblings before later ones, so later siblings appear on top. Inactive objects and their children are
/// not drawn; a disabled graphic is not drawn but its children are; a disabled canvas hides its whole tree.
/// </remarks>
public sealed class Canvas : Behaviour
{
    [SerializeField] int _sortOrder;
    [SerializeField] float _scaleFactor = 1f;

    float _appliedScale = 1f;

    Canvas()
    {
    }

    /// <summary>Drawing order among root canvases: higher orders draw over lower ones.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit. An enabled <see cref="CanvasScaler"/> on the canvas object decides it;
    /// without one the value set here holds (1 by default). A nested canvas reports its root's factor.
    /// </summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _appliedScale : RootCanvas.ScaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor of a canvas must be a number above 0.");
            }
            _scaleFactor = value;
            RefreshLayout();
        }
    }

    /// <summary>True when no enabled canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Node? node = Node.Parent; node is not null; node = node.Parent)
            {
                if (node.SceneObject.GetComponent<Canvas>() is { Enabled: true })
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The topmost enabled canvas this canvas lies in (this canvas when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Node? node = Node.Parent; node is not null; node = node.Parent)
            {
                if (node.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas)
                {
                    root = canvas;
                }
            }
            return root;
        }
    }

    /// <summary>The canvas's rectangular element.</summary>
    public RectNode RectNode => UIElement.RequireRect(this);

    /// <summary>
    /// Lays out a root canvas over the screen again: size, position and scale of its element follow the
    /// screen size and the scale factor. Runs by itself when the canvas is enabled, when the screen or a
    /// scaler setting changes, and before every draw; call it after moving a canvas out of another one
    /// to see its new size at once.
    /// </summary>
    public void RefreshLayout()
    {
        if (!IsAlive || !IsRootCanvas || Node is not RectNode rect)
        {
            return;
        }
        CanvasSystem system = CanvasSystem.Of(SceneObject.Engine);
        var screen = new Vector2(system.ScreenWidth, system.ScreenHeight);
        float scale = GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(screen) : _scaleFactor;
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            scale = 1f;
        }
        _appliedScale = scale;

        if (rect.AnchorMin != Vector2.Zero)
        {
            rect.AnchorMin = Vector2.Zero;
        }
        if (rect.AnchorMax != Vector2.Zero)
        {
            rect.AnchorMax = Vector2.Zero;
        }
        var half = new Vector2(0.5f, 0.5f);
        if (rect.Pivot != half)
        {
            rect.Pivot = half;
        }
        Vector2 size = screen / scale;
        if (rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }
        Vector2 centre = screen * 0.5f;
        if (rect.AnchoredPosition != centre || rect.LocalPosition.Z != 0f)
        {
            rect.LocalPosition = new Vector3(centre, 0f);
        }
        if (rect.LocalRotation != Quaternion.Identity)
        {
            rect.LocalRotation = Quaternion.Identity;
        }
        var scale3 = new Vector3(scale, scale, 1f);
        if (rect.LocalScale != scale3)
        {
            rect.LocalScale = scale3;
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        CanvasSystem.Of(SceneObject.Engine).Add(this);
        RefreshLayout();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => CanvasSystem.Of(SceneObject.Engine).Remove(this);
}
