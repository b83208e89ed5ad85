using Orvex;

namespace Zorbit.Player.Devices;

/// <summary>The device shapes the player can emulate with --device-model, the shapes phones and tablets have today.</summary>
internal static class DeviceModels
{
    /// <summary>Every model, from the smallest phone to the largest tablet.</summary>
    public static IReadOnlyList<DeviceModel> All { get; } =
    [
        new("phone-16x9", "16:9", "a small phone of the older 16:9 shape with square corners and no cut-out",
            720, 1280, 320, 0, DeviceCutout.None, ScreenInsets.None, ScreenInsets.None),
        new("phone-18x9", "18:9", "an 18:9 phone with slightly rounded corners and no cut-out",
            1080, 2160, 400, 40, DeviceCutout.None, new(0, 0, 0, 0), new(0, 0, 0, 0)),
        new("waterdrop-19x9", "19:9", "a budget 19:9 phone with a small waterdrop notch",
            720, 1520, 282, 60, DeviceCutout.Notch(720, 120, 60), new(0, 80, 0, 0), new(80, 0, 0, 0)),
        new("notch-19.5x9", "19.5:9", "a 19.5:9 phone with a wide notch, round corners and a home indicator",
            1170, 2532, 460, 150, DeviceCutout.Notch(1170, 630, 96), new(0, 141, 0, 102), new(141, 0, 141, 63)),
        new("punch-hole-20x9", "20:9", "a 20:9 phone with a centred punch-hole camera and a gesture bar",
            1080, 2400, 411, 100, DeviceCutout.Hole(540, 60, 72), new(0, 110, 0, 63), new(110, 0, 0, 63)),
        new("tall-21x9", "21:9", "a tall 21:9 phone with a punch-hole camera and a gesture bar",
            1080, 2520, 449, 120, DeviceCutout.Hole(540, 70, 80), new(0, 130, 0, 66), new(130, 0, 0, 66)),
        new("foldable-open", "6:5", "a folding phone opened out, near 5:6, with its camera in the top right",
            1812, 2176, 373, 48, DeviceCutout.Hole(1700, 60, 64), new(0, 110, 0, 48), new(110, 0, 0, 48)),
        new("tablet-4x3", "4:3", "a 4:3 tablet with rounded corners and a home indicator",
            1536, 2048, 264, 72, DeviceCutout.None, new(0, 0, 0, 40), new(0, 0, 0, 40)),
        new("tablet-16x10", "16:10", "a 16:10 tablet with a gesture bar",
            1600, 2560, 320, 40, DeviceCutout.None, new(0, 0, 0, 48), new(0, 0, 0, 48)),
    ];

    /// <summary>The model named <paramref name="name"/> (any case), or null.</summary>
    public static DeviceModel? Find(string name) =>
        All.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The model names joined for a message.</summary>
    public static string Names => string.Join(", ", All.Select(static m => m.Name));
}
