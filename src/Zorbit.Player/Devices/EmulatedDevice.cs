using Orvex;
using Orvex.Desktop;
using Orvex.UI;

namespace Zorbit.Player.Devices;

/// <summary>
/// The device around the game in one run: its screen, the window showing it (none headless) and the glass
/// drawn over it. It gives the engine the screen's facts, turns the device when asked and looks over the
/// layout.
/// </summary>
internal sealed class EmulatedDevice
{
    readonly TextWriter _output;
    bool _toldFixed;

    /// <summary>Shows the screen in the window (when there is one), tells the engine its facts and puts the glass over it.</summary>
    public EmulatedDevice(DeviceScreen screen, DesktopWindow? window, TextWriter output)
    {
        Screen = screen;
        Window = window;
        _output = output;
        Show();
        Frame = DeviceFrame.Create(screen);
    }

    public DeviceScreen Screen { get; }

    public DesktopWindow? Window { get; }

    public DeviceFrame? Frame { get; }

    /// <summary>After a frame in which the turn key went down: the device turns when the product allows both ways up.</summary>
    public void TurnIfAsked()
    {
        if (!Orvex.Input.GetKeyDown(DeviceScreen.TurnKey))
        {
            return;
        }
        if (!Screen.Turn())
        {
            if (!_toldFixed)
            {
                _output.WriteLine($"Zorbit player: the device stays {Name(Screen.Orientation)}: the product's AppConfigs allow no other way up ([{OrientationSetting.Section}] {OrientationSetting.Key} = both turns it).");
                _toldFixed = true;
            }
            return;
        }
        Show();
        Frame?.Layout(Screen);
        _output.WriteLine($"Zorbit player: the device turned to {Name(Screen.Orientation)} ({Orvex.Screen.Width}x{Orvex.Screen.Height}).");
    }

    /// <summary>Looks over the screen as it is after a frame; prints one line per fault and returns how many.</summary>
    public int CheckLayout(string when)
    {
        // The player's own overlays are not the game's.
        IReadOnlyList<LayoutFault> faults = LayoutCheck.Run(canvas => canvas == Frame?.Canvas || canvas.SceneObject.Name == "StatsOverlay");
        string on = Screen.Model is { } model ? $"{model.Name} {Name(Screen.Orientation)}" : $"{Orvex.Screen.Width}x{Orvex.Screen.Height} screen";
        _output.WriteLine(faults.Count == 0
            ? $"Zorbit player: layout check {when} on the {on}: no faults."
            : $"Zorbit player: layout check {when} on the {on}: {faults.Count} {(faults.Count == 1 ? "fault" : "faults")}:");
        foreach (LayoutFault fault in faults)
        {
            _output.WriteLine(fault.ToString());
        }
        return faults.Count;
    }

    // A window shows a device's own pixels scaled, and a free screen counts the window's.
    void Show()
    {
        if (Window is not null)
        {
            Window.ScreenShape = Screen.Shape;
            Window.ScreenPixels = Screen.FixedPixels ? Screen.Shape : null;
            Window.Refresh();
        }
        Screen.Apply(Window?.ScreenSize);
    }

    static string Name(ScreenOrientation orientation) => orientation.ToString().ToLowerInvariant();
}
