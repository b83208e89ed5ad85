using System.Globalization;
using System.Numerics;
using Orvex;

namespace Zorbit;

/// <summary>Reads the text forms of <see cref="ZSerializeMaterialProperty"/> values.</summary>
internal static class MaterialPropertyText
{
    /// <summary>
    /// A texture value: the path, and tiling and offset when four numbers follow it; (1, 1) and (0, 0)
    /// otherwise. False when numbers follow the path but are not exactly four numbers.
    /// </summary>
    public static bool TryParseTexture(string value, out string path, out Vector2 tiling, out Vector2 offset)
    {
        string[] parts = value.Split('|');
        path = parts[0].Trim();
        tiling = Vector2.One;
        offset = Vector2.Zero;
        if (parts.Length == 1)
        {
            return true;
        }
        if (parts.Length != 5 || !TryParseFloats(parts.AsSpan(1), out float[] numbers))
        {
            return false;
        }
        tiling = new Vector2(numbers[0], numbers[1]);
        offset = new Vector2(numbers[2], numbers[3]);
        return true;
    }

    /// <summary>A colour value "RGBA(r, g, b, a)".</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        string[] parts = value.Replace("RGBA(", "").Replace(")", "").Split(',');
        if (parts.Length != 4 || !TryParseFloats(parts, out float[] n))
        {
            return false;
        }
        color = new Color(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>A number value.</summary>
    public static bool TryParseFloat(string value, out float number) =>
        float.TryParse(value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number);

    /// <summary>A vector value "(x, y, z, w)".</summary>
    public static bool TryParseVector(string value, out Vector4 vector)
    {
        vector = default;
        string[] parts = value.Trim().Trim('(', ')').Split(',');
        if (parts.Length != 4 || !TryParseFloats(parts, out float[] n))
        {
            return false;
        }
        vector = new Vector4(n[0], n[1], n[2], n[3]);
        return true;
    }

    static bool TryParseFloats(ReadOnlySpan<string> parts, out float[] numbers)
    {
        numbers = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryParseFloat(parts[i], out numbers[i]))
            {
                return false;
            }
        }
        return true;
    }
}
