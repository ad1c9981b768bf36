using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Quorvel.Game.Tests.Kit;

/// <summary>
/// A small stand-in of the cloud-drive service on 127.0.0.1 for tests. "GET /drive/v3/files?q='folder'+in+parents
/// &amp;key=...&amp;pageToken=..." lists a folder, a page at a time; "GET /uc?export=download&amp;id=..." answers a
/// file's text. A folder or a file can instead answer 500, never answer, drop the connection or send a broken
/// document. Every request is recorded with its decoded query.
/// </summary>
public sealed class LocalCloud : IDisposable
{
    public const string Key = "test-drive-key-0123456789abcdefghijklmn";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, List<List<(string Name, string Id)>>> _folders = new();
    private readonly ConcurrentDictionary<string, string> _files = new();
    private readonly ConcurrentDictionary<string, Fault> _faults = new();

    public LocalCloud()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public enum Fault
    {
        ServerError,
        NeverAnswers,
        DropsConnection,
        BrokenDocument,
    }

    public Uri Host => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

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

    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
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
                var query = ParseQuery(question < 0 ? "" : target[(question + 1)..]);
                Requests.Enqueue(new Request(path, query, target));

                if (path == "/drive/v3/files")
                {
                    await ListAsync(client, stream, query);
                }
                else if (path == "/uc" && query.TryGetValue("id", out var id) && query.GetValueOrDefault("export") == "download")
                {
                    await DownloadAsync(client, stream, id);
                }
                else
                {
                    await RespondAsync(stream, "404 Not Found", "no such address");
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task ListAsync(TcpClient client, Stream stream, IReadOnlyDictionary<string, string> query)
    {
        if (query.GetValueOrDefault("key") != Key)
        {
            await RespondAsync(stream, "403 Forbidden", "{\"error\":\"bad key\"}");
            return;
        }

        var q = query.GetValueOrDefault("q") ?? "";
        const string suffix = "' in parents";
        if (!q.StartsWith('\'') || !q.EndsWith(suffix, StringComparison.Ordinal))
        {
            await RespondAsync(stream, "400 Bad Request", "{\"error\":\"bad query\"}");
            return;
        }

        var folderId = q[1..^suffix.Length].Replace("\\'", "'", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
        if (await FaultAsync(client, stream, folderId))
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

        await RespondAsync(stream, "200 OK", page.ToString());
    }

    private async Task DownloadAsync(TcpClient client, Stream stream, string id)
    {
        if (await FaultAsync(client, stream, id))
        {
            return;
        }

        if (_files.TryGetValue(id, out var text))
        {
            await RespondAsync(stream, "200 OK", text);
        }
        else
        {
            await RespondAsync(stream, "404 Not Found", "no such file");
        }
    }

    private async Task<bool> FaultAsync(TcpClient client, Stream stream, string id)
    {
        if (!_faults.TryGetValue(id, out var fault))
        {
            return false;
        }

        switch (fault)
        {
            case Fault.ServerError:
                await RespondAsync(stream, "500 Internal Server Error", "backend error");
                break;
            case Fault.NeverAnswers:
                await Task.Delay(Timeout.Infinite, _stop.Token);
                break;
            case Fault.DropsConnection:
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                break;
            case Fault.BrokenDocument:
                await RespondAsync(stream, "200 OK", "{\"files\": [ {\"id\": \"x\"");
                break;
        }

        return true;
    }

    private async Task RespondAsync(Stream stream, string status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.WriteAsync(bytes, _stop.Token);
        await stream.FlushAsync(_stop.Token);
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
