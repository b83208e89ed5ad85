namespace Orvex.Android;

/// <summary>
/// The engine's Android player class, "com.orvex.player.OrvexPlayer": its static field "currentActivity"
/// is the activity the game runs in, from which the game starts other activities.
/// </summary>
public sealed class OrvexPlayerClass : EmulatedJavaClass
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.orvex.player.OrvexPlayer";

    /// <summary>Creates the class with the game's activity.</summary>
    public OrvexPlayerClass()
        : base(ClassName)
    {
        CurrentActivity = new PlayerActivity();
    }

    /// <summary>
    /// What "currentActivity" reads: the game's activity, or null for the times an Android game has none
    /// (before its activity is created, after it has finished).
    /// </summary>
    public PlayerActivity? CurrentActivity { get; set; }

    /// <inheritdoc/>
    protected internal override object? GetStatic(string field) =>
        field == "currentActivity" ? CurrentActivity : base.GetStatic(field);
}
