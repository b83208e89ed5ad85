using Orvex.Android;
using Orvex.Tests.UI;
using Orvex.UI;

namespace Orvex.Tests.Android;

/// <summary>
/// A green game screen of 360 × 640 with a behaviour "Game" that records focus notices, the share classes
/// registered, the game's fonts as the default chain, and helpers to share through the player's activity and to tap.
/// </summary>
public abstract class ShareSheetTest : RenderTest
{
    protected ShareSheetTest()
        : base(360, 640)
    {
        AndroidShareClasses.Register(Engine.JavaClasses);
        TestFonts.UseGameChain();
        ColorBox("Background", 0, 0, 360, 640, Color.Green);
        new SceneObject("Game").AddComponent<Probe>();
        Engine.RunFrames(1, 0.1f);
        Probe.Events.Clear();
    }

    protected string Outbox => Engine.Settings.OutboxPath;

    protected List<string> FocusNotices => Probe.Events.Where(e => e.Contains("Focus")).ToList();

    /// <summary>Writes a 4 × 8 red PNG named <paramref name="name"/> into the persistent data folder and returns its full path.</summary>
    protected static string WriteShot(string name = "shot.png")
    {
        string path = Path.Combine(Application.PersistentDataPath, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] red = Enumerable.Range(0, 4 * 8).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray();
        File.WriteAllBytes(path, new ScreenImage(4, 8, red).EncodePng());
        return path;
    }

    /// <summary>Starts a chooser around a send intent with the given stream address and text, as a game does through the bridge.</summary>
    protected static ShareSheet Share(object? stream, string? text = "Can you beat my score?", string title = "Share your new score")
    {
        var intentClass = new JavaClass("android.content.Intent");
        var intent = new JavaObject("android.content.Intent");
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        if (stream is not null)
        {
            object extra = stream is string address && address.Contains(':')
                ? new JavaClass("android.net.Uri").CallStatic<JavaObject>("parse", address)
                : stream;
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), extra);
        }
        if (text is not null)
        {
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        }
        intent.Call("setType", "image/jpeg");
        JavaObject chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, title);
        new JavaClass(OrvexPlayerClass.ClassName).GetStatic<JavaObject>("currentActivity").Call("startActivity", chooser);
        return ShareSheet.Current!;
    }

    /// <summary>The screen position of the centre of the sheet's element at <paramref name="path"/> ("Panel/Mail").</summary>
    protected static Vector2 Centre(ShareSheet sheet, string path)
    {
        var rect = (RectNode)sheet.Root.Node.Find(path)!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    protected void Press(Vector2 at)
    {
        Engine.Input.MovePointer(at);
        Engine.Input.PressPointer(0);
        Engine.RunFrames(1, 0.1f);
    }

    protected void Release(Vector2 at)
    {
        Engine.Input.MovePointer(at);
        Engine.Input.ReleasePointer(0);
        Engine.RunFrames(1, 0.1f);
    }

    protected void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>The files in the outbox, as paths relative to it with '/', sorted.</summary>
    protected List<string> OutboxFiles() =>
        Directory.Exists(Outbox)
            ? Directory.GetFiles(Outbox, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Outbox, f).Replace('\\', '/')).Order().ToList()
            : [];
}
