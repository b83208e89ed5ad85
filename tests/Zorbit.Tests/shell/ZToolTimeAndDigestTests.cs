/*
 * Checks the time and MD5 helpers of ZTool against fixed instants, the running clock and known
 * digests. The clock tests cannot freeze time, so they bracket a reading between two others or
 * leave seconds of slack in the offset. The file tests work in a randomly named folder that the
 * constructor makes and Dispose deletes with its content. xunit builds a new instance for each
 * test case, so cases do not meet each other's files.
 */
using System.Text;

namespace Zorbit.Tests;

public sealed class ZToolTimeAndDigestTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbit-ztool-digest", Guid.NewGuid().ToString("N"));

    public ZToolTimeAndDigestTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Date_times_are_counted_from_the_epoch_with_a_zone_in_hours()
    {
        // 1500 ms is 00:00:01.500 at the epoch, and zone 8 moves only the hour, to 08.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 1, 500), ZTool.GetDateTimeByUtcMilliseconds(1500, 8));
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), ZTool.GetDateTimeByUtcSeconds(1_000_000_000));
        Assert.Equal(new DateTime(1969, 12, 31, 23, 0, 0), ZTool.GetDateTimeByUtcSeconds(0, -1));
        Assert.Equal(1500.0, ZTool.GetUtcMilliseconds(new DateTime(1970, 1, 1, 0, 0, 1, 500)));
        // One day is 86400 s and the extra 250 ms stay as .25, so the result is not cut to whole
        // seconds.
        Assert.Equal(86400.25, ZTool.GetUtcSeconds(new DateTime(1970, 1, 2).AddMilliseconds(250)));
    }

    [Fact]
    public void Now_is_the_current_utc_time()
    {
        double before = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        double now = ZTool.GetUtcMilliseconds();
        double seconds = ZTool.GetUtcSeconds();
        double after = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

        Assert.InRange(now, before, after);
        Assert.InRange(seconds * 1000, before, after);
        // A day has 86,400,000 ms and the cast drops the fraction; the two bounds differ only when
        // midnight passes during the test.
        Assert.InRange(ZTool.GetUtcDay(), (int)(before / 86_400_000), (int)(after / 86_400_000));
    }

    [Fact]
    public void The_deltas_are_the_parts_of_the_span_to_now_not_its_totals()
    {
        // The 30 seconds are slack: the minute part stays 5 unless the test stalls that long.
        // Totals would give 3065 minutes and 51 hours instead.
        DateTime origin = DateTime.UtcNow - new TimeSpan(2, 3, 5, 30);

        Assert.Equal(5, ZTool.GetDeltaMinutes(origin));
        Assert.Equal(3, ZTool.GetDeltaHours(origin));
        Assert.Equal(2, ZTool.GetDeltaDay(origin));

        // The span to a future moment is negative, about -1:10:30, and shrinks towards zero as
        // time passes, so the same slack protects -10.
        DateTime future = DateTime.UtcNow + new TimeSpan(0, 1, 10, 30);
        Assert.Equal(-10, ZTool.GetDeltaMinutes(future));
        Assert.Equal(-1, ZTool.GetDeltaHours(future));
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void MD5_Stream_digests_from_the_stream_position_to_its_end(string text, string expected)
    {
        // The four bytes of "skip" lie before the position; a digest that rewound the stream would
        // include them and miss the expected value.
        using var stream = new MemoryStream(Encoding.ASCII.GetBytes("skip" + text));
        stream.Position = 4;

        Assert.Equal(expected, ZTool.MD5_Stream(stream));
    }

    [Fact]
    public void MD5_File_digests_a_file_another_reader_holds_open()
    {
        string path = Path.Combine(_folder, "a.txt");
        File.WriteAllText(path, "abc");
        using var other = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", ZTool.MD5_File(path));
    }

    [Fact]
    public void MD5_File_of_a_missing_file_is_the_failure_description()
    {
        string path = Path.Combine(_folder, "missing.txt");

        string result = ZTool.MD5_File(path);

        // Failure comes back as the return value, not as an exception, so a caller can tell it
        // from a digest only by its shape.
        Assert.Contains("missing.txt", result);
        Assert.DoesNotMatch("^[0-9A-F]{32}$", result);
    }

    [Fact]
    public void MD5_of_a_text_digests_its_utf16_bytes()
    {
        Assert.Equal(Convert.FromHexString("CE1473CF80C6B3FDA8E3DFC006ADC315"), ZTool.MD5_bytes("abc"));
        // The short form is the middle 16 of the 32 digits: CE1473CF and 06ADC315 are cut from the
        // ends.
        Assert.Equal("80C6B3FDA8E3DFC0", ZTool.MD5_16bit("abc"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
