using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Shared;

/// <summary>
/// The base of the tests' small HTTP servers on 127.0.0.1: it accepts connections, reads each request line,
/// and hands the request to <see cref="HandleAsync"/>, which answers, never answers or drops the connection.
/// </summary>
public abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    protected LoopbackHttpServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>A port on which nothing listens, so a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>One request: its connection and stream, its target ("/path?query") and the path alone.</summary>
    protected sealed record Exchange(TcpClient Client, Stream Stream, string Target, string Path, string Query);

    protected CancellationToken Stopping => _stop.Token;

    protected abstract Task HandleAsync(Exchange exchange);

    protected async Task RespondAsync(Exchange exchange, string status, string body, string contentType = "text/plain")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {contentType}; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await exchange.Stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await exchange.Stream.WriteAsync(bytes, _stop.Token);
        await exchange.Stream.FlushAsync(_stop.Token);
    }

    /// <summary>Holds the request without an answer until the server stops.</summary>
    protected Task NeverAnswerAsync() => Task.Delay(Timeout.Infinite, _stop.Token);

    /// <summary>Cuts the connection with a reset.</summary>
    protected static void DropConnection(Exchange exchange)
    {
        exchange.Client.Client.LingerState = new LingerOption(true, 0);
        exchange.Client.Client.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        GC.SuppressFinalize(this);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync(_stop.Token) ?? "";
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                var target = requestLine.Split(' ') is [_, var t, ..] ? t : "/";
                var question = target.IndexOf('?');
                var path = question < 0 ? target : target[..question];
                var query = question < 0 ? "" : target[(question + 1)..];
                await HandleAsync(new Exchange(client, stream, target, path, query));
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
