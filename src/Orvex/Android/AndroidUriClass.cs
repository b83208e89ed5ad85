namespace Orvex.Android;

/// <summary>
/// The emulated "android.net.Uri" class: the static method "parse" turns a text into an
/// <see cref="AndroidUri"/>; a null text raises "java.lang.NullPointerException".
/// </summary>
public sealed class AndroidUriClass : EmulatedJavaClass
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "android.net.Uri";

    /// <summary>Creates the class.</summary>
    public AndroidUriClass()
        : base(ClassName)
    {
    }

    /// <summary>Parses <paramref name="text"/> as "parse" does.</summary>
    public AndroidUri Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new AndroidUri(this, text);
    }

    /// <inheritdoc/>
    protected internal override object? CallStatic(string method, object?[] args)
    {
        if (method != "parse" || !IsOneString(args, out string? text))
        {
            return base.CallStatic(method, args);
        }
        return text is null ? throw new JavaException("java.lang.NullPointerException", "Uri.parse was given a null text") : Parse(text);
    }
}
