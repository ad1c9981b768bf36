using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>One file of a cloud-drive folder listing.</summary>
public sealed record CloudFile(string Name, string Id);

/// <summary>The outcome of a folder listing: the files accepted by the caller, or the error that ended it.</summary>
public sealed record CloudListing(bool Ok, IReadOnlyList<CloudFile> Files, string? Error)
{
    public static CloudListing Failed(string error) => new(false, [], error);
}

/// <summary>
/// The cloud-drive folder the level store reads: a listing of a folder ("drive/v3/files" with the folder query,
/// the API key and page tokens) and direct downloads ("uc?export=download&amp;id=" + file id). The service's
/// addresses, the key, the request time-out and the page cap are settings; with no listing host or no key the
/// drive is off and every request fails at once, without touching the network.
/// Values put into addresses are escaped, error texts never hold a query, and the key is masked in every log line.
/// Every answer is read with a size cap of its kind (a listing page, a level, the versions file), and a redirect
/// is followed only to the host its request was made to, checked as the first address was.
/// </summary>
public sealed class CloudDrive
{
    public const string ListHostSetting = "CloudDrive.ListHost";
    public const string DownloadHostSetting = "CloudDrive.DownloadHost";
    public const string ApiKeySetting = "QuorvelGoogleAPIKey";
    public const string TimeoutSetting = "CloudDrive.TimeoutSeconds";
    public const string MaxPagesSetting = "CloudDrive.MaxPages";

    public const string ListPath = "drive/v3/files";
    public const string DownloadPath = "uc";

    /// <summary>The largest listing page read; a page of a hundred files is a few kilobytes.</summary>
    public const long ListingMaxBytes = 2L * 1024 * 1024;

    /// <summary>The largest level (or features) document downloaded; a level is a few kilobytes.</summary>
    public const long LevelMaxBytes = 1024L * 1024;

    /// <summary>The largest versions file downloaded: some hundred bytes a level.</summary>
    public const long VersionsMaxBytes = 2L * 1024 * 1024;

    private readonly IHttpText _http;
    private readonly string _apiKey;

    public CloudDrive(IHttpText http, Settings settings)
    {
        _http = http;
        _apiKey = settings.GetString(ApiKeySetting).Trim();
        Log.AddSecret(_apiKey);
        ListHost = HostOf(settings.GetString(ListHostSetting));
        DownloadHost = HostOf(settings.GetString(DownloadHostSetting)) ?? ListHost;
        Timeout = TimeSpan.FromSeconds(Math.Clamp(settings.GetDouble(TimeoutSetting, 20), 1, 300));
        MaxPages = Math.Clamp(settings.GetInt(MaxPagesSetting, 20), 1, 1000);
    }

    public Uri? ListHost { get; }

    public Uri? DownloadHost { get; }

    public TimeSpan Timeout { get; }

    public int MaxPages { get; }

    public bool CanList => ListHost is not null && _apiKey.Length > 0;

    public bool CanDownload => DownloadHost is not null;

    /// <summary>The address of one listing page; the folder id and the page token are escaped.</summary>
    public Uri ListAddress(string folderId, string pageToken)
    {
        var query = new StringBuilder("q='")
            .Append(Uri.EscapeDataString(QuoteForQuery(folderId)))
            .Append("'+in+parents&key=")
            .Append(Uri.EscapeDataString(_apiKey));
        if (!string.IsNullOrEmpty(pageToken))
        {
            query.Append("&pageToken=").Append(Uri.EscapeDataString(pageToken));
        }

        return new Uri(ListHost!, ListPath + "?" + query);
    }

    /// <summary>
    /// A listing address as it may be logged: the value of its "key" parameter is shown as "***". The mask is put
    /// into the raw address, parameter by parameter, so no way of writing the key gets past it.
    /// </summary>
    public string Shown(Uri address)
    {
        var raw = address.OriginalString;
        var question = raw.IndexOf('?');
        if (question < 0)
        {
            return Log.Redact(raw);
        }

        var fragment = raw.IndexOf('#', question);
        var query = fragment < 0 ? raw[(question + 1)..] : raw[(question + 1)..fragment];
        var parts = query.Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var equals = parts[i].IndexOf('=');
            var name = equals < 0 ? parts[i] : parts[i][..equals];
            if (string.Equals(Uri.UnescapeDataString(name), "key", StringComparison.OrdinalIgnoreCase))
            {
                parts[i] = name + "=***";
            }
        }

        return Log.Redact(raw[..(question + 1)] + string.Join('&', parts) + (fragment < 0 ? "" : raw[fragment..]));
    }

    public Uri DownloadAddress(string fileId) => new(DownloadHost!, DownloadPath + "?export=download&id=" + Uri.EscapeDataString(fileId));

    /// <summary>
    /// An address read from a downloaded document may be fetched only when it is https (or the scheme of the
    /// configured download host) to the configured download host itself.
    /// </summary>
    public bool TryTrustedAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (DownloadHost is null || !Uri.TryCreate(address, UriKind.Absolute, out var parsed) || !IsOnHost(parsed, DownloadHost))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>An address on a configured host: https (or the host's own scheme), that host and port, no user part.</summary>
    public static bool IsOnHost(Uri address, Uri host) =>
        address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == host.Scheme)
        && string.Equals(address.Host, host.Host, StringComparison.OrdinalIgnoreCase)
        && address.Port == host.Port
        && string.IsNullOrEmpty(address.UserInfo);

    private HttpTextOptions Options(Uri host, long maxBytes) => new()
    {
        Timeout = Timeout,
        MaxBytes = maxBytes,
        FollowRedirect = target => IsOnHost(target, host),
    };

    /// <summary>
    /// Lists a folder page by page. Each page's files go to <paramref name="onPage"/>, which answers whether to
    /// go on; the listing ends at the last page, at the page cap (with a warning), or at the first failed request or
    /// unreadable answer, which fails the listing.
    /// </summary>
    public async Task<CloudListing> ListAsync(string folderId, Func<IReadOnlyList<CloudFile>, bool>? onPage = null, Action<string>? logRequest = null, CancellationToken cancellation = default)
    {
        if (!CanList)
        {
            return CloudListing.Failed("no cloud-drive listing host or key is configured");
        }

        if (string.IsNullOrWhiteSpace(folderId))
        {
            return CloudListing.Failed("no folder is configured");
        }

        var files = new List<CloudFile>();
        var token = "";
        for (var page = 1; ; page++)
        {
            if (page > MaxPages)
            {
                Log.Warning($"The cloud-drive listing stopped after {MaxPages} pages.");
                return new CloudListing(true, files, null);
            }

            var address = ListAddress(folderId, token);
            logRequest?.Invoke(Shown(address));
            var result = await _http.GetTextAsync(address, Options(ListHost!, ListingMaxBytes), cancellation);
            if (!result.IsSuccess)
            {
                return CloudListing.Failed(Log.Redact(result.Error ?? "the listing request failed"));
            }

            if (!TryReadPage(result.Text, out var pageFiles, out token))
            {
                return CloudListing.Failed("the listing answer is not a JSON object with a \"files\" array");
            }

            files.AddRange(pageFiles);
            if (onPage is not null && !onPage(pageFiles))
            {
                return new CloudListing(true, files, null);
            }

            if (string.IsNullOrEmpty(token))
            {
                return new CloudListing(true, files, null);
            }
        }
    }

    /// <summary>Downloads one file's text by id, up to a size cap; a drive that is off answers with a network error at once.</summary>
    public Task<HttpTextResult> DownloadAsync(string fileId, long maxBytes = LevelMaxBytes, CancellationToken cancellation = default)
    {
        if (!CanDownload)
        {
            return System.Threading.Tasks.Task.FromResult(new HttpTextResult(HttpOutcome.NetworkError, 0, null, "no cloud-drive download host is configured"));
        }

        return _http.GetTextAsync(DownloadAddress(fileId ?? ""), Options(DownloadHost!, maxBytes), cancellation);
    }

    /// <summary>Downloads a level from an address that <see cref="TryTrustedAddress"/> accepted.</summary>
    public Task<HttpTextResult> DownloadAsync(Uri trusted, CancellationToken cancellation = default) =>
        _http.GetTextAsync(trusted, Options(DownloadHost!, LevelMaxBytes), cancellation);

    private static bool TryReadPage(string? text, out List<CloudFile> files, out string nextPageToken)
    {
        files = [];
        nextPageToken = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        JObject page;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 32 };
            page = JObject.Load(reader);
        }
        catch (JsonException)
        {
            return false;
        }

        if (page["files"] is not JArray list)
        {
            return false;
        }

        foreach (var entry in list)
        {
            if (entry is JObject file && file["id"] is JValue { Type: JTokenType.String } id && !string.IsNullOrEmpty((string?)id))
            {
                files.Add(new CloudFile(file["name"] is JValue { Type: JTokenType.String } name ? (string)name! : "", (string)id!));
            }
        }

        nextPageToken = page["nextPageToken"] is JValue { Type: JTokenType.String } next ? (string)next! : "";
        return true;
    }

    // Inside the listing query a folder id stands in single quotes; its own quotes and backslashes are escaped.
    private static string QuoteForQuery(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal);

    private static Uri? HostOf(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            return null;
        }

        if (!text.EndsWith('/'))
        {
            text += "/";
        }

        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && string.IsNullOrEmpty(uri.Query))
        {
            return uri;
        }

        Log.Warning($"The cloud-drive address setting \"{text}\" is not an http or https address; the drive is off.");
        return null;
    }
}
