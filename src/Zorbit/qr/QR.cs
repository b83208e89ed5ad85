using System.Numerics;
using Orvex;
using Orvex.UI;
using ZXing;

/// <summary>
/// A QR scanner: shows the rear camera's picture in <see cref="cameraTexture"/>, tries to read a QR code
/// made by <see cref="QRCode.BuildText"/> from it once a second, and reports each attempt to the callback
/// given to <see cref="Open"/>: (true, the text) when a code was read, (false, "") when none was. The reading
/// leaves out the bottom quarter of the picture. When it finds nothing, the attempt looks once more in one of
/// four ways, the next one each second, which find faint (down to 40% contrast), tiny (1 px a module), turned
/// and light-on-dark codes, and codes too big for the rows read (up to 20 px a module, the whole picture); a code
/// only such a look reads is reported within four attempts. A code that does not hold a packed text raises an error from
/// that frame's Update and is not reported, unless a callback for such codes is set with
/// <see cref="OnForeignCode"/>.
/// </summary>
public sealed class QR : Behaviour
{
    /// <summary>Seconds of game time between two attempts to read a code.</summary>
    public const float ScanInterval = 1f;

    /// <summary>The raw image that shows the camera's picture.</summary>
    public RawImage? cameraTexture;

    /// <summary>A layout rectangle for scripts to place the picture with; the scanner does not use it.</summary>
    public RectNode? imageParent;

    /// <summary>Keeps the picture's proportions: its aspect ratio follows the camera's.</summary>
    public AspectRatioFitter? imageFitter;

    static readonly Rect defaultRect = new(0f, 0f, 1f, 1f);

    // The same picture flipped, for cameras whose pictures arrive upside down.
    static readonly Rect fixedRect = new(0f, 1f, 1f, -1f);

    CameraTexture? webCamTexture;
    QRFrameReader? barcodeReader;
    float interval;
    Action<bool, string>? _resultCallback;
    Action<string>? _foreignCallback;
    Vector3 rotationVector;

    QR()
    {
    }

    /// <summary>
    /// Starts the first rear camera the device lists, shows it in <see cref="cameraTexture"/> and scans once
    /// a second, calling <paramref name="callback"/> after every attempt. The callback is kept even when the
    /// device has no rear camera; a camera already open is stopped first.
    /// </summary>
    /// <returns>Whether a rear camera was started.</returns>
    /// <exception cref="InvalidOperationException">No <see cref="cameraTexture"/> is set to show the camera in.</exception>
    public bool Open(Action<bool, string>? callback)
    {
        _resultCallback = callback;
        StopCamera();
        CameraDevice? rear = CameraTexture.Devices.FirstOrDefault(d => !d.IsFrontFacing);
        if (rear is null)
        {
            return false;
        }
        if (!EngineObject.Exists(cameraTexture))
        {
            throw new InvalidOperationException($"The QR scanner on '{Name}' has no cameraTexture to show the camera '{rear.Name}' in.");
        }
        webCamTexture = new CameraTexture(rear.Name);
        cameraTexture.Texture = webCamTexture.Texture;
        webCamTexture.Play();
        return true;
    }

    /// <summary>
    /// Hands a code that holds no packed text (a web address, another app's code, a damaged one) to
    /// <paramref name="callback"/> with the text the code holds, instead of raising an error; the scanning goes on.
    /// Nil goes back to raising. <see cref="Close"/> drops it with the other callback.
    /// </summary>
    public void OnForeignCode(Action<string>? callback) => _foreignCallback = callback;

    /// <summary>Stops the camera, clears the picture and drops the callbacks.</summary>
    public void Close()
    {
        if (webCamTexture is not null)
        {
            StopCamera();
            if (EngineObject.Exists(cameraTexture))
            {
                cameraTexture.Texture = null;
            }
        }
        _resultCallback = null;
        _foreignCallback = null;
    }

    /// <summary>
    /// Pauses the camera and the scanning (<paramref name="pause"/> true), or resumes both, the next
    /// attempt a whole second away. Does nothing while no camera is open; the callback stays.
    /// </summary>
    public void Pause(bool pause)
    {
        if (webCamTexture is null)
        {
            return;
        }
        if (pause)
        {
            webCamTexture.Pause();
        }
        else
        {
            interval = 0f;
            webCamTexture.Play();
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        barcodeReader = new QRFrameReader();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => webCamTexture?.Play();

    /// <inheritdoc/>
    protected override void OnDisable() => webCamTexture?.Pause();

    /// <inheritdoc/>
    protected override void OnDestroy() => Close();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (webCamTexture is not { IsPlaying: true })
        {
            return;
        }
        if (EngineObject.Exists(cameraTexture))
        {
            rotationVector.Z = -webCamTexture.VideoRotationAngle;
            cameraTexture.RectNode.LocalEulerAngles = rotationVector;
            cameraTexture.UVRect = webCamTexture.VideoVerticallyMirrored ? fixedRect : defaultRect;
        }
        if (EngineObject.Exists(imageFitter))
        {
            imageFitter.AspectRatio = (float)webCamTexture.Width / webCamTexture.Height;
        }
        interval += Time.DeltaTime;
        if (interval >= ScanInterval)
        {
            // Set first: a code that fails to unpack must not make every following frame scan.
            interval = 0f;
            ScanQRCode();
        }
    }

    void ScanQRCode()
    {
        if (_resultCallback is not { } callback)
        {
            return;
        }
        int w = webCamTexture!.Width;
        int h = webCamTexture.Height;
        // The reader skips the bottom quarter in all but its look at the whole picture for codes too big for the rest.
        Result? result = barcodeReader!.Decode(QRLuminance.FromTexturePixels(webCamTexture.GetPixelData(), w, h), w, h);
        if (result is null)
        {
            callback(false, "");
        }
        else if (_foreignCallback is { } foreign)
        {
            string text;
            try
            {
                text = ZipCode.Decode(result.Text);
            }
            catch (System.FormatException)
            {
                foreign(result.Text);
                return;
            }
            callback(true, text);
        }
        else
        {
            callback(true, ZipCode.Decode(result.Text));
        }
    }

    void StopCamera()
    {
        if (webCamTexture is not null)
        {
            webCamTexture.Stop();
            webCamTexture = null;
        }
    }
}
