using Orvex;
using Orvex.UI;

namespace Zorbit.Tests.QRCodes;

/// <summary>
/// A phone whose rear camera looks at <see cref="CameraFile"/>, and a QR scanner on a preview raw image in an
/// aspect-ratio fitter, recording what it reports. Frames last a quarter second.
/// </summary>
public abstract class QRScannerTest : ShellTest
{
    protected const float Frame = 0.25f;

    protected string CameraFile => Path.Combine(Root, "camera.png");

    protected QR Scanner { get; private set; } = null!;

    protected RawImage Preview { get; private set; } = null!;

    protected AspectRatioFitter Fitter { get; private set; } = null!;

    /// <summary>What the scanner reported, with the game time of each report.</summary>
    protected List<(bool Ok, string Text, double At)> Reports { get; } = new();

    protected Action<bool, string> Record => (ok, text) => Reports.Add((ok, text, Time.GameTime));

    /// <summary>A phone with a rear camera on <see cref="CameraFile"/> (and a front one), and the scanner.</summary>
    protected void StartPhone(int rotation = 0, bool mirrored = false) => StartPhone(
        new CameraDevice("Front", true, new ImageFolderCamera(Path.Combine(Root, "faces"))),
        new CameraDevice("Rear", false, new ImageFileCamera(CameraFile), rotation, mirrored));

    protected void StartPhone(params CameraDevice[] cameras)
    {
        StartEngine(DevicePlatform.Android, cameras: cameras);
        var panel = new SceneObject("Scanner");
        RectNode parent = panel.AddComponent<RectNode>();
        var preview = new SceneObject("Preview", panel.Node);
        preview.AddComponent<RectNode>();
        Preview = preview.AddComponent<RawImage>();
        Fitter = preview.AddComponent<AspectRatioFitter>();
        Scanner = panel.AddComponent<QR>();
        Scanner.cameraTexture = Preview;
        Scanner.imageFitter = Fitter;
        Scanner.imageParent = parent;
    }

    /// <summary>Puts the code of <paramref name="text"/> (as <see cref="QRCode.BuildText"/> draws it) in front of the camera.</summary>
    protected void ShowCode(string text, QRPictures.Placement? where = null) =>
        QRPictures.Save(QRPictures.Scene(QRPictures.Upright(QRCode.BuildText(text)), where ?? new QRPictures.Placement(320, 200, 240)), CameraFile);

    protected void ShowNothing() => QRPictures.Save(QRPictures.Scene(null, null), CameraFile);

    protected void Run(float seconds) => Engine!.RunFrames((int)MathF.Round(seconds / Frame), Frame);
}
