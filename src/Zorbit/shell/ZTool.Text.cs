using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Zorbit;

public static partial class ZTool
{
    /// <summary>
    /// A path with forward slashes only and its doubled slashes collapsed: backslashes become "/", each "//"
    /// becomes "/" (scanning once, so four in a row leave two), blanks at both ends go, then each "///" becomes "/".
    /// </summary>
    public static string FormatToAssetUrl(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return filePath.Replace('\\', '/').Replace("//", "/").Trim().Replace("///", "/").Trim();
    }

    /// <summary>
    /// <paramref name="source"/> with each numbered placeholder such as {0} replaced by the text of that argument.
    /// A placeholder past the last argument stays as it is; one whose argument is absent (or whose number is too
    /// large) stays too and logs "not find argument index: ". Absent <paramref name="args"/> leave the text unchanged.
    /// </summary>
    public static string FormatArgs(string source, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (args is null)
        {
            return source;
        }
        string result = source;
        foreach (Match match in Placeholder().Matches(source))
        {
            string index = match.Value[1..^1].Trim();
            bool fits = int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int i);
            if (fits && i >= args.Length)
            {
                continue;
            }
            if (!fits || args[i] is not { } argument)
            {
                Log.Error("not find argument index: \"{0}\" in array: {1}", index, ArgumentsText(args));
                continue;
            }
            result = result.Replace(match.Value, Convert.ToString(argument, CultureInfo.InvariantCulture));
        }
        return result;
    }

    /// <summary>Same as <see cref="FormatArgs"/>.</summary>
    public static string Format(string source, params object?[]? args) => FormatArgs(source, args);

    /// <summary>
    /// The capture groups of the first match of <paramref name="pattern"/> in <paramref name="find"/>, in order, up
    /// to the first empty one (later places stay null); null when there is no match or the pattern has no groups.
    /// </summary>
    public static string?[]? Match(string find, string pattern)
    {
        ArgumentNullException.ThrowIfNull(find);
        ArgumentNullException.ThrowIfNull(pattern);
        Match match = Regex.Match(find, pattern);
        int groups = match.Success ? match.Groups.Count - 1 : 0;
        if (groups == 0)
        {
            return null;
        }
        var values = new string?[groups];
        for (int k = 1; k <= groups; k++)
        {
            string value = match.Groups[k].Value;
            if (value.Length == 0)
            {
                break;
            }
            values[k - 1] = value;
        }
        return values;
    }

    /// <summary>A duration in Chinese units, zero parts left out: 3661 gives 1小时1分钟1秒, 90000 gives 1天1小时, 0 the empty text.</summary>
    public static string HumanizeTimeString(int seconds)
    {
        TimeSpan span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}",
            Part(span.Days, "天"), Part(span.Hours, "小时"), Part(span.Minutes, "分钟"), Part(span.Seconds, "秒"));
    }

    /// <summary>
    /// A count in Chinese units, the quotient cut to a whole number: above 100000000 in 亿, above 10000000 in 千万,
    /// above 1000000 in 百万, above 10000 in 万, else the plain number (10000 stays 10000, 10001 gives 1万).
    /// </summary>
    public static string HumanizeNumber(int number)
    {
        (int divisor, string unit) = number switch
        {
            > 100000000 => (100000000, "亿"),
            > 10000000 => (10000000, "千万"),
            > 1000000 => (1000000, "百万"),
            > 10000 => (10000, "万"),
            _ => (1, ""),
        };
        return divisor == 1
            ? number.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}", number / divisor, unit);
    }

    /// <summary>The first character in upper case, the rest in lower case: hELLO gives Hello. Empty text is an error.</summary>
    public static string ToTitleCase(string word)
    {
        ArgumentException.ThrowIfNullOrEmpty(word);
        string first = char.ToUpperInvariant(word[0]).ToString();
        return word.Length > 1 ? first + word[1..].ToLowerInvariant() : first;
    }

    /// <summary>
    /// The first character in lower case, then every lower-case letter followed by an upper-case one joined with
    /// "_" in lower case: HelloWorld gives hello_world. Empty text is an error.
    /// </summary>
    public static string ToSentenceCase(string str)
    {
        ArgumentException.ThrowIfNullOrEmpty(str);
        string text = char.ToLowerInvariant(str[0]) + str[1..];
        return CaseBoundary().Replace(text, m => $"{m.Value[0]}_{char.ToLowerInvariant(m.Value[1])}");
    }

    static string Part(int value, string unit) =>
        value == 0 ? "" : value.ToString(CultureInfo.InvariantCulture) + unit;

    static string ArgumentsText(object?[] args)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < args.Length; i++)
        {
            text.Append(i == 0 ? "" : ", ").Append(args[i] is { } arg ? Convert.ToString(arg, CultureInfo.InvariantCulture) : "null");
        }
        return text.Append(']').ToString();
    }

    [GeneratedRegex("{[0-9]+}")]
    private static partial Regex Placeholder();

    [GeneratedRegex("[a-z][A-Z]")]
    private static partial Regex CaseBoundary();
}
