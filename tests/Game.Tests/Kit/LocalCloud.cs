using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace Quorvel.Game.Tests.Kit;

/// <summary>
/// A small stand-in of the cloud-drive service on 127.0.0.1 for tests. "GET /drive/v3/files?q='folder'+in+parents
/// &amp;key=...&amp;pageToken=..." lists a folder, a page at a time; "GET /uc?export=download&amp;id=..." answers a
/// file's text. A folder or a file can instead answer 500, never answer, drop the connection, send a broken
/// document, send a huge answer, or redirect to the same address on this host or under another host name
/// ("localhost"). Every request is recorded with its decoded query.
/// </summary>
public sealed class LocalCloud : LoopbackHttpServer
{
    public const string Key = "test-drive-key-0123456789abcdefghijklmn";

    private const string Json = "application/json";

    private readonly ConcurrentDictionary<string, List<List<(string Name, string Id)>>> _folders = new();
    private readonly ConcurrentDictionary<string, string> _files = new();
    private readonly ConcurrentDictionary<string, Fault> _faults = new();

    public enum Fault
    {
        ServerError,
        NeverAnswers,
        DropsConnection,
        BrokenDocument,
        Huge,
        RedirectsHere,
        RedirectsAway,
    }

    /// <summary>The size of a huge answer, far above any cap of the game.</summary>
    public const int HugeBytes = 8 * 1024 * 1024;

    /// <summary>The mark a redirected request carries in its query ("via=redirect"), so it is told from the first.</summary>
    public const string RedirectedMark = "via";

    public Uri Host => new($"http://127.0.0.1:{Port}/");

    public ConcurrentQueue<Request> Requests { get; } = new();

    public sealed record Request(string Path, IReadOnlyDictionary<string, string> Query, string RawTarget);

    /// <summary>The settings of a game that uses this service, with the given folder and file settings added.</summary>
    public Dictionary<string, object?> Settings(params (string Key, object? Value)[] more)
    {
        var settings = new Dictionary<string, object?>
        {
            ["CloudDrive.ListHost"] = Host.ToString(),
            ["CloudDrive.DownloadHost"] = Host.ToString(),
            ["QuorvelGoogleAPIKey"] = Key,
            ["CloudDrive.TimeoutSeconds"] = 1,
        };
        foreach (var (key, value) in more)
        {
            settings[key] = value;
        }

        return settings;
    }

    /// <summary>A folder of one or more pages of (name, id) files.</summary>
    public void Folder(string folderId, params (string Name, string Id)[][] pages) => _folders[folderId] = pages.Select(p => p.ToList()).ToList();

    public void File(string id, string text) => _files[id] = text;

    public void Fail(string folderOrFileId, Fault fault) => _faults[folderOrFileId] = fault;

    protected override async Task HandleAsync(Exchange exchange)
    {
        var path = exchange.Path;
        var query = ParseQuery(exchange.Query);
        Requests.Enqueue(new Request(path, query, exchange.Target));

        if (path == "/drive/v3/files")
        {
            await ListAsync(exchange, query);
        }
        else if (path == "/uc" && query.TryGetValue("id", out var id) && query.GetValueOrDefault("export") == "download")
        {
            await DownloadAsync(exchange, id);
        }
        else
        {
            await RespondAsync(exchange, "404 Not Found", "no such address", Json);
        }
    }

    private async Task ListAsync(Exchange exchange, IReadOnlyDictionary<string, string> query)
    {
        if (query.GetValueOrDefault("key") != Key)
        {
            await RespondAsync(exchange, "403 Forbidden", "{\"error\":\"bad key\"}", Json);
            return;
        }

        var q = query.GetValueOrDefault("q") ?? "";
        const string suffix = "' in parents";
        if (!q.StartsWith('\'') || !q.EndsWith(suffix, StringComparison.Ordinal))
        {
            await RespondAsync(exchange, "400 Bad Request", "{\"error\":\"bad query\"}", Json);
            return;
        }

        var folderId = q[1..^suffix.Length].Replace("\\'", "'", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
        if (await FaultAsync(exchange, folderId))
        {
            return;
        }

        var pages = _folders.GetValueOrDefault(folderId) ?? [[]];
        var token = query.GetValueOrDefault("pageToken") ?? "";
        var index = token.Length == 0 ? 0 : int.Parse(token.Split('|')[1], System.Globalization.CultureInfo.InvariantCulture);
        var files = new JArray(pages[index].Select(f => new JObject { ["kind"] = "drive#file", ["id"] = f.Id, ["name"] = f.Name, ["mimeType"] = "application/json" }));
        var page = new JObject { ["kind"] = "drive#fileList", ["files"] = files };
        if (index + 1 < pages.Count)
        {
            // A token with characters that must be escaped in an address.
            page["nextPageToken"] = $"p&=/+ |{index + 1}";
        }

        await RespondAsync(exchange, "200 OK", page.ToString(), Json);
    }

    private async Task DownloadAsync(Exchange exchange, string id)
    {
        if (await FaultAsync(exchange, id))
        {
            return;
        }

        if (_files.TryGetValue(id, out var text))
        {
            await RespondAsync(exchange, "200 OK", text, Json);
        }
        else
        {
            await RespondAsync(exchange, "404 Not Found", "no such file", Json);
        }
    }

    private async Task<bool> FaultAsync(Exchange exchange, string id)
    {
        if (!_faults.TryGetValue(id, out var fault) || exchange.Query.Contains(RedirectedMark + "=", StringComparison.Ordinal))
        {
            return false;
        }

        switch (fault)
        {
            case Fault.ServerError:
                await RespondAsync(exchange, "500 Internal Server Error", "backend error", Json);
                break;
            case Fault.NeverAnswers:
                await NeverAnswerAsync();
                break;
            case Fault.DropsConnection:
                DropConnection(exchange);
                break;
            case Fault.BrokenDocument:
                await RespondAsync(exchange, "200 OK", "{\"files\": [ {\"id\": \"x\"", Json);
                break;
            case Fault.Huge:
                await RespondAsync(exchange, "200 OK", "{\"files\": [], \"pad\": \"" + new string('x', HugeBytes) + "\"}", Json);
                break;
            case Fault.RedirectsHere:
            case Fault.RedirectsAway:
                var host = fault == Fault.RedirectsHere ? "127.0.0.1" : "localhost";
                var location = $"http://{host}:{Port}{exchange.Target}&{RedirectedMark}=redirect";
                var head = $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await exchange.Stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head), Stopping);
                break;
        }

        return true;
    }

    private static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = part.IndexOf('=');
            var name = Uri.UnescapeDataString((equals < 0 ? part : part[..equals]).Replace('+', ' '));
            var value = equals < 0 ? "" : Uri.UnescapeDataString(part[(equals + 1)..].Replace('+', ' '));
            result[name] = value;
        }

        return result;
    }
}
