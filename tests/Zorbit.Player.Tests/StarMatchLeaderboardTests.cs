/*
 * Plays the same leaderboard script twice on one device folder, first with a local HTTP server
 * answering and then with it stopped. Serve answers requests in the background and counts them
 * until the listener stops, while the test drives the game and reads its log. The online run must
 * come first, since it leaves the copy that the offline run shows. Screenshots of both runs are
 * then reduced to text by Pixels and compared area by area.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match's leaderboard read from a server the test runs on the loopback address (the game's AppConfigs
/// address replaced for the run with --config); with the server gone, the game lists the copy it kept and says so.
/// </summary>
public sealed class StarMatchLeaderboardTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-leaderboard-").FullName;
    readonly HttpListener _server = new();
    /// <summary>
    /// Raised by Serve on a background thread and read by the test only after that task has ended,
    /// so the count is final by then.
    /// </summary>
    int _requests;

    [Fact]
    public async Task The_leaderboard_comes_from_the_server_and_from_the_kept_copy_when_offline()
    {
        int port = FreePort();
        string url = $"http://127.0.0.1:{port}/starmatch/top100.txt";
        _server.Prefixes.Add($"http://127.0.0.1:{port}/");
        _server.Start();
        // The listener must be started before this call, because Serve leaves its loop at once
        // when it is not listening. Of the five lines in the body, one has no comma, hence the 4
        // rows expected below.
        Task serving = Serve("Vega,5120\nNova,9300\nnot a row\nOrion,7000\nAlexandria Starlight-Smith,4200\n");
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, [StarMatchPlay.Opening[0], "200 tap 369 93     # Top 100 on the map"]);
        string device = Path.Combine(_root, "device");
        string onlineShot = Path.Combine(_root, "online.png"), offlineShot = Path.Combine(_root, "offline.png");

        SampleGameRun online = SampleGameRun.Play([.. StarMatchPlay.Arguments(device, input, 300),
            "--config", $"[StarMatch]LeaderboardUrl={url}", "--screenshot", onlineShot + "@300"]);
        // Stopping the listener makes the pending GetContextAsync throw, which ends Serve. The
        // wait then rethrows any other failure from it and gives up after 10 seconds instead of
        // hanging.
        _server.Stop();
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
        // Offline, Retry asks again.
        File.AppendAllLines(input, ["330 tap 137 690     # Retry"]);
        // The screenshot stays at frame 300, as in the online run, so the two pictures can be
        // compared; it also comes before the Retry tap at 330.
        SampleGameRun offline = SampleGameRun.Play([.. StarMatchPlay.Arguments(device, input, 400),
            "--config", $"[StarMatch]LeaderboardUrl={url}", "--screenshot", offlineShot + "@300"]);

        Assert.Equal(0, online.ExitCode);
        Assert.Empty(online.Errors);
        Assert.Equal(1, _requests);
        Assert.Contains($"Leaderboard: fetching {url}", online.Infos);
        Assert.Contains("Leaderboard shown: 4 rows, fresh", online.Infos);
        Assert.Contains("Leaderboard shown: 4 rows, kept copy", offline.Infos);
        // One fetch comes from opening the list and the other from Retry.
        Assert.Equal(2, offline.Infos.Count(l => l == $"Leaderboard: fetching {url}"));
        StarMatchShots.Keep(onlineShot, "leaderboard");
        StarMatchShots.Keep(offlineShot, "leaderboard-offline");
        using SKBitmap on = SKBitmap.Decode(onlineShot);
        using SKBitmap off = SKBitmap.Decode(offlineShot);
        // The same rows, best first, in both; only the notice above them differs.
        Assert.Equal(Pixels(on, 40, 170, 410, 330), Pixels(off, 40, 170, 410, 330));
        Assert.NotEqual(Pixels(on, 40, 120, 410, 146), Pixels(off, 40, 120, 410, 146));
        // Two blank areas would also be equal, so the rows must hold some light pixels for the
        // comparison above to count.
        Assert.True(Pixels(on, 40, 170, 410, 330).Contains('W'), "no text in the rows");
        // Retry is offered only offline.
        Assert.False(IsBlue(on.GetPixel(137, 690)), $"{on.GetPixel(137, 690)}");
        Assert.True(IsBlue(off.GetPixel(137, 690)), $"{off.GetPixel(137, 690)}");
    }

    async Task Serve(string body)
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // This is the normal way out, reached when the listener is stopped or closed
                // during the wait.
                return;
            }
            Interlocked.Increment(ref _requests);
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "text/plain; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    static bool IsBlue(SKColor c) => c.Blue > 200 && c.Red < 150;

    static int FreePort()
    {
        // Port 0 lets the system pick a free port. The number is read while the probe still
        // listens, and the probe is stopped so that the HttpListener can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // Light pixels of an area as 'W', others as '.', so text shows and small colour noise does not.
    static string Pixels(SKBitmap screen, int left, int top, int right, int bottom)
    {
        var text = new StringBuilder();
        for (int y = top; y < bottom; y += 2)
        {
            for (int x = left; x < right; x += 2)
            {
                SKColor c = screen.GetPixel(x, y);
                // The channels add up to 765 at most: a grey of 200 gives 600 and counts as light,
                // one of 180 gives 540 and does not. With every second pixel taken both ways, the
                // 370 by 160 row area becomes 185 by 80 characters.
                text.Append(c.Red + c.Green + c.Blue > 560 ? 'W' : '.');
            }
        }
        return text.ToString();
    }

    public void Dispose()
    {
        // Closing also ends a Serve loop still waiting when the test failed before its own Stop.
        _server.Close();
        Directory.Delete(_root, recursive: true);
    }
}
