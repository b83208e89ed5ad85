namespace Orvex.Android;

/// <summary>
/// The emulated "android.content.Intent" class: the constructor without arguments, the static method
/// "createChooser" (an intent and a title) and the static text fields "ACTION_SEND", "ACTION_CHOOSER",
/// "EXTRA_STREAM", "EXTRA_TEXT", "EXTRA_INTENT" and "EXTRA_TITLE", with Android's values.
/// </summary>
public sealed class AndroidIntentClass : EmulatedJavaClass
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "android.content.Intent";

    /// <summary>The action that hands data to another app: "android.intent.action.SEND".</summary>
    public const string ActionSend = "android.intent.action.SEND";

    /// <summary>The action of a chooser that asks the user which app receives its inner intent.</summary>
    public const string ActionChooser = "android.intent.action.CHOOSER";

    /// <summary>The extra holding the address of the content sent.</summary>
    public const string ExtraStream = "android.intent.extra.STREAM";

    /// <summary>The extra holding the text sent.</summary>
    public const string ExtraText = "android.intent.extra.TEXT";

    /// <summary>The extra of a chooser holding the intent the chosen app receives.</summary>
    public const string ExtraIntent = "android.intent.extra.INTENT";

    /// <summary>The extra of a chooser holding its title.</summary>
    public const string ExtraTitle = "android.intent.extra.TITLE";

    /// <summary>Creates the class.</summary>
    public AndroidIntentClass()
        : base(ClassName)
    {
    }

    /// <summary>A new empty intent.</summary>
    public AndroidIntent Create() => new(this);

    /// <summary>A chooser around <paramref name="target"/> titled <paramref name="title"/>, as "createChooser" makes it.</summary>
    public AndroidIntent CreateChooser(AndroidIntent target, string? title)
    {
        ArgumentNullException.ThrowIfNull(target);
        AndroidIntent chooser = Create();
        chooser.Action = ActionChooser;
        chooser.PutExtra(ExtraIntent, target);
        chooser.PutExtra(ExtraTitle, title);
        return chooser;
    }

    /// <inheritdoc/>
    protected internal override object? GetStatic(string field) => field switch
    {
        "ACTION_SEND" => ActionSend,
        "ACTION_CHOOSER" => ActionChooser,
        "EXTRA_STREAM" => ExtraStream,
        "EXTRA_TEXT" => ExtraText,
        "EXTRA_INTENT" => ExtraIntent,
        "EXTRA_TITLE" => ExtraTitle,
        _ => base.GetStatic(field),
    };

    /// <inheritdoc/>
    protected internal override EmulatedJavaObject Construct(object?[] args) =>
        args.Length == 0 ? Create() : base.Construct(args);

    /// <inheritdoc/>
    protected internal override object? CallStatic(string method, object?[] args) => (method, args) switch
    {
        ("createChooser", [AndroidIntent target, null or string]) => CreateChooser(target, (string?)args[1]),
        ("createChooser", [null, null or string]) => throw new JavaException("java.lang.NullPointerException", "createChooser was given a null intent"),
        _ => base.CallStatic(method, args),
    };
}
