using System.Collections.Concurrent;

namespace Quorvel.Engine.Tests.Platform;

public sealed class HttpTextTests : IDisposable
{
    private const string SecretQuery = "?key=sekrit-query-value&id=7";
    private readonly LocalHttpServer _server = new();
    private readonly HttpText _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData("/ok", HttpOutcome.Success, 200, "hello ✓")]
    [InlineData("/missing", HttpOutcome.HttpError, 404, "no such file")]
    [InlineData("/fail", HttpOutcome.HttpError, 500, "")]
    [InlineData("/slow", HttpOutcome.NetworkError, 0, null)]
    [InlineData("/reset", HttpOutcome.NetworkError, 0, null)]
    [InlineData("refused", HttpOutcome.NetworkError, 0, null)]
    public async Task Downloads_tell_success_from_http_errors_from_network_errors(string path, HttpOutcome outcome, int status, string? text)
    {
        var address = path == "refused" ? new Uri($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/x{SecretQuery}") : _server.Url(path + SecretQuery);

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
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _http.GetTextAsync(_server.Url("/slow"), TimeSpan.FromSeconds(10), cancel.Token));
    }

    [Fact]
    public void The_result_comes_back_on_the_thread_that_awaited_it()
    {
        int mainThread = 0, resumedOn = -1;
        HttpTextResult? result = null;
        var thread = new Thread(() =>
        {
            var context = new PumpedContext();
            SynchronizationContext.SetSynchronizationContext(context);
            mainThread = Environment.CurrentManagedThreadId;
            var task = Run();
            context.PumpUntil(task);
        });

        async Task Run()
        {
            result = await _http.GetTextAsync(_server.Url("/ok"));
            resumedOn = Environment.CurrentManagedThreadId;
        }

        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal(HttpOutcome.Success, result?.Outcome);
        Assert.Equal(mainThread, resumedOn);
    }

    /// <summary>A main-thread stand-in: work posted to it runs on the thread that pumps it.</summary>
    private sealed class PumpedContext : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        public void PumpUntil(Task task)
        {
            while (!task.IsCompleted)
            {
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
/// answers, "/reset" drops the connection. The query is ignored.
/// </summary>
internal sealed class LocalHttpServer : LoopbackHttpServer
{
    public Uri Url(string pathAndQuery) => new($"http://127.0.0.1:{Port}{pathAndQuery}");

    protected override async Task HandleAsync(Exchange exchange)
    {
        switch (exchange.Path)
        {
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
}
