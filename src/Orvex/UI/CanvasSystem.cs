/*
 * Keeps, for each engine, the enabled canvases and the facts about the screen they cover. A canvas
 * enters the list when enabled and leaves it when disabled. Screen changes end in SetScreen, which
 * checks and stores the values, lays out the canvases again if the size changed, then raises
 * ScreenChanged. GetSortedRoots derives the root order from the same list on each call.
 */
using System.Runtime.CompilerServices;

namespace Orvex.UI;

/// <summary>The canvases of one engine, the screen they cover and the builder of their draw list.</summary>
internal sealed class CanvasSystem
{
    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its engine alive.
    /// </summary>
    static readonly ConditionalWeakTable<Engine, CanvasSystem> s_systems = new();

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    readonly List<Canvas> _canvases = new();

    public static CanvasSystem Of(Engine engine) => s_systems.GetValue(engine, static _ => new CanvasSystem());

    public static CanvasSystem Current => Of(Engine.Require());

    public int ScreenWidth { get; private set; } = 720;

    public int ScreenHeight { get; private set; } = 1280;

    public float ScreenDpi { get; private set; } = 320f;

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;

    public ScreenInsets SafeInsets { get; private set; }

    public UIEvent ScreenChanged { get; } = new();

    public DrawListBuilder Builder { get; } = new();

    public GraphicRaycast Raycaster { get; } = new();

    public void Add(Canvas canvas)
    {
        // A second entry would list the canvas twice among the roots, and Remove takes out only
        // one.
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    // A size alone keeps the other facts, but insets that no longer fit the screen go.
    public void SetScreenSize(int width, int height)
    {
        ScreenInsets insets = SafeInsets;
        // Insets of 400 and 320 on a 720 wide screen leave no width, so they are dropped here;
        // SetScreen would throw on them.
        if (insets.Left + insets.Right >= width || insets.Top + insets.Bottom >= height)
        {
            insets = ScreenInsets.None;
        }
        SetScreen(width, height, ScreenDpi, Orientation, insets);
    }

    public void SetScreen(int width, int height, float dpi, ScreenOrientation orientation, ScreenInsets insets)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The screen is {width}x{height} pixels; both sides must be at least 1.");
        }
        // The negated comparison also catches NaN, which a plain dpi <= 0 would let through.
        if (!(dpi > 0f) || !float.IsFinite(dpi))
        {
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "The screen's density must be a number of pixels per inch above 0.");
        }
        insets.Check();
        if (insets.Left + insets.Right >= width || insets.Top + insets.Bottom >= height)
        {
            throw new ArgumentOutOfRangeException(nameof(insets), insets, $"The insets {insets} leave no safe area on a {width}x{height} screen.");
        }
        // Compared before the fields below are overwritten. All checks come earlier too, so a
        // rejected call changes nothing.
        bool resized = width != ScreenWidth || height != ScreenHeight;
        if (!resized && dpi == ScreenDpi && orientation == Orientation && insets == SafeInsets)
        {
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
        Orientation = orientation;
        SafeInsets = insets;
        // Runs after the fields are set, because RefreshLayout reads the new size from them, and
        // before the event, so its handlers find root canvases already laid out.
        if (resized)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                _canvases[i].RefreshLayout();
            }
        }
        ScreenChanged.Invoke();
    }

    /// <summary>Fills <paramref name="roots"/> with the enabled root canvases by sort order; equal orders keep the order they were enabled in.</summary>
    public void GetSortedRoots(List<Canvas> roots)
    {
        roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsRootCanvas)
            {
                continue;
            }
            int at = roots.Count;
            // Strictly greater keeps ties in enabling order: orders 0, 5, 0 become 0, 0, 5, with
            // the later 0 behind the first.
            while (at > 0 && roots[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }
            roots.Insert(at, canvas);
        }
    }
}
