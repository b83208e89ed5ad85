using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>Turns an upright picture into the pixels a camera sensor mounted at an angle delivers.</summary>
internal static class CameraFrames
{
    /// <summary>
    /// <paramref name="picture"/> (rows from the top) as texture pixels (rows from the bottom), turned
    /// <paramref name="rotation"/> degrees counter-clockwise and, when <paramref name="mirrored"/>, upside down.
    /// </summary>
    public static (int Width, int Height, byte[] Pixels) AsDelivered(ScreenImage picture, int rotation, bool mirrored)
    {
        int w = picture.Width;
        int h = picture.Height;
        bool sideways = rotation is 90 or 270;
        int width = sideways ? h : w;
        int height = sideways ? w : h;
        ReadOnlySpan<uint> source = MemoryMarshal.Cast<byte, uint>(picture.Pixels);
        byte[] pixels = new byte[width * height * 4];
        Span<uint> target = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (int y = 0; y < height; y++)
        {
            // y counts up from the bottom of the delivered frame.
            int row = mirrored ? height - 1 - y : y;
            for (int x = 0; x < width; x++)
            {
                // (ux, uy): the same pixel in the upright picture, y counted up from its bottom.
                (int ux, int uy) = rotation switch
                {
                    90 => (row, h - 1 - x),
                    180 => (w - 1 - x, h - 1 - row),
                    270 => (w - 1 - row, x),
                    _ => (x, row),
                };
                target[y * width + x] = source[(h - 1 - uy) * w + ux];
            }
        }
        return (width, height, pixels);
    }
}
