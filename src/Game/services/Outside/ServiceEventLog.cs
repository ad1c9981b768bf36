using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>
/// What the desktop's stand-ins for the outside services were told, one JSON object a line, appended to a file
/// in the player's data folder: {"time": ..., "service": ..., "event": ..., "values": {...}}. Nothing leaves the
/// machine. Text values pass the log's secret mask, so a key never reaches the file. A file that cannot be
/// written costs one warning and the game runs on.
/// </summary>
public sealed class ServiceEventLog
{
    private readonly Func<DateTime> _now;
    private bool _warned;

    public ServiceEventLog(string path, Func<DateTime>? now = null)
    {
        Path = path;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    public void Append(string service, string name, IEnumerable<KeyValuePair<string, object?>>? values = null)
    {
        var line = new JObject
        {
            ["time"] = StoredDate.Format(_now()),
            ["service"] = service,
            ["event"] = Log.Redact(name),
        };
        if (values is not null)
        {
            var body = new JObject();
            foreach (var (key, value) in values)
            {
                body[key] = value switch
                {
                    null => JValue.CreateNull(),
                    string text => Log.Redact(text),
                    _ => JToken.FromObject(value),
                };
            }

            line["values"] = body;
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.AppendAllText(Path, line.ToString(Formatting.None) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"The service event log {Path} cannot be written ({ex.Message}); events are not recorded.");
            }
        }
    }

    /// <summary>The objects of a log file in order; lines that are not JSON objects are skipped. None when there is no file.</summary>
    public static List<JObject> ReadAll(string path)
    {
        var result = new List<JObject>();
        if (!File.Exists(path))
        {
            return result;
        }

        foreach (var text in File.ReadAllLines(path))
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                continue;
            }

            try
            {
                result.Add(JObject.Parse(text));
            }
            catch (JsonException)
            {
            }
        }

        return result;
    }
}
