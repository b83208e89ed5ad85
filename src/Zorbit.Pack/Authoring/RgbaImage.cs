using Orvex;

namespace Zorbit.Pack;

/// <summary>Decoded pixels: rows top to bottom, four bytes (red, green, blue, alpha, not premultiplied) per pixel.</summary>
internal sealed class RgbaImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    /// <summary>A texture of these pixels; textures keep their rows bottom to top, so the rows are flipped.</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        texture.SetPixelData(FlipRows(Pixels, Width, Height));
        return texture;
    }

    /// <summary>Copies this image into <paramref name="target"/> (top-down rows, <paramref name="targetWidth"/> wide) at (<paramref name="x"/>, <paramref name="y"/>) from the top left.</summary>
    public void CopyTo(byte[] target, int targetWidth, int x, int y)
    {
        int row = Width * 4;
        for (int r = 0; r < Height; r++)
        {
            Buffer.BlockCopy(Pixels, r * row, target, ((y + r) * targetWidth + x) * 4, row);
        }
    }

    public static byte[] FlipRows(byte[] pixels, int width, int height)
    {
        int row = width * 4;
        byte[] flipped = new byte[pixels.Length];
        for (int r = 0; r < height; r++)
        {
            Buffer.BlockCopy(pixels, r * row, flipped, (height - 1 - r) * row, row);
        }
        return flipped;
    }
}
