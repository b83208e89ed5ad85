using Orvex;
using Zorbit.UI;

namespace Zorbit.Tests.UI;

/// <summary>
/// A development device whose window module loads through <see cref="ScriptedBridge"/>: the test decides
/// when each template arrives, and every hook, event, callback and timing line goes into one journal.
/// </summary>
public abstract class WindowTest : LoaderTest, IDisposable
{
    protected WindowTest()
    {
        ResetWindowState();
        Orvex.Console.MessageLogged += JournalTimings;
    }

    /// <summary>Everything that happened, in order.</summary>
    protected static List<string> Journal => ScriptedBridge.Journal;

    protected UIModule Windows => UIModule.Instance;

    protected ScriptedBridge Bridge => (ScriptedBridge)Windows.UiBridge;

    /// <summary>Starts the device with the scripted bridge and the module's events journalled.</summary>
    protected void StartWindows(bool development = true)
    {
        StartDevice(DevicePlatform.MacOS, development, "[Zorbit.UI]\nUIModuleBridge = " + typeof(ScriptedBridge).FullName);
        Log.LogLevel = LogLevel.Debug;
        UIModule.OnInitEvent = c => Journal.Add("OnInitEvent " + c.UIName);
        UIModule.OnOpenEvent = c => Journal.Add("OnOpenEvent " + c.UIName);
        UIModule.OnCloseEvent = c => Journal.Add("OnCloseEvent " + c.UIName);
        _ = Windows;
        Journal.Clear();
        ClearLogs();
    }

    /// <summary>A window callback that journals the controller's name and the arguments.</summary>
    protected static Action<UIController?, object?[]> Callback(string label) =>
        (controller, args) => Journal.Add($"{label} {controller?.UIName ?? "null"}{JournalController.Format(args)}");

    /// <summary>The messages of the info lines, without their timing values.</summary>
    protected List<string> InfoMessages => Infos;

    void JournalTimings(string message, string stackTrace, LogType type)
    {
        string text = Unwrap(message);
        if (text.StartsWith("OnInit UI ", StringComparison.Ordinal) || text.StartsWith("OnOpen UI ", StringComparison.Ordinal))
        {
            Journal.Add("log " + text[..text.IndexOf(", cost ", StringComparison.Ordinal)]);
        }
    }

    static void ResetWindowState()
    {
        UIModule.OnInitEvent = null;
        UIModule.OnOpenEvent = null;
        UIModule.OnCloseEvent = null;
        ScriptedBridge.Journal.Clear();
        ScriptedBridge.Immediate = false;
        JournalController.Reset();
    }

    public new void Dispose()
    {
        Orvex.Console.MessageLogged -= JournalTimings;
        ResetWindowState();
        base.Dispose();
    }
}
