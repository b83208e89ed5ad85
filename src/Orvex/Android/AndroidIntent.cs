namespace Orvex.Android;

/// <summary>
/// An instance of the emulated "android.content.Intent": an action, a MIME type and named extras.
/// </summary>
/// <remarks>
/// Java methods, each returning the intent itself so calls can be chained: "setAction" and "setType"
/// (a text or null), "putExtra" (a name and a text, number, boolean, byte array, address or intent; a
/// later value replaces an earlier one of the same name).
/// </remarks>
public sealed class AndroidIntent : EmulatedJavaObject
{
    readonly Dictionary<string, object?> _extras = new(StringComparer.Ordinal);

    internal AndroidIntent(EmulatedJavaClass intentClass)
        : base(intentClass)
    {
    }

    /// <summary>The action, such as <see cref="AndroidIntentClass.ActionSend"/>, or null.</summary>
    public string? Action { get; set; }

    /// <summary>The MIME type of the data, such as "image/png", or null.</summary>
    public string? Type { get; set; }

    /// <summary>The extras by name.</summary>
    public IReadOnlyDictionary<string, object?> Extras => _extras;

    /// <summary>Sets the extra <paramref name="name"/> to <paramref name="value"/>.</summary>
    public void PutExtra(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _extras[name] = value;
    }

    /// <inheritdoc/>
    protected internal override object? Call(string method, object?[] args)
    {
        switch (method, args)
        {
            case ("setAction", [null or string]):
                Action = (string?)args[0];
                return this;
            case ("setType", [null or string]):
                Type = (string?)args[0];
                return this;
            case ("putExtra", [string name, _]):
                PutExtra(name, args[1]);
                return this;
            case ("putExtra", [null, _]):
                throw new JavaException("java.lang.NullPointerException", "putExtra was given a null name");
            default:
                return base.Call(method, args);
        }
    }
}
