using Orvex.Ads;

namespace Orvex.Android;

/// <summary>
/// The maker's own Android ad SDK, "com.tovela.sdk.MySDkPlatform", over the emulated <see cref="AdNetwork"/>:
/// a splash, a vertical interstitial, a rewarded video, a banner and a jump to the app store. Its static
/// "getInstance" gives the one SDK instance (<see cref="MySdkInstance"/>), whose methods start the work;
/// the SDK answers by messages sent to the scene object named <see cref="ReceiverName"/>, as the engine's
/// message-to-object mechanism delivers them: on the frame thread, from the next frame on.
/// </summary>
public sealed class MySdkPlatform : EmulatedJavaClass
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.tovela.sdk.MySDkPlatform";

    /// <summary>The scene object the SDK addresses unless told otherwise.</summary>
    public const string DefaultReceiver = "OrvexRequestAd";

    MySdkInstance? _instance;

    /// <summary>Creates the class; its answers go to the active scene object named <paramref name="receiverName"/>.</summary>
    public MySdkPlatform(string receiverName = DefaultReceiver)
        : base(ClassName)
    {
        ArgumentException.ThrowIfNullOrEmpty(receiverName);
        ReceiverName = receiverName;
    }

    /// <summary>The name of the scene object the SDK's messages go to.</summary>
    public string ReceiverName { get; }

    /// <inheritdoc/>
    protected internal override object? CallStatic(string method, object?[] args) =>
        method == "getInstance" && args.Length == 0
            ? _instance ??= new MySdkInstance(this)
            : base.CallStatic(method, args);
}
