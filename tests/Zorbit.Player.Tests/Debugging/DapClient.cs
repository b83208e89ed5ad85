/*
 * Talks to the player's debugger over a loopback socket, with JSON messages framed by a
 * Content-Length header. The calling thread writes requests and blocks for answers, while one
 * background thread reads the stream: it hands a response to the request waiting under its number
 * and queues events for WaitFor. Seen and Outputs are filled by that reader under a lock on Seen,
 * so take the same lock to read them while it runs. When the stream ends the reader stops quietly,
 * and later waits fail by timing out.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Zorbit.Player.Tests.Debugging;

/// <summary>A Debug Adapter Protocol client as an editor is one: requests out, responses and events back.</summary>
internal sealed class DapClient : IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    readonly TcpClient _client;
    readonly NetworkStream _stream;
#pragma warning disable CA2213 // the reader thread may still add to it; nothing to free
    readonly BlockingCollection<JsonObject> _events = new();
#pragma warning restore CA2213
    /// <summary>
    /// Requests still waiting for a response, by sequence number. Try adds an entry and the reader
    /// removes it when a response with that request_seq comes in.
    /// </summary>
    readonly ConcurrentDictionary<int, TaskCompletionSource<JsonObject>> _pending = new();
    readonly Thread _reader;
    int _sequence;

    DapClient(TcpClient client)
    {
        _client = client;
        _stream = client.GetStream();
        // A background thread, so a read that is still blocked cannot keep the test process alive.
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
    }

    /// <summary>Every event seen, in order, for messages.</summary>
    public List<string> Seen { get; } = [];

    /// <summary>The text of every output event, in order.</summary>
    public List<string> Outputs { get; } = [];

    /// <summary>Connects to the player's port, trying again while the player starts.</summary>
    public static DapClient Connect(int port, Func<bool> playerEnded)
    {
        // Until this deadline a refused connection is retried every 100 ms. After it, or once the
        // player has ended, the exception filter no longer matches and the SocketException reaches
        // the caller.
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            var client = new TcpClient();
            try
            {
                client.Connect(IPAddress.Loopback, port);
                return new DapClient(client);
            }
            catch (SocketException) when (DateTime.UtcNow < until && !playerEnded())
            {
                client.Dispose();
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>A free loopback port.</summary>
    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener stops before the number is
        // returned so that the player can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Sends a request and waits for its response's body; a failed response throws with its message.</summary>
    public JsonObject Request(string command, JsonObject? arguments = null)
    {
        JsonObject response = Try(command, arguments);
        // A response without a success field counts as failed too, since null is not true.
        if ((bool?)response["success"] != true)
        {
            throw new InvalidOperationException($"{command} failed: {(string?)response["message"]}");
        }
        return response["body"] as JsonObject ?? [];
    }

    /// <summary>Sends a request and returns its whole response.</summary>
    public JsonObject Try(string command, JsonObject? arguments = null)
    {
        int seq = Interlocked.Increment(ref _sequence);
        var done = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the request is written, or a quick response could arrive with nobody
        // waiting for it.
        _pending[seq] = done;
        var message = new JsonObject { ["seq"] = seq, ["type"] = "request", ["command"] = command };
        if (arguments is not null)
        {
            message["arguments"] = arguments;
        }
        // The header counts bytes, not characters, so the text is encoded before its length is
        // taken.
        byte[] body = Encoding.UTF8.GetBytes(message.ToJsonString());
        // Header and body must go out together; the lock keeps requests from several threads from
        // mixing.
        lock (_stream)
        {
            _stream.Write(Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n"));
            _stream.Write(body);
        }
        if (!done.Task.Wait(s_wait))
        {
            throw new TimeoutException($"No response to {command}; events seen: {string.Join(", ", Seen)}");
        }
        return done.Task.Result;
    }

    /// <summary>Waits for the next event named <paramref name="name"/>, skipping others, and returns its body.</summary>
    public JsonObject WaitFor(string name)
    {
        // One deadline covers the whole call, so skipped events do not extend it. Skipped events
        // are gone from the queue: wait for events in the order they come.
        DateTime until = DateTime.UtcNow + s_wait;
        // The remaining time is held at zero or above because TryTake rejects negative spans other
        // than the infinite one.
        while (_events.TryTake(out JsonObject? message, until - DateTime.UtcNow < TimeSpan.Zero ? TimeSpan.Zero : until - DateTime.UtcNow))
        {
            if ((string?)message["event"] == name)
            {
                return message["body"] as JsonObject ?? [];
            }
        }
        throw new TimeoutException($"No '{name}' event; events seen: {string.Join(", ", Seen)}");
    }

    void Read()
    {
        try
        {
            while (true)
            {
                int length = -1;
                string line;
                // An empty line ends the headers.
                while ((line = ReadLine()).Length > 0)
                {
                    if (line.StartsWith("Content-Length:", StringComparison.Ordinal))
                    {
                        length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
                byte[] body = new byte[length];
                _stream.ReadExactly(body);
                var message = (JsonObject)JsonNode.Parse(body)!;
                if ((string?)message["type"] == "response" && _pending.TryRemove((int)message["request_seq"]!, out TaskCompletionSource<JsonObject>? done))
                {
                    done.SetResult(message);
                }
                else if ((string?)message["type"] == "event")
                {
                    lock (Seen)
                    {
                        // A reason is added in brackets, as in "stopped(breakpoint)".
                        Seen.Add((string)message["event"]! + (message["body"]?["reason"] is { } reason ? $"({reason})" : ""));
                        if ((string?)message["event"] == "output")
                        {
                            Outputs.Add((string?)message["body"]?["output"] ?? "");
                        }
                    }
                    // Queued after it is recorded, so when WaitFor returns an event, Seen and
                    // Outputs already hold it and those before it.
                    _events.Add(message);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or EndOfStreamException or InvalidOperationException)
        {
            // The player went away; waits time out with what was seen.
        }
    }

    string ReadLine()
    {
        var line = new StringBuilder();
        int b;
        // Reads byte by byte so that nothing of the body after the headers is consumed. The end of
        // the stream shows as -1 and ends the reader through the exception.
        while ((b = _stream.ReadByte()) != '\n')
        {
            if (b < 0)
            {
                throw new EndOfStreamException();
            }
            line.Append((char)b);
        }
        return line.ToString().TrimEnd('\r');
    }

    /// <summary>
    /// Closing the socket also makes the reader's blocked read fail, which ends its thread.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
