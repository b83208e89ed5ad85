namespace Zorbit;

/// <summary>
/// Parsed INI text: named sections, each a map from key to value. Section and key names are exact-case.
/// Lines are "[section]", "key = value", comments starting with ";" and blank lines; names and values are
/// trimmed of spaces and tabs, a value keeps everything after the first "=" (including any ";"). A line that
/// fits none of these, or a key before the first section, is skipped and reported in <see cref="Warnings"/>;
/// a key repeated within a section keeps its last value, also with a warning.
/// </summary>
public sealed class IniText
{
    private static readonly char[] Blank = [' ', '\t'];

    private readonly Dictionary<string, Dictionary<string, string>> _sections;

    private IniText(Dictionary<string, Dictionary<string, string>> sections, IReadOnlyList<IniWarning> warnings)
    {
        _sections = sections;
        Warnings = warnings;
    }

    /// <summary>An INI text with no sections.</summary>
    public static IniText Empty { get; } = new(new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal), []);

    /// <summary>The lines that were skipped or overridden while parsing, in text order.</summary>
    public IReadOnlyList<IniWarning> Warnings { get; }

    /// <summary>The section names, in the order they first appear.</summary>
    public IEnumerable<string> SectionNames => _sections.Keys;

    /// <summary>Parses an INI text; a null, empty or blank text gives <see cref="Empty"/>.</summary>
    public static IniText Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return Empty;
        }

        var sections = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var warnings = new List<IniWarning>();
        Dictionary<string, string>? current = null;
        var lineNumber = 0;
        foreach (var rawLine in text.TrimStart('\uFEFF').AsSpan().EnumerateLines())
        {
            lineNumber++;
            var line = rawLine.ToString();
            var trimmed = line.Trim(Blank);
            if (trimmed.Length == 0 || trimmed[0] == ';')
            {
                continue;
            }

            if (trimmed[0] == '[')
            {
                var name = trimmed[^1] == ']' ? trimmed[1..^1].Trim(Blank) : "";
                if (name.Length == 0)
                {
                    warnings.Add(new IniWarning(lineNumber, line, "not a section header"));
                    continue;
                }

                if (!sections.TryGetValue(name, out current))
                {
                    current = new Dictionary<string, string>(StringComparer.Ordinal);
                    sections.Add(name, current);
                }

                continue;
            }

            var equals = trimmed.IndexOf('=');
            var key = equals < 0 ? "" : trimmed[..equals].TrimEnd(Blank);
            if (key.Length == 0)
            {
                warnings.Add(new IniWarning(lineNumber, line, "neither a section header nor a key = value line"));
                continue;
            }

            if (current is null)
            {
                warnings.Add(new IniWarning(lineNumber, line, "key outside any section"));
                continue;
            }

            if (current.ContainsKey(key))
            {
                warnings.Add(new IniWarning(lineNumber, line, "repeated key, this value replaces the earlier one"));
            }

            current[key] = trimmed[(equals + 1)..].TrimStart(Blank);
        }

        return new IniText(sections, warnings);
    }

    /// <summary>The value of <paramref name="key"/> in <paramref name="section"/>, or null when either is missing.</summary>
    public string? Get(string section, string key) =>
        _sections.TryGetValue(section, out var keys) && keys.TryGetValue(key, out var value) ? value : null;

    /// <summary>The keys of a section with their values, or null when there is no such section.</summary>
    public IReadOnlyDictionary<string, string>? GetSection(string section) =>
        _sections.TryGetValue(section, out var keys) ? keys : null;

    /// <summary>
    /// This text with <paramref name="overrides"/> merged over it: every section and key of
    /// <paramref name="overrides"/> adds to or replaces the one of the same name here, and everything it does
    /// not mention stays. Neither input changes. The warnings of both come along, these first.
    /// </summary>
    public IniText MergedWith(IniText overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        var sections = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var source in new[] { this, overrides })
        {
            foreach (var (name, keys) in source._sections)
            {
                if (!sections.TryGetValue(name, out var merged))
                {
                    merged = new Dictionary<string, string>(StringComparer.Ordinal);
                    sections.Add(name, merged);
                }

                foreach (var (key, value) in keys)
                {
                    merged[key] = value;
                }
            }
        }

        return new IniText(sections, [.. Warnings, .. overrides.Warnings]);
    }
}
