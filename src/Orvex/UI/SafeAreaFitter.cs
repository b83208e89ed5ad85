using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Keeps its element on the screen's safe area: its anchors follow the part of the parent that no notch,
/// punch-hole, rounded corner or home indicator covers, with no offsets, so its children are laid out
/// inside it. Put the HUD and the buttons of a screen under one, and its backdrop beside it, so the
/// backdrop still fills the screen under the cut-out. Each edge can be left out (a bottom sheet that
/// runs under the home indicator keeps <see cref="Bottom"/> off).
/// </summary>
public sealed class SafeAreaFitter : Behaviour
{
    [SerializeField] bool _left = true;
    [SerializeField] bool _top = true;
    [SerializeField] bool _right = true;
    [SerializeField] bool _bottom = true;

    Rect _fittedTo;
    Rect _fittedParent;

    SafeAreaFitter()
    {
    }

    /// <summary>Whether the left edge keeps inside the safe area.</summary>
    public bool Left
    {
        get => _left;
        set => Set(ref _left, value);
    }

    /// <summary>Whether the top edge keeps below the notch or punch-hole.</summary>
    public bool Top
    {
        get => _top;
        set => Set(ref _top, value);
    }

    /// <summary>Whether the right edge keeps inside the safe area.</summary>
    public bool Right
    {
        get => _right;
        set => Set(ref _right, value);
    }

    /// <summary>Whether the bottom edge keeps above the home indicator.</summary>
    public bool Bottom
    {
        get => _bottom;
        set => Set(ref _bottom, value);
    }

    /// <summary>Fits the element to the safe area now (it also follows by itself every frame and on each screen change).</summary>
    public void Fit()
    {
        if (!IsAlive || Node is not RectNode rect || rect.Parent is not RectNode parent)
        {
            return;
        }
        Rect area = Screen.SafeArea;
        Rect outer = LayoutCheck.WorldRect(parent);
        if (area == _fittedTo && outer == _fittedParent)
        {
            return;
        }
        _fittedTo = area;
        _fittedParent = outer;
        if (!(outer.Width > 0f && outer.Height > 0f))
        {
            return;
        }
        float x0 = _left ? Math.Clamp((area.X - outer.X) / outer.Width, 0f, 1f) : 0f;
        float y0 = _bottom ? Math.Clamp((area.Y - outer.Y) / outer.Height, 0f, 1f) : 0f;
        float x1 = _right ? Math.Clamp((area.X + area.Width - outer.X) / outer.Width, x0, 1f) : 1f;
        float y1 = _top ? Math.Clamp((area.Y + area.Height - outer.Y) / outer.Height, y0, 1f) : 1f;
        rect.AnchorMin = new Vector2(x0, y0);
        rect.AnchorMax = new Vector2(x1, y1);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _fittedTo = default;
        Fit();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Fit();

    void Set(ref bool field, bool value)
    {
        field = value;
        _fittedTo = default;
        Fit();
    }
}
