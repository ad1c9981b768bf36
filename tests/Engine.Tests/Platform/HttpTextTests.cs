/*
 * Tests HttpText against a real server on the loopback address, so timeouts, dropped connections,
 * redirects and size limits pass through actual sockets. Each test has its own server and client,
 * and Dispose ends both. The path of a request picks the server's behaviour in HandleAsync, and
 * Served shows which paths arrived. Failures come back as a result with an outcome and an error
 * text, while a cancellation by the caller is thrown.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Quorvel.Engine.Tests.Platform;

public sealed class HttpTextTests : IDisposable
{
    /// <summary>
    /// Sent along so that the tests can check that no error text repeats the query.
    /// </summary>
    private const string SecretQuery = "?key=sekrit-query-value&id=7";
    private readonly LocalHttpServer _server = new();
    private readonly HttpText _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// An HTTP error keeps its status and its body, even an empty one. A network error has status 0
    /// and null text, since no full answer came.
    /// </summary>
    [Theory]
    [InlineData("/ok", HttpOutcome.Success, 200, "hello ✓")]
    [InlineData("/missing", HttpOutcome.HttpError, 404, "no such file")]
    [InlineData("/fail", HttpOutcome.HttpError, 500, "")]
    [InlineData("/slow", HttpOutcome.NetworkError, 0, null)]
    [InlineData("/reset", HttpOutcome.NetworkError, 0, null)]
    [InlineData("refused", HttpOutcome.NetworkError, 0, null)]
    public async Task Downloads_tell_success_from_http_errors_from_network_errors(string path, HttpOutcome outcome, int status, string? text)
    {
        // "refused" is not a path: it selects a port where nothing listens, so the connection
        // itself fails.
        var address = path == "refused" ? new Uri($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/x{SecretQuery}") : _server.Url(path + SecretQuery);

        // The short limit keeps the case that never answers quick; the others get 5 s so that a
        // busy machine does not turn them into timeouts.
        var result = await _http.GetTextAsync(address, TimeSpan.FromMilliseconds(path == "/slow" ? 300 : 5000));

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(status, result.StatusCode);
        Assert.Equal(text, result.Text);
        Assert.Equal(outcome == HttpOutcome.Success, result.Error is null);
        Assert.DoesNotContain("sekrit", result.Error ?? "");
        if (path == "/slow")
        {
            Assert.Contains("timed out", result.Error);
        }
        else if (path == "refused")
        {
            Assert.Contains("refused", result.Error);
        }
    }

    [Fact]
    public async Task A_cancellation_by_the_caller_is_not_reported_as_a_network_error()
    {
        // Fires long before the 10 s timeout, so the exception can only come from the caller's
        // token.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _http.GetTextAsync(_server.Url("/slow"), TimeSpan.FromSeconds(10), cancel.Token));
    }

    [Theory]
    [InlineData("/redirect-here", true, HttpOutcome.Success)]
    [InlineData("/redirect-here", false, HttpOutcome.HttpError)]
    [InlineData("/redirect-away", true, HttpOutcome.HttpError)]
    [InlineData("/redirect-loop", true, HttpOutcome.HttpError)]
    public async Task A_redirect_is_followed_only_where_the_callers_rule_allows(string path, bool withRule, HttpOutcome outcome)
    {
        var asked = new List<Uri>();
        var options = new HttpTextOptions
        {
            Timeout = TimeSpan.FromSeconds(5),
            FollowRedirect = withRule ? target => { asked.Add(target); return target.Host == "127.0.0.1"; } : null,
        };

        var result = await _http.GetTextAsync(_server.Url(path + SecretQuery), options);

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(outcome == HttpOutcome.Success ? "hello \u2713" : null, result.Text);
        // The outcome alone would not show that the refused target was left uncontacted; the
        // server's record does.
        Assert.DoesNotContain(_server.Served, p => p == "/away");
        if (outcome != HttpOutcome.Success)
        {
            Assert.Contains("is not followed", result.Error);
            Assert.DoesNotContain("sekrit", result.Error);
        }

        if (path == "/redirect-loop")
        {
            // Each allowed hop asks the rule once, and the limit ends the loop without a further
            // question.
            Assert.Equal(HttpTextOptions.MaxRedirects, asked.Count);
        }
    }

    /// <summary>
    /// "/big" states its length and "/endless" does not, so checking the stated length alone would
    /// not pass both.
    /// </summary>
    [Theory]
    [InlineData("/big")]
    [InlineData("/endless")]
    public async Task An_answer_over_the_cap_is_a_clear_failure_and_is_not_read_to_its_end(string path)
    {
        // 256 × 1024 is the 262144 named in the error text; "/big" is eight times that.
        var options = new HttpTextOptions { Timeout = TimeSpan.FromSeconds(20), MaxBytes = 256 * 1024 };

        var result = await _http.GetTextAsync(_server.Url(path), options);

        Assert.Equal(HttpOutcome.TooLarge, result.Outcome);
        // The status had already arrived when the body proved too large, so it is kept while the
        // text is dropped.
        Assert.Equal(200, result.StatusCode);
        Assert.Null(result.Text);
        Assert.Contains("larger than 262144 bytes", result.Error);

        // The text has 7 characters but takes 9 bytes in UTF-8, because the check mark needs
        // three. An answer exactly at the cap still fits.
        var fits = await _http.GetTextAsync(_server.Url("/ok"), options with { MaxBytes = 9 });
        Assert.Equal(HttpOutcome.Success, fits.Outcome);
    }

    [Fact]
    public void The_result_comes_back_on_the_thread_that_awaited_it()
    {
        // The two ids start out different, so they cannot match unless both were set.
        int mainThread = 0, resumedOn = -1;
        HttpTextResult? result = null;
        var thread = new Thread(() =>
        {
            var context = new PumpedContext();
            // Must come before Run, since await captures the context current at that moment and
            // posts the rest of the method to it.
            SynchronizationContext.SetSynchronizationContext(context);
            mainThread = Environment.CurrentManagedThreadId;
            var task = Run();
            // Runs the posted continuation here. Blocking on the task instead would hang, because
            // this thread is the one that has to finish it.
            context.PumpUntil(task);
        });

        async Task Run()
        {
            result = await _http.GetTextAsync(_server.Url("/ok"));
            resumedOn = Environment.CurrentManagedThreadId;
        }

        thread.Start();
        // The limit turns a hang into a failed test, and joining makes the thread's results ready
        // to read.
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal(HttpOutcome.Success, result?.Outcome);
        Assert.Equal(mainThread, resumedOn);
    }

    /// <summary>A main-thread stand-in: work posted to it runs on the thread that pumps it.</summary>
    private sealed class PumpedContext : SynchronizationContext
    {
        /// <summary>
        /// Posts can come from other threads while the pumping thread takes items, so the queue
        /// must be thread-safe.
        /// </summary>
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        public void PumpUntil(Task task)
        {
            while (!task.IsCompleted)
            {
                // Waits 20 ms at most, so the loop looks at the task again even when nothing is
                // posted.
                if (_queue.TryTake(out var item, 20))
                {
                    item.Callback(item.State);
                }
            }
        }
    }
}

/// <summary>
/// A small HTTP server on 127.0.0.1 for tests: "/ok" answers 200, "/missing" 404, "/fail" 500, "/slow" never
/// answers, "/reset" drops the connection; "/redirect-here" redirects to "/ok", "/redirect-away" to the same
/// server under the name "localhost", "/redirect-loop" to itself; "/big" answers 2 MB with its length stated,
/// "/endless" streams without a length until the client lets go. The query is ignored.
/// </summary>
internal sealed class LocalHttpServer : LoopbackHttpServer
{
    public Uri Url(string pathAndQuery) => new($"http://127.0.0.1:{Port}{pathAndQuery}");

    /// <summary>The paths asked for, in order.</summary>
    public ConcurrentQueue<string> Served { get; } = new();

    protected override async Task HandleAsync(Exchange exchange)
    {
        // Recorded before any answer, so requests that are dropped or left waiting are listed too.
        Served.Enqueue(exchange.Path);
        switch (exchange.Path)
        {
            case "/redirect-here":
                await RedirectAsync(exchange, "/ok?from=here");
                break;
            case "/redirect-away":
                // Same machine and port, but another host name, which is what the caller's rule
                // compares.
                await RedirectAsync(exchange, $"http://localhost:{Port}/away");
                break;
            case "/redirect-loop":
                await RedirectAsync(exchange, "/redirect-loop");
                break;
            // Reached only when a client follows "/redirect-away".
            case "/away":
                await RespondAsync(exchange, "200 OK", "from another host");
                break;
            case "/big":
                await RespondAsync(exchange, "200 OK", new string('x', 2 * 1024 * 1024));
                break;
            case "/endless":
                await StreamEndlesslyAsync(exchange);
                break;
            case "/ok":
                await RespondAsync(exchange, "200 OK", "hello \u2713");
                break;
            case "/missing":
                await RespondAsync(exchange, "404 Not Found", "no such file");
                break;
            case "/fail":
                await RespondAsync(exchange, "500 Internal Server Error", "");
                break;
            case "/slow":
                await NeverAnswerAsync();
                break;
            case "/reset":
                DropConnection(exchange);
                break;
        }
    }

    private async Task RedirectAsync(Exchange exchange, string location)
    {
        // The zero length tells the client that no body follows the blank line.
        var head = $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        await exchange.Stream.WriteAsync(Encoding.ASCII.GetBytes(head), Stopping);
    }

    // No length and no end: only the client closing the connection stops it (or 64 MB, so a broken test ends).
    private async Task StreamEndlesslyAsync(Exchange exchange)
    {
        // With no length given, the body ends only when the connection closes, so the client
        // cannot know its size in advance.
        await exchange.Stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), Stopping);
        var chunk = Encoding.ASCII.GetBytes(new string('y', 64 * 1024));
        // 1024 chunks of 64 KB make the 64 MB. Once the client has closed the connection a write
        // fails, and that exception leaves the loop early.
        for (var i = 0; i < 1024; i++)
        {
            await exchange.Stream.WriteAsync(chunk, Stopping);
        }
    }
}
