using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Game.Tests.Platform;

/// <summary>
/// A server on a loopback port that answers every request with the same bytes, or takes it and never answers:
/// the faults a real game server can show, on a real socket. <see cref="ClosedPort"/> is a port nothing listens on.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[]? _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private int _requests;

    /// <param name="answer">The bytes sent back once a request's head has arrived; null to take requests and never answer.</param>
    public ScriptedHttpServer(byte[]? answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The head of the last request taken: its request line and headers.</summary>
    public string LastHead { get; private set; } = "";

    public static ScriptedHttpServer Answering(int status, string contentType, string body) =>
        new(Encoding.UTF8.GetBytes($"HTTP/1.1 {status} Scripted\r\nContent-Type: {contentType}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"));

    /// <summary>An address on this computer where nothing listens: the server is down.</summary>
    public static Uri ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            LastHead = head.ToString();
            Interlocked.Increment(ref _requests);
            if (_answer is null)
            {
                lock (_held) _held.Add(client);
                return;
            }
            await stream.WriteAsync(_answer, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
            await Task.Delay(100, _stop.Token);
        }
        catch (Exception) { }
        if (_answer is not null) client.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var client in _held) client.Dispose();
    }
}
