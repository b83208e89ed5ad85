/*
 * Tests the emulated Android classes for intents, addresses and the player's activity through the
 * bridge calls a game makes. The constructor registers the classes with the base class's engine,
 * and the tests then reach them by their Java names. Results are checked through further bridge
 * calls or by casting the wrapped Instance to its managed type. Wrong calls are expected to
 * surface as a JavaException that names the Java class.
 */
using Orvex.Android;

namespace Orvex.Tests.Android;

/// <summary>Intents, addresses and the player's activity as a game reaches them through the Java bridge.</summary>
public sealed class AndroidShareClassesTests : EngineTest
{
    public AndroidShareClassesTests() => AndroidShareClasses.Register(Engine.JavaClasses);

    public static TheoryData<string, string?, string?, string?> Addresses => new()
    {
        { "file:///storage/emulated/0/shot.png", "file", "", "/storage/emulated/0/shot.png" },
        { "file:///data/My%20Game/a%2Bb.png", "file", "", "/data/My Game/a+b.png" },
        { "file:///Library/Application Support/x.png", "file", "", "/Library/Application Support/x.png" },
        { "content://media/external/images/7?x=1#top", "content", "media", "/external/images/7" },
        { "https://example.com", "https", "example.com", null },
        { "shots/a:b.png", null, null, "shots/a:b.png" },
        { "file://C:/Users/me/shot.png", "file", "C:", "/Users/me/shot.png" },
        { "mailto:someone@example.com", "mailto", null, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_is_parsed_into_scheme_authority_and_decoded_path(string text, string? scheme, string? authority, string? path)
    {
        var uri = new JavaClass("android.net.Uri").CallStatic<JavaObject>("parse", text);

        Assert.Equal("android.net.Uri", uri.ClassName);
        Assert.Equal((text, scheme, authority, path),
            (uri.Call<string>("toString"), uri.Call<string?>("getScheme"), uri.Call<string?>("getAuthority"), uri.Call<string?>("getPath")));
    }

    /// <summary>
    /// The setters return the intent they were called on, so the chain ends in the same object. A
    /// second putExtra under one key overwrites, so the text first gives way to the later one. The
    /// chooser holds the sent intent itself in its extras, not a copy.
    /// </summary>
    [Fact]
    public void A_send_intent_is_built_by_chained_calls_and_a_chooser_wraps_it_with_its_title()
    {
        var intentClass = new JavaClass("android.content.Intent");
        var intent = new JavaObject("android.content.Intent");
        JavaObject uri = new JavaClass("android.net.Uri").CallStatic<JavaObject>("parse", "file:///tmp/a.png");

        JavaObject same = intent.Call<JavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"))
            .Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), uri)
            .Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "first")
            .Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "Can you beat my score?")
            .Call<JavaObject>("setType", "image/jpeg");
        JavaObject chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, "Share your new score");

        var sent = (AndroidIntent)same.Instance;
        Assert.Same(intent.Instance, sent);
        Assert.Equal(("android.intent.action.SEND", "image/jpeg"), (sent.Action, sent.Type));
        Assert.Equal("Can you beat my score?", sent.Extras["android.intent.extra.TEXT"]);
        Assert.Equal("file:///tmp/a.png", sent.Extras["android.intent.extra.STREAM"]!.ToString());
        var wrapper = (AndroidIntent)chooser.Instance;
        Assert.Equal("android.intent.action.CHOOSER", wrapper.Action);
        Assert.Same(sent, wrapper.Extras["android.intent.extra.INTENT"]);
        Assert.Equal("Share your new score", wrapper.Extras["android.intent.extra.TITLE"]);
    }

    /// <summary>
    /// The calls are wrapped in lambdas because the rows are static data, while the classes are
    /// registered only once a test has its engine. The brackets in [null] make an argument list
    /// holding one null; a bare null would be taken for the list itself.
    /// </summary>
    public static TheoryData<string, Action> JavaErrors => new()
    {
        { "java.lang.NoSuchFieldError", () => new JavaClass("android.content.Intent").GetStatic<string>("ACTION_SHARE") },
        { "java.lang.NoSuchMethodError", () => new JavaObject("android.content.Intent", "android.intent.action.SEND") },
        { "java.lang.NoSuchMethodError", () => new JavaObject("android.content.Intent").Call("setAction", 5) },
        { "java.lang.NullPointerException", () => new JavaObject("android.content.Intent").Call("putExtra", null, "x") },
        { "java.lang.NullPointerException", () => new JavaClass("android.net.Uri").CallStatic<JavaObject>("parse", [null]) },
        { "java.lang.NullPointerException", () => new JavaClass("android.content.Intent").CallStatic<JavaObject>("createChooser", null, "t") },
        { "java.lang.NullPointerException", () => Activity().Call("startActivity", [null]) },
        { "android.content.ActivityNotFoundException", () => Activity().Call("startActivity", new JavaObject("android.content.Intent")) },
    };

    [Theory]
    [MemberData(nameof(JavaErrors))]
    public void Wrong_calls_raise_what_Java_raises(string javaClass, Action call)
    {
        var error = Assert.Throws<JavaException>(call);
        Assert.Equal(javaClass, error.JavaClass);
        // A refused call must not leave a sheet open behind it.
        Assert.Null(ShareSheet.Current);
    }

    [Fact]
    public void The_player_class_reads_the_current_activity_or_null_when_the_game_has_none()
    {
        var player = (OrvexPlayerClass)Engine.JavaClasses.Find(OrvexPlayerClass.ClassName)!;
        Assert.Equal(PlayerActivity.ClassName, Activity().ClassName);

        player.CurrentActivity = null;
        Assert.Null(new JavaClass(OrvexPlayerClass.ClassName).GetStatic<JavaObject?>("currentActivity"));
    }

    [Theory]
    [InlineData(DevicePlatform.Android, true)]
    [InlineData(DevicePlatform.Editor, false)]
    [InlineData(DevicePlatform.Windows, false)]
    public void Only_an_Android_device_has_the_classes(DevicePlatform platform, bool present)
    {
        // The tests drive one running engine, so the base class's engine goes before another
        // starts. Register is not called for the new one: its platform alone decides whether the
        // classes are there.
        Engine.Dispose();
        using var device = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(platform, Root) });
        foreach (string name in new[] { "android.content.Intent", "android.net.Uri", OrvexPlayerClass.ClassName })
        {
            Assert.Equal(present, device.JavaClasses.Find(name) is not null);
        }
    }

    static JavaObject Activity() => new JavaClass(OrvexPlayerClass.ClassName).GetStatic<JavaObject>("currentActivity");
}
