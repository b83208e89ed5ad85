using System.Numerics;
using Orvex;
using Orvex.UI;

namespace Zorbit.Player.Devices;

/// <summary>
/// What the phone's own glass shows over the game: black rounded corners, the camera's cut-out and the home
/// indicator, on a canvas of its own above the game's (one unit a screen pixel), so screenshots and the
/// window show them as a player would see them. Its pieces catch taps, so a tap on the cut-out or a corner
/// does not reach the game, as on the phone. It survives scene changes and is laid out again when the
/// device turns.
/// </summary>
internal sealed class DeviceFrame
{
    /// <summary>Just below the stats overlay, over every canvas of the game.</summary>
    public const int SortOrder = short.MaxValue - 1;

    /// <summary>The name of the frame's root object.</summary>
    public const string ObjectName = "DeviceFrame";

    static readonly Color Glass = new(0f, 0f, 0f, 1f);
    static readonly Color Indicator = new(0.86f, 0.86f, 0.86f, 0.85f);

    readonly SceneObject _root;

    // The textures and sprites of the pieces shown now, freed when the device turns.
    readonly List<EngineObject> _art = new();

    DeviceFrame(SceneObject root, Canvas canvas)
    {
        _root = root;
        Canvas = canvas;
    }

    /// <summary>The frame's canvas, which the layout check leaves out.</summary>
    public Canvas Canvas { get; }

    /// <summary>The frame of the device's model; null for a free screen, which has none.</summary>
    public static DeviceFrame? Create(DeviceScreen screen)
    {
        if (screen.Model is null)
        {
            return null;
        }
        var root = new SceneObject(ObjectName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<RectNode>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // Taps on the glass stop here, before any canvas of the game.
        root.AddComponent<GraphicRaycaster>();
        var frame = new DeviceFrame(root, canvas);
        frame.Layout(screen);
        return frame;
    }

    /// <summary>Places the pieces for the device's orientation now.</summary>
    public void Layout(DeviceScreen screen)
    {
        DeviceModel model = screen.Model!;
        for (int i = _root.Node.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(_root.Node.GetChild(i).SceneObject);
        }
        foreach (EngineObject art in _art)
        {
            EngineObject.DestroyImmediate(art);
        }
        _art.Clear();
        (int width, int height) = model.Size(screen.Orientation);
        int r = model.CornerRadius;
        if (r > 0)
        {
            Texture2D corners = Paint(2 * r, 2 * r, (x, y) => -RoundedRect(x, y, 0, 0, 2 * r, 2 * r, r), Glass);
            Piece("CornerTopLeft", new Sprite("corner", corners, new Rect(0, r, r, r), Half), 0, 0, r, r);
            Piece("CornerTopRight", new Sprite("corner", corners, new Rect(r, r, r, r), Half), width - r, 0, r, r);
            Piece("CornerBottomLeft", new Sprite("corner", corners, new Rect(0, 0, r, r), Half), 0, height - r, r, r);
            Piece("CornerBottomRight", new Sprite("corner", corners, new Rect(r, 0, r, r), Half), width - r, height - r, r, r);
        }
        if (model.Cutout.Kind != CutoutKind.None)
        {
            (int x, int y, int w, int h) = model.CutoutBox(screen.Orientation);
            Texture2D cut = model.Cutout.Kind == CutoutKind.PunchHole
                ? Paint(w, h, (px, py) => MathF.Sqrt((px - w / 2f) * (px - w / 2f) + (py - h / 2f) * (py - h / 2f)) - w / 2f, Glass)
                : Notch(w, h, screen.Orientation);
            Piece("Cutout", new Sprite("cutout", cut), x, y, w, h);
        }
        int bottom = model.Insets(screen.Orientation).Bottom;
        if (bottom >= 40)
        {
            int w = (int)(Math.Min(width, height) * 0.36f);
            int h = Math.Max(6, bottom / 9);
            Texture2D pill = Paint(w, h, (px, py) => RoundedRect(px, py, 0, 0, w, h, h / 2f), Indicator);
            Piece("HomeIndicator", new Sprite("home indicator", pill), (width - w) / 2, height - bottom / 2 - h / 2, w, h);
        }
    }

    static Vector2 Half => new(0.5f, 0.5f);

    // A notch hangs from the edge the camera is at: round corners away from it, square ones at it.
    static Texture2D Notch(int w, int h, ScreenOrientation orientation)
    {
        float r = Math.Min(w, h) * 0.45f;
        return orientation == ScreenOrientation.Portrait
            ? Paint(w, h, (x, y) => RoundedRect(x, y, 0, -r, w, h + r, r), Glass)
            : Paint(w, h, (x, y) => RoundedRect(x, y, -r, 0, w + r, h, r), Glass);
    }

    void Piece(string name, Sprite sprite, int x, int y, int w, int h)
    {
        _art.Add(sprite);
        if (!_art.Contains(sprite.Texture))
        {
            _art.Add(sprite.Texture);
        }
        var obj = new SceneObject(name, _root.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, -y);
        Image image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = true;
    }

    /// <summary>
    /// A texture of <paramref name="color"/> whose coverage follows a signed distance (negative inside), one
    /// pixel of soft edge; <paramref name="distance"/> takes pixel centres counted from the top-left.
    /// </summary>
    static Texture2D Paint(int w, int h, Func<float, float, float> distance, Color color)
    {
        var texture = new Texture2D(w, h);
        byte[] rgba = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            for (int col = 0; col < w; col++)
            {
                float coverage = Math.Clamp(0.5f - distance(col + 0.5f, row + 0.5f), 0f, 1f);
                // Rows of a texture count up from the bottom.
                int i = (((h - 1 - row) * w) + col) * 4;
                rgba[i] = (byte)(color.R * 255);
                rgba[i + 1] = (byte)(color.G * 255);
                rgba[i + 2] = (byte)(color.B * 255);
                rgba[i + 3] = (byte)MathF.Round(color.A * coverage * 255);
            }
        }
        texture.SetPixelData(rgba);
        texture.Apply();
        return texture;
    }

    /// <summary>Signed distance from a point to a rounded rectangle (x, y, w, h, corner radius r), negative inside.</summary>
    static float RoundedRect(float px, float py, float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(px - (x + w / 2)) - (w / 2 - r);
        float qy = MathF.Abs(py - (y + h / 2)) - (h / 2 - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
