using Orvex.Ads;
using Orvex.Tests.UI;
using Orvex.UI;

namespace Orvex.Tests.Ads;

/// <summary>
/// A 360x640 screen with the device's ad network answering after half a second and running ads for two,
/// frames of a tenth of a second, and helpers to tap the overlay.
/// </summary>
public abstract class AdTest : RenderTest
{
    protected const float Dt = 0.1f;

    protected AdTest()
        : base(360, 640)
    {
        Network = AdNetwork.Current;
        Network.Settings = new AdNetworkSettings { Latency = 0.5, AdSeconds = 2 };
    }

    protected AdNetwork Network { get; }

    protected static int FrameThread => Environment.CurrentManagedThreadId;

    protected void Frames(int count) => Engine.RunFrames(count, Dt);

    protected void Configure(Func<AdNetworkSettings, AdNetworkSettings> change) => Network.Settings = change(Network.Settings);

    /// <summary>Presses and releases the pointer at the middle of <paramref name="target"/>, a frame each.</summary>
    protected void Tap(Graphic target)
    {
        Rect rect = ScreenRect(target.RectNode);
        Engine.Input.MovePointer(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        Engine.Input.PressPointer(0);
        Frames(1);
        Engine.Input.ReleasePointer(0);
        Frames(1);
    }

    protected void TapClose() => Tap(Network.FullScreen.CloseControl);
}
