/*
 * Plays a share from the press of the button to the callback and checks what it leaves behind: the
 * picture file, the sheet and its intent, the outbox copies, the log lines and the time of the
 * callback. The base class starts the engine and sets up the score screen; the classes here differ
 * in the platform or settings they pass to its constructor. Nothing moves on by itself: after a
 * press a test has to play frames, and it must wait for the sheet before it uses
 * ShareSheet.Current. The log is empty when a test begins, so the errors and warnings checked come
 * from the share itself.
 */
using Orvex;
using Orvex.Android;

namespace Zorbit.Tests.Ads;

/// <summary>A share of the score screen on the emulated phone, from the press to the callback.</summary>
public sealed class ScreenshotTests : ScreenshotTest
{
    [Fact]
    public void A_share_captures_the_screen_sends_the_intent_shows_the_sheet_and_calls_back_with_1_once_the_game_has_focus_again()
    {
        Shot.ShareBtnPress(Record);
        double sent = UntilTheSheetShows();

        string file = Assert.Single(ScreenshotFiles());
        ScreenImage captured = ScreenImage.DecodeFile(File.ReadAllBytes(file));
        // The shared picture is twice the 360 x 640 screen each way, so its pixel (360, 1200) is
        // the screen's (180, 600), near the bottom. Green there shows the picture was taken
        // without the sheet's panel over it.
        Assert.Equal((720, 1280), (captured.Width, captured.Height));
        Assert.Equal(Color.Green, captured.GetPixel(360, 1200));
        ShareSheet sheet = ShareSheet.Current!;
        Assert.Equal("Share your new score", sheet.Title);
        Assert.Equal((AndroidIntentClass.ActionSend, "image/jpeg"), (sheet.Intent.Action, sheet.Intent.Type));
        Assert.Equal("Can you beat my score?", sheet.Intent.Extras[AndroidIntentClass.ExtraText]);
        Assert.Equal("file://" + Path.Combine(Application.PersistentDataPath, Path.GetFileName(file)), sheet.Intent.Extras[AndroidIntentClass.ExtraStream]!.ToString());

        // The name must not match "screenshot*.png", or ScreenshotFiles would count this picture
        // too. The 20 frames are 2 s with the sheet open, longer than the one-second wait, so the
        // empty Calls below shows that the callback is held back by the missing focus and not by
        // the clock.
        ScreenCapture.CaptureScreenshot("with-sheet.png");
        Frames(20);
        ScreenImage screen = ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "with-sheet.png")));
        Assert.True(screen.GetPixel(300, 630).R > 0.9f, "the sheet's panel covers the bottom of the screen");
        Assert.True(screen.GetPixel(180, 100).G < 0.6f, "the game above the sheet is dimmed");
        Assert.False(Shot.isFocus);
        Assert.Empty(Calls);

        Tap("Panel/Messages");
        string kept = Path.Combine(Application.OutboxPath, "Messages", Path.GetFileName(file));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(kept));
        Assert.Equal("Can you beat my score?", File.ReadAllText(Path.ChangeExtension(kept, ".txt")));
        Frames(1);

        Assert.True(Shot.isFocus);
        Assert.Equal([1], Calls.Select(c => c.Code));
        Assert.True(Calls[0].At > sent + 1, "the callback waits until the player is back");
        // A component that has completed a share ignores a further press: 3 s of frames bring no
        // sheet, no second call and no second file.
        Shot.ShareBtnPress(Record);
        Frames(30);
        Assert.Null(ShareSheet.Current);
        Assert.Single(Calls);
        Assert.Single(ScreenshotFiles());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_screen_that_shares_no_score_sends_its_own_text_and_sheet_title()
    {
        Shot.shareText = "Come and play with me";
        Shot.chooserTitle = "Share the game";
        Shot.ShareBtnPress(Record);
        UntilTheSheetShows();

        ShareSheet sheet = ShareSheet.Current!;
        Assert.Equal(("Share the game", "Come and play with me"), (sheet.Title, sheet.Intent.Extras[AndroidIntentClass.ExtraText]));
    }

    [Fact]
    public void When_the_game_keeps_the_focus_the_callback_comes_one_second_after_the_intent()
    {
        Shot.ShareBtnPress(Record);
        double sent = UntilTheSheetShows();
        // Cancelled before another frame is played, so the game goes on as if it had never lost
        // the focus and only the one-second wait is left.
        ShareSheet.Current!.Cancel();
        Frames(20);

        double at = Assert.Single(Calls).At;
        // The callback can only come on a frame, so it may be up to one step late: an intent sent
        // at 0.5 s is answered between 1.5 and 1.6 s. The 1e-6 absorbs rounding in the summed
        // frame times.
        Assert.InRange(at - sent, 1.0 - 1e-6, 1.0 + Step + 1e-6);
    }

    [Fact]
    public void A_share_without_a_callback_runs_through_and_two_components_sharing_at_once_write_two_files()
    {
        Screenshot other = new SceneObject("Other").AddComponent<Screenshot>();
        Shot.ShareBtnPress(null);
        other.ShareBtnPress(Record);
        UntilTheSheetShows();
        Frames(1);

        Assert.Equal(2, ScreenshotFiles().Length);
        // Both shares have a sheet waiting; picking on the first makes the second current at once,
        // with no frame between.
        ShareSheet.Current!.Pick("Files");
        ShareSheet.Current!.Pick("Files");
        Frames(20);

        // Two shares, each leaving a picture and a text file.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(Application.OutboxPath, "Files")).Length);
        Assert.Single(Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_share_whose_object_is_destroyed_first_never_calls_back()
    {
        Shot.ShareBtnPress(Record);
        UntilTheSheetShows();
        EngineObject.Destroy(Shot.SceneObject);
        // Lets the destruction take effect while the sheet is still open. The sheet outlives the
        // component, so the pick still delivers the picture.
        Frames(1);
        ShareSheet.Current!.Pick("Mail");
        Frames(20);

        Assert.Empty(Calls);
        Assert.Single(Directory.GetFiles(Path.Combine(Application.OutboxPath, "Mail"), "*.png"));
    }

    [Fact]
    public void A_share_with_no_current_activity_is_logged_and_ends_with_the_failure_result()
    {
        ((OrvexPlayerClass)Engine!.JavaClasses.Find(OrvexPlayerClass.ClassName)!).CurrentActivity = null;
        Shot.ShareBtnPress(Record);
        // No sheet will open to wait for, so a fixed 4 s is played, more than the 3 s
        // UntilTheSheetShows allows.
        Frames(40);

        Assert.Null(ShareSheet.Current);
        Assert.Equal([Screenshot.ShareFailed], Calls.Select(c => c.Code));
        Assert.True(Shot.isProcessing);
        string error = Assert.Single(Errors);
        Assert.Contains("currentActivity is null", error);
        // The error names the saved picture, so the capture comes before the failing send.
        Assert.Contains(Path.GetFileName(Assert.Single(ScreenshotFiles())), error);
    }
}

/// <summary>Devices that send no intent: the editor calls back as a device would, a desktop has no share intent.</summary>
public sealed class ScreenshotEditorTests : ScreenshotTest
{
    public ScreenshotEditorTests()
        : base(DevicePlatform.Editor)
    {
    }

    [Fact]
    public void The_editor_sends_no_intent_and_calls_back_a_second_after_the_picture_is_saved()
    {
        Shot.ShareBtnPress(Record);
        // Half a second is enough to save the picture but too short for the callback; the 15
        // frames below bring the total to 2 s.
        Frames(5);
        Assert.Single(ScreenshotFiles());
        Assert.Null(ShareSheet.Current);
        Assert.Empty(Calls);

        Frames(15);

        Assert.Equal([1], Calls.Select(c => c.Code));
        Assert.Empty(Errors);
    }

    [Fact]
    public void In_the_editor_a_share_made_while_the_app_has_no_focus_calls_back_once_it_has_it_again()
    {
        Engine!.SetFocus(false);
        Frames(1);
        Shot.ShareBtnPress(Record);
        // 3 s is well past the one-second wait, so only the focus can be holding the callback
        // back.
        Frames(30);
        Assert.Empty(Calls);

        Engine.SetFocus(true);
        Frames(1);

        Assert.Equal([1], Calls.Select(c => c.Code));
    }
}

/// <summary>
/// On the Windows profile the picture is still saved, but the missing intent gives a warning and
/// the failure result, where a phone without an activity logs an error.
/// </summary>
public sealed class ScreenshotDesktopTests : ScreenshotTest
{
    public ScreenshotDesktopTests()
        : base(DevicePlatform.Windows)
    {
    }

    [Fact]
    public void A_device_without_the_share_intent_warns_and_calls_back_with_the_failure_result()
    {
        Shot.ShareBtnPress(Record);
        Frames(40);

        Assert.Equal([Screenshot.ShareFailed], Calls.Select(c => c.Code));
        Assert.Empty(Errors);
        string warning = Assert.Single(Warnings);
        Assert.Contains("Screenshot: this device has no share intent (android.content.Intent), so ", warning);
        Assert.Contains(Path.GetFileName(Assert.Single(ScreenshotFiles())) + " was saved but not shared.", warning);
    }
}

/// <summary>A phone whose persistent data folder cannot be written: the capture fails, the share still goes out.</summary>
public sealed class ScreenshotCaptureFailureTests : ScreenshotTest
{
    public ScreenshotCaptureFailureTests()
        : base(DevicePlatform.Android, Blocked)
    {
    }

    /// <summary>
    /// Runs before the engine is created, as the base constructor applies it to the device's
    /// settings. It puts the data folder beneath an ordinary file, where no folder can be made, so
    /// writing the picture fails.
    /// </summary>
    static ApplicationSettings Blocked(ApplicationSettings device)
    {
        string blocker = device.PersistentDataPath + "-blocker";
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the folder should be");
        return device with { PersistentDataPath = blocker + "/files" };
    }

    [Fact]
    public void A_failed_capture_still_sends_the_intent_whose_file_is_missing_and_the_share_completes()
    {
        Shot.ShareBtnPress(Record);
        UntilTheSheetShows();
        Assert.Contains(Errors, e => e.Contains("could not be written"));
        // Drops the capture's error, so that the check below can only find what picking Mail logs.
        ClearLogs();

        Tap("Panel/Mail");
        Frames(20);

        Assert.Contains(Errors, e => e.StartsWith("Mail cannot open the shared content: there is no file") && e.Contains("screenshot"));
        // Only the text reaches the outbox. The callback still gets 1, so that code means the
        // share ran to its end, not that a picture arrived.
        Assert.Equal(["Can you beat my score?"], Directory.GetFiles(Path.Combine(Application.OutboxPath, "Mail")).Select(File.ReadAllText));
        Assert.Equal([1], Calls.Select(c => c.Code));
    }
}
