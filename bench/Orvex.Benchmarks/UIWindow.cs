/*
 * Builds the fixed 200-element UI scene that the draw list, software raster and GPU benchmarks
 * share, so their figures describe the same window. Build sets the default fonts and the screen
 * size, then creates the tree from the top down, because Element needs the parent node of whatever
 * it makes. Both are static engine settings, and the callers create their Engine before they call
 * Build. The fonts come from disk through LoadFont, so the game's node_modules must be installed.
 */
using System.Numerics;
using Orvex;
using Orvex.UI;

namespace Orvex.Benchmarks;

/// <summary>
/// A 720 × 1280 canvas holding a window of 200 elements: a sliced frame, a title, and a clipped grid of
/// cells, each an icon image and a text label, half of them Chinese.
/// </summary>
internal static class UIWindow
{
    /// <summary>
    /// Climbs from the folder of the running binaries towards the root and takes the first ancestor
    /// that has the font under game/node_modules. This works at whatever depth the build output
    /// lies inside the repository. Past the root, Parent is null, the loop ends and the exception
    /// is thrown.
    /// </summary>
    public static Font LoadFont(string package, string file, string family)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "game", "node_modules", "@expo-google-fonts", package, "400Regular", file);
            if (File.Exists(path))
            {
                return new Font(family, File.ReadAllBytes(path), family);
            }
        }
        throw new FileNotFoundException($"{file} was not found under game/node_modules, where the build installs the game fonts.");
    }

    /// <summary>Builds the window; returns the labels so that a benchmark can change them.</summary>
    public static List<Text> Build()
    {
        // Inter is listed first and Noto Sans SC second; the labels mix Latin and Chinese text, so
        // both files are needed.
        FontFallbacks.SetDefault([LoadFont("inter", "Inter_400Regular.ttf", "Inter"), LoadFont("noto-sans-sc", "NotoSansSC_400Regular.ttf", "Noto Sans SC")]);
        Canvases.SetScreenSize(720, 1280);
        // DrawListBenchmarks looks this object up by the name "Canvas", so a new name here must be
        // changed there too.
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectNode>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

        var texture = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // The gold border is 12 pixels wide on each side of the 64-pixel texture (0 to 11
                // and 52 to 63), matching the four 12s given to the sliced sprite below. Change
                // them together.
                bool edge = x < 12 || y < 12 || x >= 52 || y >= 52;
                texture.SetPixel(x, y, edge ? new Color(0.9f, 0.7f, 0.2f) : new Color(0.2f, 0.2f, 0.25f, 0.9f));
            }
        }
        texture.Apply();
        var frame = new Sprite("Frame", texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), new Vector4(12, 12, 12, 12));
        // Covers pixels 16 to 47 of the same texture, which lie wholly inside the border, so the
        // icon is one flat, slightly transparent colour.
        var icon = new Sprite("Icon", texture, new Rect(16, 16, 32, 32), new Vector2(0.5f, 0.5f));

        RectNode window = Element("Window", canvasObject.Node, new(0.5f, 0.5f), new(0.5f, 0.5f), new(640, 1100), Vector2.Zero);
        Image background = window.SceneObject.AddComponent<Image>();
        background.Sprite = frame;
        background.Type = ImageType.Sliced;

        Text title = Element("Title", window, new(0, 1), new(1, 1), new(-40, 80), new(0, -50)).SceneObject.AddComponent<Text>();
        title.FontSize = 44;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Value = "Shop 商店";

        RectNode viewport = Element("Viewport", window, Vector2.Zero, Vector2.One, new(-40, -140), new(0, -50));
        viewport.SceneObject.AddComponent<RectMask2D>();
        var labels = new List<Text>();
        // 99 cells of an icon and a label in five columns, plus the frame and the title: 200 elements, all on screen.
        for (int i = 0; i < 99; i++)
        {
            // Column is i % 5 with a pitch of 120, row is i / 5 with a pitch of 48 going down.
            // Cell 98 is column 3, row 19, at (62 + 360, -28 - 912) = (422, -940).
            RectNode cell = Element("Cell" + i, viewport, new(0, 1), new(0, 1), new(116, 46), new(62 + (i % 5) * 120, -28 - (i / 5) * 48));
            Image cellIcon = Element("Icon", cell, new(0, 0.5f), new(0, 0.5f), new(40, 40), new(22, 0)).SceneObject.AddComponent<Image>();
            cellIcon.Sprite = icon;
            Text label = Element("Label", cell, Vector2.Zero, Vector2.One, new(-46, 0), new(23, 0)).SceneObject.AddComponent<Text>();
            label.FontSize = 18;
            label.Alignment = TextAnchor.MiddleLeft;
            // Even cells get Latin text with a colour tag and odd cells Chinese with a bold tag,
            // so rich text and both scripts are in each draw list. Cell 4 reads "Gold x40".
            label.Value = i % 2 == 0 ? $"Gold <color=#FFD040>x{i * 10}</color>" : $"金币 <b>{i}</b>";
            // Added in cell order, so labels[0] is the label of Cell0, the one DrawListBenchmarks
            // rewrites each frame.
            labels.Add(label);
        }
        return labels;
    }

    static RectNode Element(string name, Node parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, parent);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
