using System.Numerics;
using Orvex;
using Orvex.Android;
using Orvex.UI;

namespace Zorbit.Tests.Ads;

/// <summary>
/// An emulated phone (Android profile) showing a green 360 × 640 score screen with a <see cref="Screenshot"/>
/// component on the object "Score", and helpers that play frames of 0.1 s and tap the share sheet.
/// </summary>
public abstract class ScreenshotTest : ShellTest
{
    protected const float Step = 0.1f;

    protected ScreenshotTest(DevicePlatform platform = DevicePlatform.Android, Func<ApplicationSettings, ApplicationSettings>? adjust = null)
    {
        StartEngine(platform, adjust);
        Canvases.SetScreenSize(360, 640);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        var background = new SceneObject("Background", canvas.Node);
        RectNode rect = background.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        background.AddComponent<Image>().Color = Color.Green;
        Shot = new SceneObject("Score").AddComponent<Screenshot>();
        Engine!.RunFrames(1, Step);
        ClearLogs();
    }

    protected Screenshot Shot { get; }

    /// <summary>The values the callback got, each with the game time it came at.</summary>
    protected List<(int Code, double At)> Calls { get; } = new();

    protected Action<int> Record => code => Calls.Add((code, Time.GameTime));

    protected void Frames(int count) => Engine!.RunFrames(count, Step);

    /// <summary>Plays frames until the share sheet shows (at most 3 s); returns the game time of the frame it opened in.</summary>
    protected double UntilTheSheetShows()
    {
        for (int i = 0; i < 30 && ShareSheet.Current is null; i++)
        {
            Frames(1);
        }
        Assert.NotNull(ShareSheet.Current);
        return Time.GameTime;
    }

    /// <summary>The screenshot files the shares wrote into the persistent data folder.</summary>
    protected static string[] ScreenshotFiles() =>
        Directory.Exists(Application.PersistentDataPath) ? Directory.GetFiles(Application.PersistentDataPath, "screenshot*.png") : [];

    /// <summary>Taps the sheet's element at <paramref name="path"/> ("Panel/Mail") with a press and a release a frame apart.</summary>
    protected void Tap(string path)
    {
        var rect = (RectNode)ShareSheet.Current!.Root.Node.Find(path)!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Engine!.Input.MovePointer(at);
        Engine.Input.PressPointer(0);
        Frames(1);
        Engine.Input.ReleasePointer(0);
        Frames(1);
    }
}
