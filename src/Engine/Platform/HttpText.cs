using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Engine;

public enum HttpOutcome
{
    /// <summary>A 2xx answer; the text is its body.</summary>
    Success,

    /// <summary>No answer: refused connection, unknown host, time-out, connection reset.</summary>
    NetworkError,

    /// <summary>The server answered with a status outside 2xx (or a redirect that is not followed); the text is its body when it had one.</summary>
    HttpError,

    /// <summary>The answer was larger than the request's cap; it was not read to its end and there is no text.</summary>
    TooLarge,
}

/// <summary>What one download may take: its time-out, the largest answer, and the redirects it follows.</summary>
public sealed record HttpTextOptions
{
    /// <summary>The cap of an answer when the caller names none.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>The most redirects one download follows.</summary>
    public const int MaxRedirects = 5;

    /// <summary>The time-out of the whole download; the service's default when null.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>The largest answer body in bytes (as decoded from the wire); a larger one is a <see cref="HttpOutcome.TooLarge"/> failure.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>
    /// Whether a redirect to an address is followed; it is asked for every hop, as the first address was
    /// checked by the caller. Null follows no redirect: a redirect answer is then a failure.
    /// </summary>
    public Func<Uri, bool>? FollowRedirect { get; init; }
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
    /// GETs the address and reads the body as text within the options' time-out and size cap, following only
    /// the redirects the options allow. The answer is read and decoded off the main thread. Failures come back
    /// as a result, never as an exception; only a cancellation through <paramref name="cancellationToken"/>
    /// throws <see cref="OperationCanceledException"/>.
    /// </summary>
    Task<HttpTextResult> GetTextAsync(Uri address, HttpTextOptions options, CancellationToken cancellationToken = default);
}

public static class HttpTextExtensions
{
    /// <summary>A download with a time-out, the default size cap and no redirects.</summary>
    public static Task<HttpTextResult> GetTextAsync(this IHttpText http, Uri address, TimeSpan? timeout = null, CancellationToken cancellationToken = default) =>
        http.GetTextAsync(address, new HttpTextOptions { Timeout = timeout }, cancellationToken);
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
            // Redirects are followed here, one hop at a time, each checked by the caller's rule.
            AllowAutoRedirect = false,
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

    public async Task<HttpTextResult> GetTextAsync(Uri address, HttpTextOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(options);
        if (!IsHttp(address))
        {
            throw new ArgumentException("Only absolute http and https addresses can be downloaded.", nameof(address));
        }

        var limit = options.Timeout ?? DefaultTimeout;
        var shown = ShownAddress(address);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(limit);

        HttpTextResult result;
        try
        {
            // The inner awaits need not come back to the main thread; the caller's await does.
            result = await DownloadAsync(address, options, timer.Token).ConfigureAwait(false);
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

    private async Task<HttpTextResult> DownloadAsync(Uri address, HttpTextOptions options, CancellationToken cancellation)
    {
        var current = address;
        for (var hop = 0; ; hop++)
        {
            using var response = await _client.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var shown = ShownAddress(current);
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var target = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (hop >= HttpTextOptions.MaxRedirects || !IsHttp(target) || options.FollowRedirect is not { } follow || !follow(target))
                {
                    return new HttpTextResult(HttpOutcome.HttpError, status, null,
                        Log.Redact($"HTTP {Number(status)} from {shown}: the redirect to {ShownAddress(target)} is not followed"));
                }

                current = target;
                continue;
            }

            var text = await ReadCappedAsync(response.Content, options.MaxBytes, cancellation).ConfigureAwait(false);
            if (text is null)
            {
                return new HttpTextResult(HttpOutcome.TooLarge, status, null,
                    Log.Redact($"The answer from {shown} is larger than {Number(options.MaxBytes)} bytes; it is refused"));
            }

            return response.IsSuccessStatusCode
                ? new HttpTextResult(HttpOutcome.Success, status, text, null)
                : new HttpTextResult(HttpOutcome.HttpError, status, text, Log.Redact($"HTTP {Number(status)} {response.ReasonPhrase} from {shown}"));
        }
    }

    /// <summary>The body as text, or null as soon as it proves larger than the cap (a stated length is believed at once).</summary>
    private static async Task<string?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength is { } stated && stated > maxBytes)
        {
            return null;
        }

        using var body = new MemoryStream();
        await using (var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false))
        {
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxBytes)
                {
                    return null;
                }

                body.Write(chunk, 0, read);
            }
        }

        body.Position = 0;
        using var reader = new StreamReader(body, EncodingOf(content) ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancellation).ConfigureAwait(false);
    }

    private static Encoding? EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset))
        {
            return null;
        }

        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static bool IsHttp(Uri address) => address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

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
