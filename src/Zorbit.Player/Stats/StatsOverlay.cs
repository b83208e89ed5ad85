using System.Numerics;
using Orvex;
using Orvex.UI;

namespace Zorbit.Player.Stats;

/// <summary>
/// The stats as a small panel in the top-left corner, on a canvas of its own over every other one. It takes
/// no taps and survives scene changes; its own few quads are part of the counts it shows.
/// </summary>
internal sealed class StatsOverlay
{
    const int SortOrder = short.MaxValue;

    /// <summary>The name of the overlay's root object.</summary>
    public const string ObjectName = "StatsOverlay";

    readonly Text _text;

    StatsOverlay(Text text) => _text = text;

    public static StatsOverlay Create()
    {
        var root = new SceneObject(ObjectName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<RectNode>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(450, 800);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;

        var panelObject = new SceneObject("Panel", root.Node);
        RectNode panelRect = panelObject.AddComponent<RectNode>();
        panelRect.AnchorMin = new Vector2(0, 1);
        panelRect.AnchorMax = new Vector2(0, 1);
        panelRect.Pivot = new Vector2(0, 1);
        panelRect.SizeDelta = new Vector2(150, 168);
        panelRect.AnchoredPosition = new Vector2(4, -4);
        Image panel = panelObject.AddComponent<Image>();
        panel.Color = new Color(0f, 0f, 0f, 0.6f);
        panel.RaycastTarget = false;

        var textObject = new SceneObject("Text", root.Node);
        RectNode textRect = textObject.AddComponent<RectNode>();
        textRect.AnchorMin = new Vector2(0, 1);
        textRect.AnchorMax = new Vector2(0, 1);
        textRect.Pivot = new Vector2(0, 1);
        textRect.SizeDelta = new Vector2(142, 160);
        textRect.AnchoredPosition = new Vector2(8, -8);
        Text text = textObject.AddComponent<Text>();
        text.FontSize = 11;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = Color.White;
        text.RaycastTarget = false;
        text.Value = "stats: measuring";
        return new StatsOverlay(text);
    }

    public void Show(StatsReadout readout) => _text.Value = readout.Overlay();
}
