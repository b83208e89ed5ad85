namespace Orvex.Android;

/// <summary>
/// The activity the game runs in ("com.orvex.player.OrvexPlayerActivity"). Its Java method
/// "startActivity" takes an intent: a chooser ("android.intent.action.CHOOSER") or a send intent
/// ("android.intent.action.SEND") opens the <see cref="ShareSheet"/> over the game; any other action
/// raises "android.content.ActivityNotFoundException", as on a phone with no app for it.
/// </summary>
public sealed class PlayerActivity : EmulatedJavaObject
{
    /// <summary>The Java class name of the activity.</summary>
    public const string ClassName = "com.orvex.player.OrvexPlayerActivity";

    static readonly ActivityClass s_class = new();

    internal PlayerActivity()
        : base(s_class)
    {
    }

    /// <summary>Starts the activity <paramref name="intent"/> asks for; see the class remarks.</summary>
    /// <exception cref="JavaException">No activity handles the intent's action.</exception>
    public void StartActivity(AndroidIntent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        switch (intent.Action)
        {
            case AndroidIntentClass.ActionChooser:
                AndroidIntent target = intent.Extras.GetValueOrDefault(AndroidIntentClass.ExtraIntent) as AndroidIntent
                    ?? throw new JavaException("java.lang.IllegalArgumentException", $"the chooser's {AndroidIntentClass.ExtraIntent} extra is not an intent");
                ShareSheet.Show(target, intent.Extras.GetValueOrDefault(AndroidIntentClass.ExtraTitle) as string);
                break;
            case AndroidIntentClass.ActionSend:
                ShareSheet.Show(intent, null);
                break;
            default:
                throw new JavaException("android.content.ActivityNotFoundException", $"No Activity found to handle Intent {{ act={intent.Action ?? "null"} }}");
        }
    }

    /// <inheritdoc/>
    protected internal override object? Call(string method, object?[] args)
    {
        switch (method, args)
        {
            case ("startActivity", [AndroidIntent intent]):
                StartActivity(intent);
                return null;
            case ("startActivity", [null]):
                throw new JavaException("java.lang.NullPointerException", "startActivity was given a null intent");
            default:
                return base.Call(method, args);
        }
    }

    // Activities are not created by scripts; the class only names them.
    sealed class ActivityClass() : EmulatedJavaClass(ClassName);
}
