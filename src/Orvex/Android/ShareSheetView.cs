/*
 * Builds the share sheet's object tree once, then tells which app a graphic stands for. Build
 * makes the canvas, the dim, the panel and its contents through Add and Label, and records the app
 * graphics in a table. ShareSheet raycasts the taps itself and compares the graphic hit with that
 * table, Cancel and Dim, so text and picture have RaycastTarget off to let taps reach what lies
 * beneath. ShareSheet also destroys Root and the preview texture on closing.
 */
using System.Numerics;
using Orvex.UI;

namespace Orvex.Android;

/// <summary>
/// The look of the share sheet: the game dimmed, and a panel along the bottom of the screen with the
/// title, a preview of the shared picture beside the shared text, one icon per receiving app and Cancel.
/// Laid out for a 720 × 1280 portrait screen and scaled to fit any other.
/// </summary>
internal sealed class ShareSheetView
{
    static readonly Color s_ink = new(0.13f, 0.13f, 0.15f);
    static readonly Color[] s_iconColors = [new(0.2f, 0.68f, 0.33f), new(0.2f, 0.45f, 0.9f), new(0.95f, 0.58f, 0.1f)];

    /// <summary>
    /// Holds two keys per app, its cell and its icon, since a tap may hit either; Build fills it.
    /// </summary>
    readonly Dictionary<Graphic, string> _targets = new();

    ShareSheetView(SceneObject root, Image dim, Image cancel)
    {
        Root = root;
        Dim = dim;
        Cancel = cancel;
    }

    /// <summary>The sheet's own canvas object.</summary>
    public SceneObject Root { get; }

    /// <summary>The shade over the game; a tap on it dismisses the sheet.</summary>
    public Image Dim { get; }

    /// <summary>The Cancel button.</summary>
    public Image Cancel { get; }

    /// <summary>The receiving app a graphic of the target row stands for, or null.</summary>
    public string? TargetOf(Graphic graphic) => _targets.GetValueOrDefault(graphic);

    /// <summary>Builds the sheet on a new canvas drawn over every other one (<paramref name="sortOrder"/>).</summary>
    public static ShareSheetView Build(int sortOrder, string title, string? text, Texture2D? preview, IReadOnlyList<string> targets)
    {
        var root = new SceneObject("ShareSheet");
        // A scene load would otherwise destroy the canvas, and ShareSheetInput then closes the
        // sheet.
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<RectNode>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;

        Image dim = Add<Image>(root.Node, "Dim", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dim.Color = new Color(0f, 0f, 0f, 0.55f);

        // Added after the dim to lie over it, so a tap on bare panel does not dismiss the sheet.
        // Measured down from its top edge, the title takes 36 to 84, picture and text 110 to 330,
        // and the apps start at 360.
        Image panel = Add<Image>(root.Node, "Panel", Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 600f), Vector2.Zero);
        panel.Color = new Color(0.98f, 0.98f, 0.98f);
        Node sheet = panel.Node;

        Label(sheet, "Title", title, 32, TextAnchor.MiddleLeft, s_ink, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(-80f, 48f), new(0f, -36f));

        float textLeft = 40f;
        if (preview is not null)
        {
            // Keeps the picture's proportions at height 220 within limits: 1080 × 1920 gives
            // 123.75, while 2000 × 1000 would give 440 and is held to 360 to leave room for the
            // text.
            float width = Math.Clamp(220f * preview.Width / preview.Height, 110f, 360f);
            RawImage picture = Add<RawImage>(sheet, "Preview", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(width, 220f), new(40f, -110f));
            picture.Texture = preview;
            picture.RaycastTarget = false;
            textLeft += width + 24f;
        }
        // Leaves a margin of 40 on the right: on a 720 wide panel the text is 640 wide without a
        // preview, and 492.25 wide from 187.75 beside a picture of 123.75.
        Text message = Label(sheet, "Message", text ?? "", 28, TextAnchor.UpperLeft, s_ink, new(0f, 1f), new(1f, 1f), new(0f, 1f), new(-textLeft - 40f, 220f), new(textLeft, -110f));
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Created before the loop below, which fills the view's table.
        var view = new ShareSheetView(root, dim, Add<Image>(sheet, "Cancel", Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(-80f, 72f), new(0f, 24f)));
        view.Cancel.Color = new Color(0.9f, 0.9f, 0.92f);
        Label(view.Cancel.Node, "Label", "Cancel", 28, TextAnchor.MiddleCenter, new Color(0.1f, 0.4f, 0.85f), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        for (int i = 0; i < targets.Count; i++)
        {
            // Centres the row: three apps sit at -200, 0 and 200, two at -100 and 100.
            float x = (i - (targets.Count - 1) / 2f) * 200f;
            Image cell = Add<Image>(sheet, targets[i], new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(180f, 150f), new(x, -360f));
            // Invisible, but still hit by raycasts, so the area around the icon takes taps too.
            cell.Color = new Color(1f, 1f, 1f, 0f);
            Image icon = Add<Image>(cell.Node, "Icon", new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(96f, 96f), new(0f, -6f));
            icon.Color = s_iconColors[i % s_iconColors.Length];
            // Needs a non-empty name; taking the first character of an empty one throws.
            Label(icon.Node, "Letter", targets[i][..1], 48, TextAnchor.MiddleCenter, Color.White, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Label(cell.Node, "Label", targets[i], 24, TextAnchor.MiddleCenter, s_ink, Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 40f), Vector2.Zero);
            view._targets[cell] = targets[i];
            view._targets[icon] = targets[i];
        }
        return view;
    }

    static Text Label(Node parent, string name, string value, int size, TextAnchor alignment, Color color,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        Text text = Add<Text>(parent, name, anchorMin, anchorMax, pivot, sizeDelta, position);
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Where the anchors coincide sizeDelta is the size itself; where they span the parent it is
    /// added to that span, so -80 leaves 40 free on both sides of a centred child.
    /// </summary>
    static T Add<T>(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
        where T : Graphic
    {
        var obj = new SceneObject(name, parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return obj.AddComponent<T>();
    }
}
