using System.Runtime.CompilerServices;

namespace Orvex.UI;

/// <summary>The canvases of one engine, the screen they cover and the builder of their draw list.</summary>
internal sealed class CanvasSystem
{
    static readonly ConditionalWeakTable<Engine, CanvasSystem> s_systems = new();

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    readonly List<Canvas> _canvases = new();

    public static CanvasSystem Of(Engine engine) => s_systems.GetValue(engine, static _ => new CanvasSystem());

    public static CanvasSystem Current => Of(Engine.Require());

    public int ScreenWidth { get; private set; } = 720;

    public int ScreenHeight { get; private set; } = 1280;

    public DrawListBuilder Builder { get; } = new();

    public GraphicRaycast Raycaster { get; } = new();

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The screen is {width}x{height} pixels; both sides must be at least 1.");
        }
        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].RefreshLayout();
        }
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
            while (at > 0 && roots[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }
            roots.Insert(at, canvas);
        }
    }
}
