using System.Numerics;
using Orvex.UI;

namespace Orvex.Ads;

/// <summary>
/// Where the emulated ad network shows its ads: a canvas drawn over every other one. The full-screen form
/// darkens the game, shows the creative, a countdown bar (with the seconds left when a default font is set)
/// and a close control in the top-right corner; the banner form is a strip along the bottom edge with its
/// own close control. Taps on the overlay never reach the game below. While a full-screen ad shows, the game
/// has no focus and the back key goes to the ad, which it closes where the close control is there, as an ad
/// activity in front of the game does on a phone.
/// </summary>
internal sealed class AdOverlay : Behaviour
{
    /// <summary>Reference screen of the overlay's layout, in canvas units.</summary>
    static readonly Vector2 s_reference = new(720, 1280);

    static Sprite? s_closeSprite;

    readonly List<Graphic> _hits = new();
    Image _creative = null!;
    Image _close = null!;
    RectNode? _bar;
    Text? _title;
    Text? _secondsLeft;
    AdShowing? _showing;
    double _remaining;
    bool _ended;
    bool _isBanner;
    IDisposable? _focus;
    IDisposable? _backKey;

    AdOverlay()
    {
    }

    /// <summary>The ad on screen, or null.</summary>
    public AdShowing? Showing => _showing;

    /// <summary>Whether the countdown of the ad on screen has ended.</summary>
    public bool HasEnded => _ended;

    /// <summary>The close control; visible while the ad may be closed.</summary>
    internal Image CloseControl => _close;

    /// <summary>The ad's creative, the area a tap counts as a click on.</summary>
    internal Image Creative => _creative;

    /// <summary>Makes a hidden overlay under <paramref name="parent"/>; the banner form draws just below the full-screen one.</summary>
    public static AdOverlay Create(Node parent, bool banner)
    {
        var root = new SceneObject(banner ? "[AdBanner]" : "[AdOverlay]", parent);
        root.AddComponent<RectNode>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = banner ? short.MaxValue - 1 : short.MaxValue;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = s_reference;
        scaler.MatchWidthOrHeight = 0.5f;
        // Lets the game's event system see the overlay as topmost, so its UI below gets no taps.
        root.AddComponent<GraphicRaycaster>();
        AdOverlay overlay = root.AddComponent<AdOverlay>();
        overlay._isBanner = banner;
        if (banner)
        {
            overlay.BuildBanner((RectNode)root.Node);
        }
        else
        {
            overlay.BuildFullScreen((RectNode)root.Node);
        }
        root.SetActive(false);
        return overlay;
    }

    /// <summary>Puts <paramref name="showing"/> on screen; the overlay must be free.</summary>
    public void Show(AdShowing showing)
    {
        ArgumentNullException.ThrowIfNull(showing);
        if (_showing is not null)
        {
            throw new InvalidOperationException($"The ad overlay already shows '{_showing.Title}'.");
        }
        _showing = showing;
        _remaining = showing.Seconds;
        _ended = showing.Seconds <= 0;
        if (_title is not null)
        {
            _title.Value = showing.Title;
        }
        _creative.Color = showing.Accent;
        SceneObject.SetActive(true);
        if (!_isBanner)
        {
            _focus = SceneObject.Engine.HoldFocus();
            _backKey = SceneObject.Engine.Input.HoldBackKey();
        }
        ShowTimeLeft();
    }

    /// <summary>Takes the ad off screen without telling it (its SDK reports why).</summary>
    public void Dismiss()
    {
        _showing = null;
        SceneObject.SetActive(false);
        ReleaseDevice();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_showing is not { } showing)
        {
            return;
        }
        if (!_ended)
        {
            _remaining -= Time.UnscaledDeltaTime;
            if (_remaining <= 0)
            {
                _remaining = 0;
                _ended = true;
                showing.Finished?.Invoke();
                if (!ReferenceEquals(_showing, showing))
                {
                    return;
                }
                if (showing.ClosesAtEnd)
                {
                    CloseBy(showing);
                    return;
                }
            }
            ShowTimeLeft();
        }
        if (!_isBanner && SceneObject.Engine.Input.BackKeyDownHeld && _close.SceneObject.ActiveSelf)
        {
            CloseBy(showing);
            return;
        }
        if (TappedAt() is { } tap)
        {
            Graphic? top = TopmostAt(tap);
            if (ReferenceEquals(top, _close) && _close.SceneObject.ActiveSelf)
            {
                CloseBy(showing);
            }
            else if (top is not null && top.Node.IsChildOf(_creative.Node))
            {
                showing.Clicked?.Invoke();
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => ReleaseDevice();

    // Gives the game back its focus and its back key.
    void ReleaseDevice()
    {
        _focus?.Dispose();
        _focus = null;
        _backKey?.Dispose();
        _backKey = null;
    }

    void CloseBy(AdShowing showing)
    {
        Dismiss();
        showing.Closed?.Invoke(_ended);
    }

    void ShowTimeLeft()
    {
        AdShowing showing = _showing!;
        _close.SceneObject.SetActive(_ended || showing.ClosableBeforeEnd);
        if (_bar is not null)
        {
            float done = showing.Seconds <= 0 ? 1f : (float)(1 - _remaining / showing.Seconds);
            _bar.AnchorMax = new Vector2(done, 1f);
            _bar.Parent!.SceneObject.SetActive(showing.Seconds > 0);
        }
        if (_secondsLeft is not null)
        {
            _secondsLeft.Value = showing.Seconds > 0 && !_ended ? ((int)Math.Ceiling(_remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
    }

    static Vector2? TappedAt()
    {
        if (Input.GetPointerButtonDown(0))
        {
            return Input.PointerPosition;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                return touch.Position;
            }
        }
        return null;
    }

    Graphic? TopmostAt(Vector2 screenPosition)
    {
        _hits.Clear();
        Canvases.Raycast(screenPosition, _hits);
        Graphic? top = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return top is not null && top.Node.IsChildOf(Node) ? top : null;
    }

    void BuildFullScreen(RectNode root)
    {
        Place(root, "Backdrop", Vector2.Zero, Vector2.One, new Color(0f, 0f, 0f, 0.9f));
        _creative = Place(root, "Creative", new Vector2(0.1f, 0.24f), new Vector2(0.9f, 0.8f), Color.Gray);
        Image band = Place(_creative.RectNode, "Band", new Vector2(0f, 0.82f), Vector2.One, new Color(1f, 1f, 1f, 0.25f));
        band.RaycastTarget = false;
        _title = Label(band.RectNode, "Title", Vector2.Zero, Vector2.One, 40, TextAnchor.MiddleCenter);
        Image track = Place(root, "Countdown", new Vector2(0.1f, 0.19f), new Vector2(0.9f, 0.21f), new Color(0.25f, 0.25f, 0.25f, 1f));
        track.RaycastTarget = false;
        Image bar = Place(track.RectNode, "Elapsed", Vector2.Zero, new Vector2(0f, 1f), Color.White);
        bar.RaycastTarget = false;
        _bar = bar.RectNode;
        _secondsLeft = Label(root, "SecondsLeft", new Vector2(0.04f, 0.9f), new Vector2(0.3f, 0.97f), 44, TextAnchor.MiddleLeft);
        _close = MakeCloseControl(root, 80, 28);
    }

    void BuildBanner(RectNode root)
    {
        _creative = Place(root, "Creative", Vector2.Zero, new Vector2(1f, 0f), Color.Gray);
        RectNode strip = _creative.RectNode;
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0f, 120f);
        _title = Label(strip, "Title", Vector2.Zero, Vector2.One, 32, TextAnchor.MiddleCenter);
        _close = MakeCloseControl(strip, 48, 10);
    }

    static Image Place(RectNode parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        Image image = Spanning(parent, name, anchorMin, anchorMax).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    // An element that fills the part of its parent between the anchors.
    static SceneObject Spanning(RectNode parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = new SceneObject(name, parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    // Without a default font a text would draw nothing and warn; the bar and the controls still show the ad.
    static Text? Label(RectNode parent, string name, Vector2 anchorMin, Vector2 anchorMax, int size, TextAnchor alignment)
    {
        if (FontFallbacks.Default.Count == 0)
        {
            return null;
        }
        Text text = Spanning(parent, name, anchorMin, anchorMax).AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    static Image MakeCloseControl(RectNode parent, float size, float margin)
    {
        var obj = new SceneObject("Close", parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.One;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = new Vector2(-margin, -margin);
        Image image = obj.AddComponent<Image>();
        image.Sprite = s_closeSprite ??= MakeCloseSprite();
        return image;
    }

    // A white disc with a dark cross, drawn once.
    static Sprite MakeCloseSprite()
    {
        const int size = 64;
        const float radius = size / 2f - 1f;
        const float halfStroke = 4f;
        var texture = new Texture2D(size, size) { Name = "AdClose" };
        var dark = new Color(0.1f, 0.1f, 0.1f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f;
                float dy = y + 0.5f - size / 2f;
                if (dx * dx + dy * dy > radius * radius)
                {
                    continue;
                }
                // Distance to each diagonal through the centre, within the inner part of the disc.
                bool onCross = MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) / MathF.Sqrt(2f) < halfStroke && MathF.Abs(dx) < radius * 0.5f;
                texture.SetPixel(x, y, onCross ? dark : Color.White);
            }
        }
        texture.Apply();
        return new Sprite("AdClose", texture);
    }
}
