using System.Globalization;
using Orvex;

namespace Zorbit;

/// <summary>
/// The product's deadlines and caps for web requests, from the "Zorbit.Web" section of AppConfigs:
/// "ConnectTimeout", "IdleTimeout" and "TotalTimeout" in seconds, "MaxBodySize" and "MaxFileSize" in bytes,
/// "MaxRedirects". A key left out keeps the engine's default; a value that is not valid is reported and the
/// default is used.
/// </summary>
internal static class WebSettings
{
    const string Section = "Zorbit.Web";

    public static WebRequestOptions Read()
    {
        var options = new WebRequestOptions();
        Apply("ConnectTimeout", options, (o, text) => o.ConnectTimeout = Number(text));
        Apply("IdleTimeout", options, (o, text) => o.IdleTimeout = Number(text));
        Apply("TotalTimeout", options, (o, text) => o.TotalTimeout = Number(text));
        Apply("MaxBodySize", options, (o, text) => o.MaxBodyBytes = Whole(text));
        Apply("MaxFileSize", options, (o, text) => o.MaxFileBytes = Whole(text));
        Apply("MaxRedirects", options, (o, text) => o.MaxRedirects = checked((int)Whole(text)));
        return options;
    }

    static void Apply(string key, WebRequestOptions options, Action<WebRequestOptions, string> set)
    {
        string? text = AppEngine.GetConfig(Section, key, showLog: false);
        if (text is null)
        {
            return;
        }
        try
        {
            set(options, text.Trim());
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Log.Warning("AppConfigs: [{0}] {1} = '{2}' is not valid ({3}); the default is used.", Section, key, text, e.Message);
        }
    }

    static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    static long Whole(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
