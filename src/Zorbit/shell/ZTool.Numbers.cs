using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zorbit;

public static partial class ZTool
{
    /// <summary>
    /// The smallest power of two not below <paramref name="num"/>, computed in single precision as
    /// 2^ceil(ln num / ln 2): 1 → 1, 5 → 8, 1000 → 1024. 0 for <paramref name="num"/> ≤ 0.
    /// </summary>
    public static int GetNearestPower2(int num)
    {
        if (num <= 0)
        {
            return 0;
        }
        return (int)MathF.Pow(2f, MathF.Ceiling(MathF.Log(num) / 0.6931472f));
    }

    /// <summary>True when <paramref name="num"/> is a power of two (1, 2, 4, …).</summary>
    public static bool CheckPow2(int num)
    {
        if (num <= 0)
        {
            return false;
        }
        long power = 1;
        while (power < num)
        {
            power *= 2;
        }
        return power == num;
    }

    /// <summary>The greatest common divisor by Euclid's algorithm; when the smaller argument is 0 or negative, the larger one.</summary>
    public static int GetGCD(int a, int b)
    {
        int x = Math.Max(a, b);
        int y = Math.Min(a, b);
        while (y > 0)
        {
            (x, y) = (y, x % y);
        }
        return x;
    }

    /// <summary>One step of 1 from <paramref name="from"/> toward <paramref name="to"/>; <paramref name="from"/> when they are equal.</summary>
    public static int IntLerp(int from, int to) => from < to ? from + 1 : from > to ? from - 1 : from;

    /// <summary><paramref name="high"/> in the upper 16 bits, <paramref name="low"/> in the lower.</summary>
    public static uint MakeDword(ushort high, ushort low) => (uint)high << 16 | low;

    /// <summary>The low 16 bits of <paramref name="low"/>.</summary>
    public static ushort LoWord(uint low) => (ushort)(low & 0xFFFF);

    /// <summary>The high 16 bits of <paramref name="high"/>.</summary>
    public static ushort HiWord(uint high) => (ushort)(high >> 16);

    /// <summary><paramref name="high"/> in the upper 32 bits, <paramref name="low"/> in the lower.</summary>
    public static ulong MakeLong(uint high, uint low) => (ulong)high << 32 | low;

    /// <summary>The high 32 bits of <paramref name="l"/>.</summary>
    public static uint HiInt(ulong l) => (uint)(l >> 32);

    /// <summary>The low 32 bits of <paramref name="l"/>.</summary>
    public static uint LowInt(ulong l) => (uint)(l & 0xFFFFFFFF);

    /// <summary>The angle brought into [0, 360): the remainder after dividing by 360, plus 360 when negative.</summary>
    public static float GetNormalizedAngle(float _anyAngle)
    {
        float angle = _anyAngle % 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>The bytes of <paramref name="structObject"/>'s plain in-memory layout.</summary>
    public static byte[] StructToBytes<T>(T structObject)
        where T : struct
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            throw new ArgumentException($"{typeof(T)} holds references; only plain values have a byte layout.", nameof(structObject));
        }
        return MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref structObject, 1)).ToArray();
    }

    /// <summary>
    /// True when every character of <paramref name="str"/> is a decimal digit 0–9. Absent or empty text logs the
    /// warning "传入的值为空！请检查" and gives false.
    /// </summary>
    public static bool IsNumber(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            Log.Warning("传入的值为空！请检查");
            return false;
        }
        foreach (char c in str)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// <paramref name="num"/> with <paramref name="sp"/> before the last three digit positions; with the default ","
    /// every three digits are grouped (1234567 → 1,234,567). No digit is forced, so 0 gives the empty text.
    /// </summary>
    public static string NumberFormatTo3(long num, string sp = ",")
    {
        ArgumentNullException.ThrowIfNull(sp);
        // Any separator but the grouping comma stands for itself, even characters the pattern would read as codes.
        string separator = sp == "," ? "," : string.Concat(sp.Select(c => "\\" + c));
        return num.ToString("##" + separator + "###", CultureInfo.InvariantCulture);
    }
}
