using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Zorbit.Player.Debugging;

/// <summary>
/// The socket side of the Debug Adapter Protocol: listens on the loopback address only, takes one client at a
/// time, and reads and writes its messages (a "Content-Length: N" header, a blank line, N bytes of JSON).
/// Messages are read on a thread of their own; <see cref="Received"/> sees each one there.
/// </summary>
internal sealed class DapConnection : IDisposable
{
    const int MaxMessageBytes = 16 * 1024 * 1024;

    readonly TcpListener _listener;
    readonly Thread _thread;
    readonly object _writeGate = new();
    readonly CancellationTokenSource _stop = new();
    Stream? _stream;
    int _sequence;

    public DapConnection(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _thread = new Thread(Serve) { IsBackground = true, Name = "Debug adapter" };
    }

    /// <summary>The port listened on (the one asked for, or the one given for 0).</summary>
    public int Port { get; }

    /// <summary>Whether a client is connected now.</summary>
    public bool IsConnected => Volatile.Read(ref _stream) is not null;

    /// <summary>Called on the reader thread with each message; a throw drops the client.</summary>
    public Action<JsonObject>? Received { get; set; }

    /// <summary>Called on the reader thread when a client goes away.</summary>
    public Action? Disconnected { get; set; }

    public void Start() => _thread.Start();

    /// <summary>Sends a message to the client, if one is connected; any thread.</summary>
    public void Send(JsonObject message)
    {
        lock (_writeGate)
        {
            if (_stream is not { } stream)
            {
                return;
            }
            message["seq"] = ++_sequence;
            byte[] body = Encoding.UTF8.GetBytes(message.ToJsonString());
            byte[] header = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
            try
            {
                stream.Write(header);
                stream.Write(body);
                stream.Flush();
            }
            catch (IOException)
            {
                // The client went away; the reader notices and lets it go.
            }
        }
    }

    void Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using (client)
            {
                client.NoDelay = true;
                NetworkStream stream = client.GetStream();
                lock (_writeGate)
                {
                    _stream = stream;
                }
                try
                {
                    while (Read(stream) is { } message)
                    {
                        Received?.Invoke(message);
                    }
                }
                catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or InvalidDataException or ObjectDisposedException)
                {
                    // A broken or malformed stream ends this client; the next may connect.
                }
                finally
                {
                    lock (_writeGate)
                    {
                        _stream = null;
                    }
                    Disconnected?.Invoke();
                }
            }
        }
    }

    static JsonObject? Read(Stream stream)
    {
        int length = -1;
        while (true)
        {
            string? line = ReadHeaderLine(stream);
            if (line is null)
            {
                return null;
            }
            if (line.Length == 0)
            {
                break;
            }
            const string name = "Content-Length:";
            if (line.StartsWith(name, StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(line.AsSpan(name.Length).Trim(), out length) || length < 0 || length > MaxMessageBytes)
                {
                    throw new InvalidDataException($"A debug adapter message has a bad Content-Length: '{line}'.");
                }
            }
        }
        if (length < 0)
        {
            throw new InvalidDataException("A debug adapter message came without a Content-Length header.");
        }
        byte[] body = new byte[length];
        stream.ReadExactly(body);
        return JsonNode.Parse(body) as JsonObject ?? throw new InvalidDataException("A debug adapter message is not a JSON object.");
    }

    static string? ReadHeaderLine(Stream stream)
    {
        var line = new StringBuilder();
        while (true)
        {
            int b = stream.ReadByte();
            if (b < 0)
            {
                return null;
            }
            if (b == '\n')
            {
                return line.ToString().TrimEnd('\r');
            }
            if (line.Length > 1024)
            {
                throw new InvalidDataException("A debug adapter header line is too long.");
            }
            line.Append((char)b);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_writeGate)
        {
            _stream?.Dispose();
        }
    }
}
