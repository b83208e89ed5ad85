namespace Orvex.Android;

/// <summary>
/// An instance of the emulated "android.net.Uri": an address parsed leniently as Android parses it,
/// "scheme://authority/path?query#fragment", without checking or changing the text. An opaque address
/// such as "mailto:someone@example.com" has a scheme and no path.
/// </summary>
/// <remarks>
/// Java methods: "toString" (the text as given), "getScheme", "getAuthority" and "getPath" (percent
/// escapes decoded); each part that the text lacks reads as null.
/// </remarks>
public sealed class AndroidUri : EmulatedJavaObject
{
    internal AndroidUri(EmulatedJavaClass uriClass, string text)
        : base(uriClass)
    {
        Text = text;
        int end = text.IndexOfAny(['?', '#']);
        int colon = text.IndexOf(':');
        int slash = text.IndexOf('/');
        // A colon after the first slash, question mark or hash belongs to the path, not to a scheme.
        bool hasScheme = colon > 0 && (slash < 0 || colon < slash) && (end < 0 || colon < end);
        int at = hasScheme ? colon + 1 : 0;
        Scheme = hasScheme ? text[..colon] : null;
        int pathEnd = end < 0 ? text.Length : end;
        if (string.CompareOrdinal(text, at, "//", 0, 2) == 0 && at + 2 <= pathEnd)
        {
            int authorityEnd = text.IndexOf('/', at + 2, pathEnd - at - 2);
            authorityEnd = authorityEnd < 0 ? pathEnd : authorityEnd;
            Authority = text[(at + 2)..authorityEnd];
            at = authorityEnd;
        }
        // An opaque address ("mailto:someone@example.com") has no path.
        bool opaque = hasScheme && Authority is null && (at == pathEnd || text[at] != '/');
        EncodedPath = at < pathEnd && !opaque ? text[at..pathEnd] : null;
    }

    /// <summary>The address as it was parsed.</summary>
    public string Text { get; }

    /// <summary>The scheme before the first colon ("file", "content"), or null for a relative address.</summary>
    public string? Scheme { get; }

    /// <summary>The part after "//" up to the path, or null when there is no "//". Empty in "file:///sdcard/a.png".</summary>
    public string? Authority { get; }

    /// <summary>The path as written, escapes kept, or null when there is none.</summary>
    public string? EncodedPath { get; }

    /// <summary>The path with its percent escapes decoded, or null when there is none.</summary>
    public string? Path => EncodedPath is null ? null : System.Uri.UnescapeDataString(EncodedPath);

    /// <inheritdoc/>
    protected internal override object? Call(string method, object?[] args) => (method, args.Length) switch
    {
        ("toString", 0) => Text,
        ("getScheme", 0) => Scheme,
        ("getAuthority", 0) => Authority,
        ("getPath", 0) => Path,
        _ => base.Call(method, args),
    };

    /// <summary>The address text.</summary>
    public override string ToString() => Text;
}
