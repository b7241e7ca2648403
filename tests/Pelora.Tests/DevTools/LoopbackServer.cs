/*
 * Answers HTTP requests over a raw TCP listener, so that a test can meet a fixed reply, a silent
 * connection or a refused one. The constructor starts listening and launches Serve without
 * awaiting it; Serve accepts clients until the stop token is cancelled and hands each to its own
 * Answer task. Accepted clients go into a list shared under a lock, because their connections are
 * kept until Dispose closes them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelora.Tests.DevTools;

/// <summary>A real HTTP server on 127.0.0.1 that gives every request the same answer, or never answers at all.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back from the started listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];

    /// <summary>The status line and body of the answer; null status keeps the connection open and silent.</summary>
    public LoopbackServer(int? status, string body = "", string reason = "")
    {
        _listener.Start();
        _ = Serve(status, reason, body);
    }

    public string Url(string path = "/sheet") => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>An address on loopback where nothing listens, so a connection is refused.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/sheet";
    }

    private async Task Serve(int? status, string reason, string body)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients) _clients.Add(client);
                // Not awaited, so a client held in silence does not keep the next one from being
                // accepted.
                _ = Answer(client, status, reason, body);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    private async Task Answer(TcpClient client, int? status, string reason, string body)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var request = new StringBuilder();
            // The headers may arrive in several reads, so the text is gathered until the blank
            // line that ends them.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            if (status is null)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            // The length is counted in encoded bytes, not characters: "é" is one character but two
            // bytes.
            var bytes = Encoding.UTF8.GetBytes(body);
            var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept, reads and silent waits before their sockets
        // are closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
        _stop.Dispose();
    }
}
