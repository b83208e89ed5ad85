using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvex.Tests.Net;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers each connection with a script of its own, to play the servers a
/// game meets: ones that never answer, trickle, send without end or redirect anywhere. It stops, and drops
/// every connection, when disposed or after 30 seconds, whichever comes first.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    readonly Func<Connection, Task>? _answer;
    readonly Task _accepting;
    int _connections;

    /// <summary>Answers each connection with <paramref name="answer"/>; with none, never accepts a connection, so that once <paramref name="backlog"/> clients wait, the next cannot connect.</summary>
    public LoopbackServer(Func<Connection, Task>? answer, int backlog = 16)
    {
        _answer = answer;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(backlog);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = answer is null ? Task.CompletedTask : Task.Run(Accept);
    }

    public int Port { get; }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public int Connections => Volatile.Read(ref _connections);

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var connection = new Connection(client.GetStream(), _stop.Token);
                        await connection.ReadRequest();
                        await _answer!(connection);
                    }
                    catch (Exception)
                    {
                        // The client went away, or the server stopped.
                    }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _accepting.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>One client's connection: its request line read, the answer written by the script.</summary>
    public sealed class Connection(NetworkStream stream, CancellationToken stop)
    {
        public string RequestLine { get; private set; } = "";

        public CancellationToken Stop => stop;

        public string Path => RequestLine.Split(' ') is [_, var path, ..] ? path : "/";

        internal async Task ReadRequest()
        {
            var line = new StringBuilder();
            var lines = new List<string>();
            byte[] one = new byte[1];
            while (await stream.ReadAsync(one, stop) == 1)
            {
                if (one[0] == '\n')
                {
                    string text = line.ToString().TrimEnd('\r');
                    if (text.Length == 0)
                    {
                        break;
                    }
                    lines.Add(text);
                    line.Clear();
                }
                else
                {
                    line.Append((char)one[0]);
                }
            }
            RequestLine = lines.FirstOrDefault() ?? "";
        }

        public Task Write(string text) => Write(Encoding.ASCII.GetBytes(text));

        public async Task Write(byte[] bytes) => await stream.WriteAsync(bytes, stop);

        /// <summary>Waits until the server stops: an answer that never comes.</summary>
        public async Task Hang() => await Task.Delay(Timeout.Infinite, stop);

        public Task Redirect(string location) =>
            Write($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
    }
}
