using Orvex;

namespace Zorbit.Player.Tests;

/// <summary>A Star Match challenge code as a camera sees it: the QR image of its text on a grey table.</summary>
internal static class StarMatchChallengeCode
{
    /// <summary>Writes a 640 × 480 picture of the code for "STARMATCH:level:seed:score" to <paramref name="file"/>.</summary>
    public static void Write(string file, int level, long seed, int score)
    {
        const int width = 640, height = 480, size = 240, left = 200, top = 60;
        byte[] code = QRCode.Encode(ZipCode.Encode($"STARMATCH:{level}:{seed}:{score}"), size, size);
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)190, (byte)185, (byte)175, (byte)255);
        }
        for (int y = 0; y < size; y++)
        {
            code.AsSpan(y * size * 4, size * 4).CopyTo(rgba.AsSpan(((top + y) * width + left) * 4));
        }
        File.WriteAllBytes(file, new ScreenImage(width, height, rgba).EncodePng());
    }
}
