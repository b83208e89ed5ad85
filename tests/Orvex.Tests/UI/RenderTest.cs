using Orvex.Rendering;
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

/// <summary>A UI test that draws frames with the software renderer and reads their pixels.</summary>
public abstract class RenderTest : UITest, IDisposable
{
    protected RenderTest(int screenWidth = 320, int screenHeight = 240)
        : base(screenWidth, screenHeight)
    {
    }

    protected DrawList List { get; } = new();

    protected SoftwareRenderer Renderer { get; } = new();

    /// <summary>Builds the draw list of all canvases and draws it on black.</summary>
    protected SKBitmap Draw(float scale = 1f)
    {
        Canvases.BuildDrawList(List);
        return Renderer.Render(List, scale);
    }

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>) counted from the lower-left corner, as the UI measures.</summary>
    protected static SKColor At(SKBitmap bitmap, int x, int y) => bitmap.GetPixel(x, bitmap.Height - 1 - y);

    /// <summary>The pixels matching <paramref name="match"/>, as rectangle bounds (lower-left origin) and count.</summary>
    protected static (Rect Bounds, int Count) Find(SKBitmap bitmap, Func<SKColor, bool> match)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (int row = 0; row < bitmap.Height; row++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (!match(bitmap.GetPixel(x, row)))
                {
                    continue;
                }
                int y = bitmap.Height - 1 - row;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return count == 0 ? (default, 0) : (new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1), count);
    }

    protected static bool IsRed(SKColor c) => c.Red > 200 && c.Green < 50 && c.Blue < 50;

    protected static bool IsBlack(SKColor c) => c.Red < 8 && c.Green < 8 && c.Blue < 8;

    protected static void Close(SKColor expected, SKColor actual, int tolerance = 3) =>
        Assert.True(
            Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance
            && Math.Abs(expected.Blue - actual.Blue) <= tolerance && Math.Abs(expected.Alpha - actual.Alpha) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>An image of one colour at the given canvas rectangle.</summary>
    protected Image ColorBox(string name, float x, float y, float width, float height, Color color, Node? parent = null)
    {
        Image image = Box(name, x, y, width, height, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A texture filled by <paramref name="colorAt"/> (x, y from the lower-left pixel).</summary>
    protected static Texture2D MakeTexture(int width, int height, Func<int, int, Color> colorAt)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, colorAt(x, y));
            }
        }
        texture.Apply();
        return texture;
    }

    public new void Dispose()
    {
        Renderer.Dispose();
        base.Dispose();
    }
}
