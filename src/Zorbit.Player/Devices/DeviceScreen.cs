using Orvex;

namespace Zorbit.Player.Devices;

/// <summary>
/// The emulated device's screen in this run: a device model's, or, without one, a free screen (the
/// <c>--window</c> size when headless; a 9:16 phone scaled to the window otherwise). It knows its size,
/// orientation and safe area, turns when the product allows both orientations, and gives these facts to
/// the engine.
/// </summary>
internal sealed class DeviceScreen
{
    /// <summary>The key that turns the device (the input scripts' "turn").</summary>
    public const KeyCode TurnKey = KeyCode.F9;

    /// <summary>The upright shape of the free screen in a window, in pixels at its opening size.</summary>
    public static readonly (int Width, int Height) FreeWindowShape = (450, 800);

    const float FreeDpi = 320f;

    readonly (int Width, int Height) _free;

    public DeviceScreen(DeviceModel? model, WindowSize window, bool headless)
    {
        Model = model;
        FixedPixels = model is not null || headless;
        _free = headless ? (window.Width, window.Height) : FreeWindowShape;
        Orientation = model is null && headless && window.Width > window.Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    }

    /// <summary>The device model, or null for a free screen.</summary>
    public DeviceModel? Model { get; }

    /// <summary>True when the screen has a size in pixels of its own; false when it counts the window's pixels (a free screen in a window).</summary>
    public bool FixedPixels { get; }

    /// <summary>Which ways up the product may be held.</summary>
    public AllowedOrientations Allowed { get; private set; } = AllowedOrientations.Portrait;

    /// <summary>Which way up the device is now.</summary>
    public ScreenOrientation Orientation { get; private set; }

    /// <summary>The shape of the screen now, in pixels (for a free screen in a window, its aspect).</summary>
    public (int Width, int Height) Shape => Model?.Size(Orientation) ?? Turned(_free);

    /// <summary>The safe-area insets now, in pixels of a <see cref="Shape"/>-sized screen.</summary>
    public ScreenInsets Insets => Model?.Insets(Orientation) ?? ScreenInsets.None;

    /// <summary>
    /// Takes the product's setting and turns the device to the orientation it starts in. A free headless
    /// screen keeps the shape <c>--window</c> gave it.
    /// </summary>
    public void Allow(AllowedOrientations allowed)
    {
        Allowed = allowed;
        if (Model is not null || !FixedPixels)
        {
            Orientation = OrientationSetting.Initial(allowed);
        }
    }

    /// <summary>Turns the device a quarter; false (and no turn) when the product allows one orientation only.</summary>
    public bool Turn()
    {
        if (Allowed != AllowedOrientations.Both)
        {
            return false;
        }
        Orientation = Orientation == ScreenOrientation.Portrait ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
        return true;
    }

    /// <summary>Gives the screen's facts to the engine; <paramref name="windowArea"/> is the size a free screen has in the window.</summary>
    public void Apply((int Width, int Height)? windowArea)
    {
        (int width, int height) = FixedPixels || windowArea is null ? Shape : windowArea.Value;
        Screen.Set(width, height, Model?.Dpi ?? FreeDpi, Orientation, Insets);
    }

    // A free headless screen is as given; its turned form swaps the sides.
    (int Width, int Height) Turned((int Width, int Height) upright)
    {
        bool wide = upright.Width > upright.Height;
        bool wantWide = Orientation == ScreenOrientation.Landscape;
        return wide == wantWide ? upright : (upright.Height, upright.Width);
    }
}
