using System.Globalization;

namespace Zorbit;

public static partial class ZTool
{
    static readonly char[] s_rangeSeparators = ['-', '~'];

    /// <summary>
    /// The number of a range text: "4" gives 4; "3~5" or "3-5" a random number from 3 to 5, both ends included
    /// (an empty end counts as 0, so "-5" draws from 0 to 5). Absent or empty text gives 0.
    /// </summary>
    public static float GetWaveRandomNumber(string? waveNumberStr)
    {
        if (string.IsNullOrEmpty(waveNumberStr))
        {
            return 0f;
        }
        string[] pieces = waveNumberStr.Split(s_rangeSeparators);
        if (pieces.Length == 1)
        {
            return waveNumberStr.ToFloat();
        }
        return RandomRange(pieces[0].ToFloat(), pieces[1].ToFloat());
    }

    /// <summary><see cref="GetWaveRandomNumber"/> rounded to the nearest whole number, halves to the even one.</summary>
    public static int GetWaveRandomNumberInt(string? waveNumberStr) => (int)MathF.Round(GetWaveRandomNumber(waveNumberStr), MidpointRounding.ToEven);

    /// <summary>
    /// The first two numbers of a range text; empty pieces are dropped ("-5" gives From 5, To 0) and a missing number is 0.
    /// Every piece must be a number, also those after the second ("1~2~x" is an error).
    /// </summary>
    public static FromToNumber ParseMinMaxNumber(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        string[] pieces = str.Split(s_rangeSeparators, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        float[] values = pieces.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        return new FromToNumber { From = values.Length > 0 ? values[0] : 0f, To = values.Length > 1 ? values[1] : 0f };
    }

    /// <summary>
    /// Whether <paramref name="testNumber"/> lies in a range text split at "~": "3~5" holds 3, 4 and 5; "4" only 4.
    /// False for absent or empty text.
    /// </summary>
    public static bool IsBetweenWave(string? waveNumberStr, int testNumber)
    {
        if (string.IsNullOrEmpty(waveNumberStr))
        {
            return false;
        }
        string[] pieces = waveNumberStr.Split('~');
        if (pieces.Length == 1)
        {
            return pieces[0].ToInt32() == testNumber;
        }
        return pieces[0].ToInt32() <= testNumber && testNumber <= pieces[1].ToInt32();
    }
}
