namespace Zorbit;

public static partial class ZTool
{
    /// <summary>Whole days from 1970-01-01 to now (UTC).</summary>
    public static int GetUtcDay() => (DateTime.UtcNow - DateTime.UnixEpoch).Days;

    /// <summary>The minutes part (−59 to 59) of the time from <paramref name="origin"/> to now (UTC), not the total.</summary>
    public static int GetDeltaMinutes(DateTime origin) => (DateTime.UtcNow - origin).Minutes;

    /// <summary>The hours part (−23 to 23) of the time from <paramref name="origin"/> to now (UTC).</summary>
    public static int GetDeltaHours(DateTime origin) => (DateTime.UtcNow - origin).Hours;

    /// <summary>The whole days of the time from <paramref name="origin"/> to now (UTC).</summary>
    public static int GetDeltaDay(DateTime origin) => (DateTime.UtcNow - origin).Days;

    /// <summary>1970-01-01 plus <paramref name="utcTime"/> milliseconds plus <paramref name="zone"/> hours.</summary>
    public static DateTime GetDateTimeByUtcMilliseconds(long utcTime, int zone = 0) =>
        DateTime.UnixEpoch.AddMilliseconds(utcTime).AddHours(zone);

    /// <summary>1970-01-01 plus <paramref name="unixTimeStamp"/> seconds plus <paramref name="zone"/> hours.</summary>
    public static DateTime GetDateTimeByUtcSeconds(double unixTimeStamp, int zone = 0) =>
        DateTime.UnixEpoch.AddSeconds(unixTimeStamp).AddHours(zone);

    /// <summary>Milliseconds, with fraction, from 1970-01-01 to now (UTC).</summary>
    public static double GetUtcMilliseconds() => GetUtcMilliseconds(DateTime.UtcNow);

    /// <summary>Milliseconds, with fraction, from 1970-01-01 to <paramref name="date"/>.</summary>
    public static double GetUtcMilliseconds(DateTime date) => (date - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Seconds, with fraction, from 1970-01-01 to now (UTC).</summary>
    public static double GetUtcSeconds() => GetUtcSeconds(DateTime.UtcNow);

    /// <summary>Seconds, with fraction, from 1970-01-01 to <paramref name="date"/>.</summary>
    public static double GetUtcSeconds(DateTime date) => (date - DateTime.UnixEpoch).TotalSeconds;
}
