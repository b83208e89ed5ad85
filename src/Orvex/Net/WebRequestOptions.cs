using System.Globalization;

namespace Orvex;

/// <summary>
/// The deadlines and caps of one <see cref="WebRequest"/>. Every request has all of them, so a server that
/// never answers, trickles its body or sends without end ends the request with an error text instead of
/// holding it (and a frame waiting for it) for ever.
/// </summary>
public sealed class WebRequestOptions
{
    double _connectTimeout = 10;
    double _idleTimeout = 30;
    double _totalTimeout = 120;
    long _maxBodyBytes = 16L << 20;
    long _maxFileBytes = 1L << 30;
    int _maxRedirects = 5;

    /// <summary>Seconds to connect to a server before the request fails; 10 by default.</summary>
    public double ConnectTimeout
    {
        get => _connectTimeout;
        set => _connectTimeout = Seconds(nameof(ConnectTimeout), value);
    }

    /// <summary>Seconds a server may send nothing (before its answer starts, or between bytes of its body) before the request fails; 30 by default.</summary>
    public double IdleTimeout
    {
        get => _idleTimeout;
        set => _idleTimeout = Seconds(nameof(IdleTimeout), value);
    }

    /// <summary>Seconds the whole request may take, redirects and body included, before it fails; 120 by default. Local files too.</summary>
    public double TotalTimeout
    {
        get => _totalTimeout;
        set => _totalTimeout = Seconds(nameof(TotalTimeout), value);
    }

    /// <summary>The largest answer an http(s) request keeps in memory, in bytes; 16 MiB by default. A larger one fails the request.</summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set => _maxBodyBytes = Bytes(nameof(MaxBodyBytes), value, Array.MaxLength);
    }

    /// <summary>The largest answer an http(s) request writes to a file (<see cref="WebRequest.Download"/>), in bytes; 1 GiB by default.</summary>
    public long MaxFileBytes
    {
        get => _maxFileBytes;
        set => _maxFileBytes = Bytes(nameof(MaxFileBytes), value, long.MaxValue);
    }

    /// <summary>How many redirects a request follows, from 0 to 20; 5 by default. One more fails it.</summary>
    public int MaxRedirects
    {
        get => _maxRedirects;
        set => _maxRedirects = value is >= 0 and <= 20
            ? value
            : throw new ArgumentOutOfRangeException(null, $"MaxRedirects must be from 0 to 20; got {value}.");
    }

    /// <summary>A copy to change without changing these.</summary>
    public WebRequestOptions Clone() => (WebRequestOptions)MemberwiseClone();

    /// <summary>A size in bytes as a person reads it: "1 MiB", "512 KiB", "300 bytes".</summary>
    public static string SizeText(long bytes) => bytes switch
    {
        >= 1L << 30 when bytes % (1L << 30) == 0 => $"{bytes >> 30} GiB",
        >= 1L << 20 when bytes % (1L << 20) == 0 => $"{bytes >> 20} MiB",
        >= 1L << 10 when bytes % (1L << 10) == 0 => $"{bytes >> 10} KiB",
        >= 1L << 30 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1073741824.0:0.#} GiB"),
        >= 1L << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.#} MiB"),
        >= 1L << 10 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KiB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };

    /// <summary>Seconds as a person reads them: "10 s", "0.5 s".</summary>
    public static string SecondsText(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds:0.###} s");

    static double Seconds(string name, double value) => double.IsFinite(value) && value > 0 && value <= 86_400
        ? value
        : throw new ArgumentOutOfRangeException(null, string.Create(CultureInfo.InvariantCulture, $"{name} must be a number of seconds above 0 and at most 86400; got {value}."));

    static long Bytes(string name, long value, long most) => value > 0 && value <= most
        ? value
        : throw new ArgumentOutOfRangeException(null, $"{name} must be from 1 to {most} bytes; got {value}.");
}
