using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Keeps its element at a width-to-height ratio: by deriving one side from the other, or by fitting inside
/// or covering its parent (a camera picture that keeps its proportions, a backdrop that fills the screen).
/// </summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    /// <summary>Which side follows which.</summary>
    public enum AspectMode
    {
        /// <summary>The element is left alone.</summary>
        None,
        /// <summary>The height is set from the width.</summary>
        WidthControlsHeight,
        /// <summary>The width is set from the height.</summary>
        HeightControlsWidth,
        /// <summary>The element is as large as fits inside its parent, centred on it.</summary>
        FitInParent,
        /// <summary>The element is as small as covers its parent, centred on it.</summary>
        EnvelopeParent,
    }

    [SerializeField] AspectMode _aspectMode;
    [SerializeField] float _aspectRatio = 1f;

    /// <summary>Which side follows which.</summary>
    public AspectMode Mode
    {
        get => _aspectMode;
        set
        {
            if (_aspectMode != value)
            {
                _aspectMode = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Width divided by height; more than 0.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect ratio is a finite width-to-height ratio above 0.");
            }
            if (_aspectRatio != value)
            {
                _aspectRatio = value;
                MarkDirty();
            }
        }
    }

    /// <inheritdoc/>
    public void SetLayoutHorizontal() => Apply();

    /// <summary>Applies the ratio again, after a layout group may have changed the width.</summary>
    public void SetLayoutVertical() => Apply();

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);

    /// <inheritdoc/>
    protected override void OnEnable() => MarkDirty();

    /// <inheritdoc/>
    protected override void OnDisable() => LayoutRebuilder.MarkOwnLayout(this);

    void Apply()
    {
        if (Node is not RectNode rect)
        {
            return;
        }
        switch (_aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                RectLayout.SetSizeWithCurrentAnchors(rect, 1, rect.Size.X / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                RectLayout.SetSizeWithCurrentAnchors(rect, 0, rect.Size.Y * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rect.Parent is RectNode parent)
                {
                    FillParent(rect, parent.Size);
                }
                break;
        }
    }

    void FillParent(RectNode rect, Vector2 parentSize)
    {
        // Stretched over the parent, one side matches it exactly; the other is derived from it.
        bool parentIsWider = parentSize.Y * _aspectRatio < parentSize.X;
        bool matchWidth = parentIsWider ^ (_aspectMode == AspectMode.FitInParent);
        Vector2 sizeDelta = matchWidth
            ? new Vector2(0f, parentSize.X / _aspectRatio - parentSize.Y)
            : new Vector2(parentSize.Y * _aspectRatio - parentSize.X, 0f);
        if (!RectLayout.Same(rect.AnchorMin, Vector2.Zero))
        {
            rect.AnchorMin = Vector2.Zero;
        }
        if (!RectLayout.Same(rect.AnchorMax, Vector2.One))
        {
            rect.AnchorMax = Vector2.One;
        }
        if (!RectLayout.Same(rect.AnchoredPosition, Vector2.Zero))
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
        if (!RectLayout.Same(rect.SizeDelta, sizeDelta))
        {
            rect.SizeDelta = sizeDelta;
        }
    }

    void MarkDirty() => LayoutRebuilder.MarkOwnLayoutIfLive(this);
}
