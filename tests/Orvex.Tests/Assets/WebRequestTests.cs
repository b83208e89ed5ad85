/*
 * Runs web requests for files, for entries of a zip package and for a small local HTTP server. A
 * request moves on while the engine runs frames, so the tests start one with Get and pass it to
 * Finish, which runs frames until it is done. Failures are read from Error and not caught as
 * exceptions. The server lives inside the test, so no outside network is needed.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace Orvex.Tests.Assets;

public sealed class WebRequestTests : AssetTest
{
    /// <summary>
    /// Gives a request up to 2000 frames. The sleep of a millisecond lets file and network work
    /// advance in real time, as the frames alone would be over too soon. The check after the loop
    /// turns a request that never ends into a failed test.
    /// </summary>
    WebRequest Finish(WebRequest request)
    {
        for (int frame = 0; frame < 2000 && !request.IsDone; frame++)
        {
            Engine.RunFrames(1, 1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Writes a package with two entries under assets and one outside. The archive is closed when
    /// the method returns, so the caller gets the path of a complete file.
    /// </summary>
    string Package()
    {
        string package = Path.Combine(Root, "data", "app", "base.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(package)!);
        using ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create);
        foreach ((string name, string text) in new[] { ("assets/Bundles/Android/Android.bytes", "manifest"), ("assets/Lua/Game.lua.bytes", "return {}"), ("secret.txt", "outside assets") })
        {
            // The writer is closed at the end of each round, which is needed because an archive
            // being created allows one open entry at a time.
            using var writer = new StreamWriter(zip.CreateEntry(name).Open());
            writer.Write(text);
        }
        return package;
    }

    [Fact]
    public void ReadsAFileAddress()
    {
        string path = Path.Combine(Root, "dir with space", "data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The values wrap at 256, so byte 300 holds 44. The address is tried with a plain space
        // and with %20, and both must reach the file.
        byte[] content = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);

        using WebRequest request = Finish(WebRequest.Get("file://" + path));
        Assert.Null(request.Error);
        Assert.Equal(content, request.Data);
        Assert.Equal(content.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);

        using WebRequest escaped = Finish(WebRequest.Get("file://" + path.Replace(" ", "%20")));
        Assert.Equal(content, escaped.Data);
    }

    [Theory]
    [InlineData("assets/Bundles/Android/Android.bytes", "manifest")]
    [InlineData("assets/Lua/Game.lua.bytes", "return {}")]
    public void ReadsAnEntryOfAnApplicationPackage(string entry, string expected)
    {
        using WebRequest request = Finish(WebRequest.Get($"jar:file://{Package()}!/{entry}"));
        Assert.Null(request.Error);
        Assert.Equal(expected, request.Text);
    }

    /// <summary>
    /// The placeholder takes the path of a real package, so each address is wrong in one respect
    /// only. In the first case the path is looked up literally as an entry name and does not climb
    /// out of assets to secret.txt, which does exist.
    /// </summary>
    [Theory]
    [InlineData("jar:file://{0}!/assets/../secret.txt", "holds no entry 'assets/../secret.txt'")]
    [InlineData("jar:file://{0}!/assets/Missing.bytes", "holds no entry")]
    [InlineData("jar:file://{0}.missing!/assets/x", "Cannot find the package")]
    [InlineData("jar:file://{0}", "is not of the form")]
    [InlineData("file://{0}.nothing", "Cannot find the file")]
    [InlineData("ftp://example/{0}", "Unsupported protocol")]
    public void FailuresEndWithAnErrorText(string format, string expected)
    {
        using WebRequest request = Finish(WebRequest.Get(string.Format(format, Package())));
        Assert.Contains(expected, request.Error);
        Assert.Null(request.Data);
        Assert.Null(request.Text);
    }

    [Fact]
    public async Task DownloadsOverHttpWithProgressAndStatus()
    {
        byte[] body = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 3)).ToArray();
        // Port 0 lets the system pick a free port, which is read back after the start.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        // Answers exactly two connections, one after the other: a path with /bundle gets the body,
        // anything else a 404.
        Task serving = Task.Run(async () =>
        {
            for (int i = 0; i < 2; i++)
            {
                using TcpClient client = await server.AcceptTcpClientAsync();
                using NetworkStream stream = client.GetStream();
                var reader = new StreamReader(stream);
                string requestLine = (await reader.ReadLineAsync())!;
                // Reads the headers up to the blank line that ends them, so the answer starts only
                // after the whole request has arrived.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                {
                }
                bool found = requestLine.Contains("/bundle");
                string head = found
                    ? $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"
                    : "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                if (found)
                {
                    await stream.WriteAsync(body);
                }
            }
        });

        using WebRequest ok = Finish(WebRequest.Get($"http://127.0.0.1:{port}/bundle"));
        Assert.Null(ok.Error);
        Assert.Equal(200, ok.ResponseCode);
        Assert.Equal(body, ok.Data);
        Assert.Equal(body.Length, ok.DownloadedBytes);

        using WebRequest missing = Finish(WebRequest.Get($"http://127.0.0.1:{port}/missing"));
        Assert.Equal(404, missing.ResponseCode);
        Assert.Contains("404", missing.Error);
        // Waiting for the server task brings out an error thrown inside it, and the limit keeps a
        // stuck server from hanging the test.
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The server listens but never accepts a connection, so the request can get no answer and is
    /// still running after two frames. Disposing it then has to end it at once, with no further
    /// frame, and leave an error text behind.
    /// </summary>
    [Fact]
    public void DisposingARunningRequestAbortsIt()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        var request = WebRequest.Get($"http://127.0.0.1:{port}/never-answers");
        Engine.RunFrames(2, 1f / 60f);
        Assert.False(request.IsDone);
        request.Dispose();
        Assert.True(request.IsDone);
        Assert.Contains("aborted", request.Error);
    }
}
