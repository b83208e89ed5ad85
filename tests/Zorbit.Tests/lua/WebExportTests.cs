/*
 * Runs one script that starts three web requests together against a small HTTP server inside the
 * test process, then checks what each callback noted. Serve answers "/file" with the given bytes
 * and leaves other paths waiting, which provides both a large answer and a silent one.
 * RunUntilNoted steps the engine until the three callbacks have run, and only then are the notes
 * and the downloaded file compared.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvex;

namespace Zorbit.Tests.Lua;

/// <summary>Web requests as scripts make them: with deadlines of their own, and downloads into a file.</summary>
public sealed class WebExportTests : LuaWindowTest
{
    /// <summary>Serves <paramref name="body"/> at "/file" and never answers anything else, on 127.0.0.1 for 30 s at most.</summary>
    static (int Port, CancellationTokenSource Stop) Serve(byte[] body)
    {
        // Port 0 lets the system choose a free port, which is read back from LocalEndpoint once
        // the listener has started.
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        stop.Token.Register(server.Stop);
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client = await server.AcceptTcpClientAsync(stop.Token);
                // Each client gets a task of its own, so the connection that waits on "/slow"
                // doesn't hold up the accept loop for the others.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        NetworkStream stream = client.GetStream();
                        var reader = new StreamReader(stream, Encoding.ASCII);
                        string line = await reader.ReadLineAsync(stop.Token) ?? "";
                        while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token)))
                        {
                        }
                        if (!line.Contains("/file", StringComparison.Ordinal))
                        {
                            // The connection stays open without a byte sent, so the client meets
                            // its idle deadline and not a closed connection.
                            await Task.Delay(Timeout.Infinite, stop.Token);
                        }
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop.Token);
                        await stream.WriteAsync(body, stop.Token);
                    }
                });
            }
        });
        return (((IPEndPoint)server.LocalEndpoint).Port, stop);
    }

    void RunUntilNoted(int count)
    {
        // Game time and real time both have to pass: the frame advances the engine, the sleep lets
        // the socket tasks work. At the limit of 2000 rounds it simply returns, and the caller's
        // asserts show which note is missing.
        for (int i = 0; i < 2000 && Notes.Count < count; i++)
        {
            Engine!.RunFrames(1, 1f / 60f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_script_sets_a_request_s_deadline_and_downloads_a_file_larger_than_the_memory_cap()
    {
        StartLua(Configs + "[Zorbit.Web]\nMaxBodySize = 1000\n");
        // The cast wraps at 256, so the bytes repeat 0 to 255. 5000 bytes are five times the cap
        // of 1000, and 5000 / 1024 gives the 4.9 KiB of the message.
        byte[] body = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        (int port, CancellationTokenSource stop) = Serve(body);
        using (stop)
        {
            // Each local is declared before it is assigned, because its callback reads it: inside
            // "local slow = ..." the name would still mean a global.
            Run($$"""
                local base = 'http://127.0.0.1:{{port}}'
                local quick = Zorbit.ZWWWLoader.NewOptions()
                quick.IdleTimeout = 0.2
                local slow
                slow = Zorbit.ZWWWLoader.Load(base .. '/slow', function(ok) note('slow', tostring(ok), slow.Error) end, quick)
                local big
                big = Zorbit.ZWWWLoader.Load(base .. '/file', function(ok) note('memory', tostring(ok), big.Error) end)
                local file
                file = Zorbit.ZWWWLoader.Download(base .. '/file', 'downloads/level.bin', function(ok) note('file', tostring(ok), file.Size, tostring(file.SavedPath ~= nil)) end)
                """);
            RunUntilNoted(3);
        }

        // The requests may finish in any order, so the notes are sorted before they are compared.
        Assert.Equal(
            ["file true 5000 true", $"memory false The answer of 'http://127.0.0.1:{port}/file' is 4.9 KiB, larger than 1000 bytes.",
             $"slow false 'http://127.0.0.1:{port}/slow' timed out after 0.2 s with no data."],
            Notes.Order(StringComparer.Ordinal));
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "downloads", "level.bin")));
    }
}
