using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Quorvel.Engine;

public enum HttpOutcome
{
    /// <summary>A 2xx answer; the text is its body.</summary>
    Success,

    /// <summary>No answer: refused connection, unknown host, time-out, connection reset.</summary>
    NetworkError,

    /// <summary>The server answered with a status outside 2xx; the text is its body when it had one.</summary>
    HttpError,
}

/// <summary>
/// The result of a text download. <see cref="StatusCode"/> is 0 for a network error. <see cref="Error"/> is null
/// on success; it never holds the query part of the address nor any registered secret.
/// </summary>
public sealed record HttpTextResult(HttpOutcome Outcome, int StatusCode, string? Text, string? Error)
{
    public bool IsSuccess => Outcome == HttpOutcome.Success;
}

/// <summary>Downloads texts. Await the result on the main thread and it comes back on the main thread.</summary>
public interface IHttpText
{
    /// <summary>
    /// GETs the address and reads the body as text within <paramref name="timeout"/> (the service's default
    /// when null). Failures come back as a result, never as an exception; only a cancellation through
    /// <paramref name="cancellationToken"/> throws <see cref="OperationCanceledException"/>.
    /// </summary>
    Task<HttpTextResult> GetTextAsync(Uri address, TimeSpan? timeout = null, CancellationToken cancellationToken = default);
}

/// <summary>The real downloader over one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpText : IHttpText, IDisposable
{
    public static readonly TimeSpan StandardTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client;

    public HttpText(TimeSpan? defaultTimeout = null)
        : this(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = Timeout.InfiniteTimeSpan,
            AutomaticDecompression = DecompressionMethods.All,
        }, defaultTimeout)
    {
    }

    internal HttpText(HttpMessageHandler handler, TimeSpan? defaultTimeout)
    {
        DefaultTimeout = defaultTimeout ?? StandardTimeout;
        // Each request has its own time-out below; the client's own would throw a different exception.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public TimeSpan DefaultTimeout { get; }

    public async Task<HttpTextResult> GetTextAsync(Uri address, TimeSpan? timeout = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("Only absolute http and https addresses can be downloaded.", nameof(address));
        }

        var limit = timeout ?? DefaultTimeout;
        var shown = ShownAddress(address);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(limit);

        HttpTextResult result;
        try
        {
            // The inner awaits need not come back to the main thread; the caller's await does.
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            result = response.IsSuccessStatusCode
                ? new HttpTextResult(HttpOutcome.Success, status, text, null)
                : new HttpTextResult(HttpOutcome.HttpError, status, text,
                    Log.Redact($"HTTP {status.ToString(CultureInfo.InvariantCulture)} {response.ReasonPhrase} from {shown}"));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            result = NetworkError($"timed out after {limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s", shown);
        }
        catch (HttpRequestException ex)
        {
            result = NetworkError(Describe(ex), shown);
        }
        catch (IOException ex)
        {
            result = NetworkError(ex.Message, shown);
        }

        if (!result.IsSuccess)
        {
            Log.Debug($"Download failed: {result.Error}");
        }

        return result;
    }

    public void Dispose() => _client.Dispose();

    private static HttpTextResult NetworkError(string reason, string shown) =>
        new(HttpOutcome.NetworkError, 0, null, Log.Redact($"Network error ({reason}) for {shown}"));

    private static string Describe(HttpRequestException ex)
    {
        var socket = FindInner<SocketException>(ex);
        return ex.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "unknown host",
            HttpRequestError.ConnectionError when socket?.SocketErrorCode == SocketError.ConnectionRefused => "connection refused",
            HttpRequestError.ConnectionError => "cannot connect",
            HttpRequestError.ResponseEnded => "connection closed before the answer ended",
            _ => socket?.SocketErrorCode == SocketError.ConnectionReset ? "connection reset" : ex.Message,
        };
    }

    private static T? FindInner<T>(Exception? ex)
        where T : Exception
    {
        for (; ex is not null; ex = ex.InnerException)
        {
            if (ex is T found)
            {
                return found;
            }
        }

        return null;
    }

    // Error texts show where a request went, never its query (which can hold keys and tokens).
    private static string ShownAddress(Uri address) => address.GetLeftPart(UriPartial.Path);
}
