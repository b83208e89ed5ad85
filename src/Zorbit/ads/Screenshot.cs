using System.Collections;
using System.Globalization;
using Orvex;
using Orvex.Android;
using Zorbit;

/// <summary>
/// Shares a screenshot of the game, typically of the score screen, with another app. Put it on a scene
/// object or a window template; a script calls <see cref="ShareBtnPress"/> with a callback. The screen is
/// captured at twice its resolution into a PNG file in the persistent data folder, the Android share
/// chooser is opened with that file and the text "Can you beat my score?", and once the player is back
/// in the game (the app has focus again) the callback is called with 1.
/// </summary>
/// <remarks>
/// Each component shares once: later presses on the same instance do nothing. In the development editor
/// no intent is sent; once the picture is saved the share ends as on a device whose chooser was closed at
/// once: a second later, when the app has focus, with 1. The callback reports completion: cancelling the
/// chooser also ends with 1. A share that cannot be sent (a device without the share intent, such as a
/// desktop, or no current activity) is logged and ends with <see cref="ShareFailed"/>, so the game can say
/// so and let the player try again on a new component. A share whose object is destroyed or deactivated
/// first ends without calling the callback.
/// </remarks>
public sealed class Screenshot : Behaviour
{
    /// <summary>The text sent with the picture; a screen that shares no score sets its own.</summary>
    public string shareText = "Can you beat my score?";

    /// <summary>The title of the share sheet the player picks an app from.</summary>
    public string chooserTitle = "Share your new score";

    const string IntentClass = "android.content.Intent";

    /// <summary>What the callback gets when the share could not be sent; 1 means it has run.</summary>
    public const int ShareFailed = 0;

    static string? s_lastStamp;
    static int s_sameStamp;

    /// <summary>Set when a share starts; never cleared, so each instance shares at most once.</summary>
    public bool isProcessing { get; private set; }

    /// <summary>Whether the app has input focus, as the engine last reported it; false until the first report.</summary>
    public bool isFocus { get; private set; }

    /// <summary>Starts the share, which calls <paramref name="_callback"/> (when given) with 1 once it has run; nothing when this instance has shared already.</summary>
    public void ShareBtnPress(Action<int>? _callback)
    {
        if (isProcessing)
        {
            return;
        }
        try
        {
            StartTask(ShareScreenshot(_callback));
        }
        catch (InvalidOperationException ex)
        {
            Log.Error("Screenshot: the share cannot start: {0}", ex.Message);
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationFocus(bool focus) => isFocus = focus;

    IEnumerator ShareScreenshot(Action<int>? _callback)
    {
        isProcessing = true;
        yield return new WaitForEndOfFrame();
        string fileName = "screenshot" + Stamp() + ".png";
        ScreenCapture.CaptureScreenshot(fileName, 2);
        string destination = Path.Combine(Application.PersistentDataPath, fileName);
        yield return new WaitForSeconds(0.3f);
        if (!Application.IsEditor)
        {
            if (!SendShareIntent(destination))
            {
                _callback?.Invoke(ShareFailed);
                yield break;
            }
        }
        yield return new WaitForSeconds(1f);
        // The editor opens no chooser that could take focus and give it back: the app's own focus counts.
        while (!(isFocus || Application.IsEditor && Application.IsFocused))
        {
            yield return null;
        }
        _callback?.Invoke(1);
    }

    bool SendShareIntent(string destination)
    {
        if (Engine.Current?.JavaClasses.Find(IntentClass) is null)
        {
            Log.Warning("Screenshot: this device has no share intent ({0}), so {1} was saved but not shared.", IntentClass, destination);
            return false;
        }
        try
        {
            var intentClass = new JavaClass(IntentClass);
            var intent = new JavaObject(IntentClass);
            intent.Call<JavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
            JavaObject uri = new JavaClass("android.net.Uri").CallStatic<JavaObject>("parse", "file://" + destination);
            intent.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), uri);
            intent.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), shareText);
            intent.Call<JavaObject>("setType", "image/jpeg");
            JavaObject? activity = new JavaClass(OrvexPlayerClass.ClassName).GetStatic<JavaObject?>("currentActivity");
            JavaObject chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, chooserTitle);
            if (activity is null)
            {
                Log.Error("Screenshot: {0}.currentActivity is null, so there is no activity to share {1} from.", OrvexPlayerClass.ClassName, destination);
                return false;
            }
            activity.Call("startActivity", chooser);
            return true;
        }
        catch (JavaException ex)
        {
            Log.Error("Screenshot: the share intent for {0} could not be sent: {1}", destination, ex.Message);
            return false;
        }
    }

    /// <summary>The local date and time as a file name part, unique per share: a second share in the same millisecond gets "-2", and so on.</summary>
    static string Stamp()
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss-fff", CultureInfo.InvariantCulture);
        if (stamp != s_lastStamp)
        {
            s_lastStamp = stamp;
            s_sameStamp = 1;
            return stamp;
        }
        return $"{stamp}-{++s_sameStamp}";
    }
}
