/*
 * Tests the share sheet from the intent that opens it until it closes, by looking at pixels, focus
 * notices and the files left in the outbox. The base class starts the sheet through the Java
 * bridge and taps it at screen positions; several tests skip the pointer and call Pick directly.
 * Taps and focus notices need frames to run, whereas Pick writes its files and returns their paths
 * at once. With several sheets stacked, the latest is ShareSheet.Current.
 */
using Orvex.Android;
using SkiaSharp;

namespace Orvex.Tests.Android;

/// <summary>The share sheet the player's activity opens: drawn over the game, focus taken and given back, delivery to the outbox.</summary>
public sealed class ShareSheetTests : ShareSheetTest
{
    [Fact]
    public void The_sheet_shows_over_the_game_in_a_screenshot_takes_focus_and_a_picked_app_gets_the_file_and_the_text()
    {
        string shot = WriteShot();
        ShareSheet sheet = Share("file://" + shot);
        // Requested while the sheet is open; the next frame serves it, and the file can be read
        // only after that.
        ScreenCapture.CaptureScreenshot("with-sheet.png");
        Engine.RunFrames(1, 0.1f);

        Assert.Equal(["Game.OnApplicationFocus(False)"], FocusNotices);
        Assert.False(Application.IsFocused);
        Assert.Equal("Share your new score", sheet.Title);
        ScreenImage image = ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "with-sheet.png")));
        // Rows counted from the top: the game dimmed above the panel, the panel light, the red preview on it.
        Color dimmed = image.GetPixel(180, 100);
        Assert.True(dimmed.R < 0.05f && dimmed.G is > 0.35f and < 0.55f, $"the game above the sheet is {dimmed}");
        Assert.True(image.GetPixel(300, 630).R > 0.9f, "the panel along the bottom is light");
        Assert.Equal(Color.Red, image.GetPixel(40, 640 - 190));

        Tap(Centre(sheet, "Panel/Mail"));

        Assert.False(sheet.IsOpen);
        Assert.Null(ShareSheet.Current);
        // The text is saved under the base name of the shared file, shot.txt next to shot.png.
        Assert.Equal(["Mail/shot.png", "Mail/shot.txt"], OutboxFiles());
        Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(Path.Combine(Outbox, "Mail", "shot.png")));
        Assert.Equal("Can you beat my score?", File.ReadAllText(Path.Combine(Outbox, "Mail", "shot.txt")));
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(["Game.OnApplicationFocus(False)", "Game.OnApplicationFocus(True)"], FocusNotices);
        Assert.Equal(new SKColor(0, 255, 0), At(Draw(), 180, 540));
    }

    [Theory]
    [InlineData("Panel/Cancel")]
    [InlineData("Dim")]
    public void Cancel_or_a_tap_on_the_dimmed_game_dismisses_the_sheet_without_sharing(string where)
    {
        ShareSheet sheet = Share("file://" + WriteShot());
        Engine.RunFrames(1, 0.1f);
        // Pointer heights count from the bottom, so 600 of 640 lies near the top, clear of the
        // panel.
        Vector2 at = where == "Dim" ? new Vector2(180, 600) : Centre(sheet, where);

        Tap(at);
        Engine.RunFrames(1, 0.1f);

        Assert.False(sheet.IsOpen);
        Assert.Empty(OutboxFiles());
        Assert.Equal(["Game.OnApplicationFocus(False)", "Game.OnApplicationFocus(True)"], FocusNotices);
    }

    /// <summary>
    /// Three gestures must not pick: a press released on another app, a tap on the title and a
    /// release without a press. The last tap lands on an icon inside the Messages entry and still
    /// counts for that entry.
    /// </summary>
    [Fact]
    public void Only_a_press_and_release_on_the_same_app_picks_it()
    {
        ShareSheet sheet = Share("file://" + WriteShot());
        Engine.RunFrames(1, 0.1f);

        Press(Centre(sheet, "Panel/Mail"));
        Release(Centre(sheet, "Panel/Files"));
        Tap(Centre(sheet, "Panel/Title"));
        Release(Centre(sheet, "Panel/Messages"));

        Assert.True(sheet.IsOpen);
        Assert.Empty(OutboxFiles());
        Tap(Centre(sheet, "Panel/Messages/Icon"));
        Assert.Equal(["Messages/shot.png", "Messages/shot.txt"], OutboxFiles());
    }

    /// <summary>
    /// Numbering starts at 2 and covers both files of a delivery, so picture and text keep matching
    /// names. Without a stream there is no name to borrow, and the text goes to text.txt.
    /// </summary>
    [Fact]
    public void A_copy_already_in_the_outbox_is_kept_and_the_new_one_takes_the_next_free_name()
    {
        string shot = WriteShot();
        Share("file://" + shot).Pick("Files");
        Share("file://" + shot).Pick("Files");
        Share(null, "just text").Pick("Files");

        Assert.Equal(["Files/shot (2).png", "Files/shot (2).txt", "Files/shot.png", "Files/shot.txt", "Files/text.txt"], OutboxFiles());
        Assert.Equal("just text", File.ReadAllText(Path.Combine(Outbox, "Files", "text.txt")));
    }

    /// <summary>
    /// The rows cover a path outside the storage, one that climbs out through .., a missing file, a
    /// host in front of an existing path, a content address and a relative path. The test fills in
    /// {persistent}, because the folder is known only once an engine runs.
    /// </summary>
    public static TheoryData<string> RefusedAddresses => new()
    {
        "file:///etc/passwd",
        "file://{persistent}/../../outside.png",
        "file://{persistent}/missing.png",
        "file://files.example.com{persistent}/shot.png",
        "content://media/external/images/7",
        "shots/shot.png",
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void A_stream_that_names_no_file_of_the_app_s_own_storage_is_not_read_but_the_text_still_arrives(string address)
    {
        // This file and the one outside really exist, so refusing the host and the climbing path
        // cannot be put down to a missing file.
        WriteShot();
        string outside = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, "..", "..", "outside.png"));
        File.WriteAllText(outside, "not the app's");
        address = address.Replace("{persistent}", Application.PersistentDataPath);

        IReadOnlyList<string> written = Share(address).Pick("Messages");

        Assert.Equal(["Messages/text.txt"], OutboxFiles());
        Assert.Equal([Path.Combine(Outbox, "Messages", "text.txt")], written);
        Assert.Single(Errors, e => e.Message.StartsWith("Messages cannot open the shared content") && e.Message.Contains(address.Contains("missing") ? "missing.png" : address));
    }

    [Fact]
    public void A_stream_extra_that_is_not_an_address_is_reported()
    {
        Share(12345).Pick("Mail");

        Assert.Equal(["Mail/text.txt"], OutboxFiles());
        Assert.Single(Errors, e => e.Message.Contains("is not an address but 12345"));
    }

    /// <summary>
    /// Focus is lost once for both sheets and returns once, after the second is cancelled and the
    /// first destroyed. Destroying the root closes the sheet too, and from then on Pick throws.
    /// </summary>
    [Fact]
    public void Stacked_sheets_give_the_focus_back_when_the_last_one_closes_and_destroying_a_sheet_closes_it()
    {
        ShareSheet first = Share(null, "one");
        ShareSheet second = Share(null, "two");
        Engine.RunFrames(1, 0.1f);
        Assert.Same(second, ShareSheet.Current);

        Tap(Centre(second, "Panel/Cancel"));
        Assert.Same(first, ShareSheet.Current);
        EngineObject.Destroy(first.Root);
        Engine.RunFrames(2, 0.1f);

        Assert.False(first.IsOpen);
        Assert.Null(ShareSheet.Current);
        Assert.Equal(["Game.OnApplicationFocus(False)", "Game.OnApplicationFocus(True)"], FocusNotices);
        Assert.Throws<InvalidOperationException>(() => first.Pick("Mail"));
    }

    [Fact]
    public void A_send_intent_started_without_a_chooser_opens_the_sheet_with_the_default_title_and_only_its_apps_can_be_picked()
    {
        var intent = new JavaObject("android.content.Intent");
        intent.Call("setAction", "android.intent.action.SEND");
        new JavaClass(OrvexPlayerClass.ClassName).GetStatic<JavaObject>("currentActivity").Call("startActivity", intent);

        ShareSheet sheet = ShareSheet.Current!;
        Assert.Equal(ShareSheet.DefaultTitle, sheet.Title);
        Assert.Same(intent.Instance, sheet.Intent);
        // An unknown app throws without closing the sheet, as the next Pick shows. That one
        // returns an empty list because the intent carries neither stream nor text.
        Assert.Throws<ArgumentException>(() => sheet.Pick("Printer"));
        Assert.Empty(sheet.Pick("Mail"));
    }

    [Fact]
    public void A_sheet_open_when_the_engine_ends_closes_with_it()
    {
        ShareSheet sheet = Share(null, "left open");
        Engine.Dispose();

        Assert.False(sheet.IsOpen);
        Assert.Null(ShareSheet.Current);
    }
}
