using System.Numerics;
using bricol;
using Orvex;
using Orvex.UI;

namespace Zorbit.Tests.ListViews;

/// <summary>
/// A running engine with a 720 × 1280 canvas and, on it, a scroll view of 400 × 600 carrying a list view
/// that has started (so its content exists); helpers make items and read the error and warning lines.
/// </summary>
public abstract class ListViewTest : ShellTest
{
    protected const float Frame = 1f / 60f;

    protected ListViewTest()
    {
        StartEngine(DevicePlatform.Windows);
        Canvases.SetScreenSize(720, 1280);
        CanvasObject = new SceneObject("Canvas");
        CanvasObject.AddComponent<RectNode>();
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    protected SceneObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    /// <summary>A scroll view with a list view under the canvas, started by one frame, and the log cleared.</summary>
    protected ListView NewList(Vector2? pivot = null, Action<ListView>? before = null)
    {
        var obj = new SceneObject("List", Canvas.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(400f, 600f);
        rect.AnchoredPosition = new Vector2(-50f, 80f);
        obj.AddComponent<ScrollRect>();
        ListView list = obj.AddComponent<ListView>();
        before?.Invoke(list);
        NextFrame();
        ClearLogs();
        return list;
    }

    protected static RectNode ContentOf(ListView list) => list.SceneObject.GetComponent<ScrollRect>()!.Content!;

    /// <summary>A root UI object of the given size and pivot.</summary>
    protected static SceneObject NewItem(string name, float width = 100f, float height = 50f, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.SizeDelta = new Vector2(width, height);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return obj;
    }

    protected void NextFrame(int count = 1) => Engine!.RunFrames(count, Frame);

    /// <summary>The messages of the error lines, without the caller's position.</summary>
    protected List<string> ErrorMessages =>
        Errors.Select(e => e.StartsWith("[ERROR]", StringComparison.Ordinal) ? e[7..].Split("\n\n")[0] : e).ToList();

    protected static string[] Names(ListView list) =>
        Enumerable.Range(0, list.Size()).Select(i => list.getItem(i)!.Name).ToArray();
}
