namespace Orvex.Ads.Pangle;

/// <summary>
/// The Pangle ads SDK as the device runs it, over the emulated <see cref="AdNetwork"/>: initialise it
/// with the application's id, then load rewarded videos and express interstitials with an
/// <see cref="AdNative"/> and show them.
/// </summary>
/// <remarks>
/// Threads, as on a device: the initialisation report and the interaction calls of a rewarded video come
/// on the device's UI thread; load results and the calls about express interstitials come on the frame
/// thread. No ad loads before a successful initialisation report.
/// </remarks>
public static class PangleSdk
{
    static AdNetwork? s_initialisedOn;

    /// <summary>The shared manager that shows and destroys express ads.</summary>
    public static ExpressAdManager ExpressAdManager => ExpressAdManager.Shared;

    /// <summary>
    /// Starts the SDK for the application <paramref name="appId"/> (digits, as the ad network issued it).
    /// After the network's latency <paramref name="callback"/> is called once on the device UI thread with
    /// whether ads can now be requested and a message; a failure names its <see cref="PangleError"/> code.
    /// A new call starts again; until its report the earlier state holds.
    /// </summary>
    public static void Init(string appId, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AdNetwork network = AdNetwork.Current;
        network.AfterLatency(() =>
        {
            (bool success, string message) = Outcome(network, appId);
            if (success)
            {
                s_initialisedOn = network;
            }
            else if (ReferenceEquals(s_initialisedOn, network))
            {
                s_initialisedOn = null;
            }
            network.OnUiThread(() => callback(success, message));
        });
    }

    /// <summary>A new ad loader; make one per request.</summary>
    public static AdNative CreateAdNative() => new(AdNetwork.Current);

    internal static bool IsInitialisedOn(AdNetwork network) => ReferenceEquals(s_initialisedOn, network);

    static (bool Success, string Message) Outcome(AdNetwork network, string? appId)
    {
        if (string.IsNullOrEmpty(appId) || !appId.All(char.IsAsciiDigit))
        {
            return (false, $"code {PangleError.InvalidAppId}: '{appId}' is not an application id of the ad network");
        }
        if (network.Settings.InitFails)
        {
            return (false, $"code {PangleError.InitFailed}: the ad network refused to start the application {appId}");
        }
        return (true, "success");
    }
}
