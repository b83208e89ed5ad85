namespace Orvex.Android;

/// <summary>The Android classes a game shares content with: intents, addresses and the player's activity.</summary>
internal static class AndroidShareClasses
{
    /// <summary>Registers "android.content.Intent", "android.net.Uri" and the engine's player class in <paramref name="registry"/>.</summary>
    public static void Register(JavaClassRegistry registry)
    {
        registry.Register(new AndroidIntentClass());
        registry.Register(new AndroidUriClass());
        registry.Register(new OrvexPlayerClass());
    }
}
