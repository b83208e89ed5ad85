using System.CommandLine.Parsing;
using System.Globalization;

namespace Zorbit.Player;

/// <summary>
/// Reads the numbers of numeric options the same way on every machine: digits with '.' as the decimal
/// point, whatever the user's locale, so "1,5" is refused rather than read as 15. Each refusal names the
/// option, the value and what is allowed.
/// </summary>
internal static class NumberOption
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (no upper bound when null).</summary>
    public static int Whole(ArgumentResult result, string option, int min, int? max)
    {
        string text = Text(result);
        string allowed = max is { } top ? $"a whole number from {min} to {top}" : $"a whole number of at least {min}";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{option} takes {allowed}, not '{text}'.");
            return min;
        }
        if (value < min || value > max)
        {
            result.AddError(max is null ? $"{option} must be at least {min}, not {text}." : $"{option} must be between {min} and {max}, not {text}.");
        }
        return value;
    }

    /// <summary>Seconds more than 0 and at most <paramref name="max"/>, written with '.' as the decimal point.</summary>
    public static double Seconds(ArgumentResult result, string option, double max)
    {
        string text = Text(result);
        string bound = max.ToString(CultureInfo.InvariantCulture);
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value))
        {
            string hint = text.Contains(',') ? " (the decimal point is '.')" : "";
            result.AddError($"{option} takes seconds as a number such as 0.016, more than 0 and at most {bound}, not '{text}'{hint}.");
            return 0;
        }
        if (!(value > 0 && value <= max))
        {
            result.AddError($"{option} must be more than 0 and at most {bound} seconds, not {text}.");
        }
        return value;
    }

    static string Text(ArgumentResult result) => result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
}
