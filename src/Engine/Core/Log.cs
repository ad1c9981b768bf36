using System.Collections.Concurrent;
using System.Text;

namespace Quorvel.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of the log as a sink receives it; the text has already had secrets masked.</summary>
public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Text);

/// <summary>The kind of a message as the log hook hands it on.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,

    /// <summary>A caught exception: the message is its type and text, the stack trace comes apart.</summary>
    Exception = 3,
}

/// <summary>
/// A logged message as the log hook hands it on: the message, the stack trace (empty but for exceptions) and the
/// kind, each apart, secrets masked; <see cref="ThreadId"/> is the managed thread that logged it.
/// </summary>
public readonly record struct LogMessage(string Message, string StackTrace, LogType Type, int ThreadId);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The one log of the program. Lines go to every sink that is attached (console, file, test captures).
/// Values registered as secrets are masked in every line before any sink sees it.
/// </summary>
public static class Log
{
    private const string Mask = "***";
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    private static string[] _secrets = [];
    private static Action<LogMessage>[] _hooks = [];

    [ThreadStatic]
    private static bool _inHook;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>
    /// Adds a hook that hears every message logged from now on (whatever the minimum level), with its message,
    /// stack trace and kind apart. It runs on the thread that logged; a message logged by a hook itself is not
    /// handed to the hooks again, and a hook that throws is skipped.
    /// </summary>
    public static void AddHook(Action<LogMessage> hook)
    {
        lock (Gate)
        {
            _hooks = [.. _hooks, hook];
        }
    }

    public static void RemoveHook(Action<LogMessage> hook)
    {
        lock (Gate)
        {
            _hooks = _hooks.Where(h => h != hook).ToArray();
        }
    }

    /// <summary>Registers a value that must never reach a log line (keys, tokens). Empty values are ignored.</summary>
    public static void AddSecret(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        lock (Gate)
        {
            if (!_secrets.Contains(value))
            {
                // Longest first, so a secret that contains another is masked whole.
                _secrets = [.. _secrets.Append(value).OrderByDescending(s => s.Length)];
            }
        }
    }

    /// <summary>Masks every registered secret in a text: for error texts that may be shown or stored.</summary>
    public static string Redact(string text)
    {
        var secrets = _secrets;
        foreach (var secret in secrets)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, Mask, StringComparison.Ordinal);
            }
        }

        return text;
    }

    public static void Debug(string text) => Write(LogLevel.Debug, text);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception with its stack; <paramref name="where"/> names the hook or callback that threw.</summary>
    public static void Exception(Exception exception, string where)
    {
        WriteLine(LogLevel.Error, $"Exception in {where}: {exception}");
        Hand(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogType.Exception);
    }

    public static void Write(LogLevel level, string text)
    {
        WriteLine(level, text);
        Hand(text, "", level switch
        {
            LogLevel.Warning => LogType.Warning,
            LogLevel.Error => LogType.Error,
            _ => LogType.Log,
        });
    }

    private static void Hand(string message, string stackTrace, LogType type)
    {
        var hooks = _hooks;
        if (hooks.Length == 0 || _inHook)
        {
            return;
        }

        var handed = new LogMessage(Redact(message), Redact(stackTrace), type, Environment.CurrentManagedThreadId);
        _inHook = true;
        try
        {
            foreach (var hook in hooks)
            {
                try
                {
                    hook(handed);
                }
                catch
                {
                    // A broken hook must never take the game down with it.
                }
            }
        }
        finally
        {
            _inHook = false;
        }
    }

    private static void WriteLine(LogLevel level, string text)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var sinks = _sinks;
        if (sinks.Length == 0)
        {
            return;
        }

        var entry = new LogEntry(DateTime.UtcNow, level, Redact(text));
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch
            {
                // A broken sink must never take the game down with it.
            }
        }
    }

    /// <summary>Collects log lines until disposed; used by tests to look at what was logged.</summary>
    public static LogCapture Capture() => new();

    internal static string Format(in LogEntry entry)
    {
        var sb = new StringBuilder(entry.Text.Length + 32);
        sb.Append(entry.TimeUtc.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
        sb.Append(' ').Append(entry.Level switch
        {
            LogLevel.Debug => "DBG",
            LogLevel.Info => "INF",
            LogLevel.Warning => "WRN",
            _ => "ERR",
        });
        sb.Append(' ').Append(entry.Text);
        return sb.ToString();
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Lines => _entries.Select(e => e.Text);

    public bool Contains(string fragment) => _entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    public void Dispose() => Log.RemoveSink(this);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = Log.Format(entry);
        if (entry.Level >= LogLevel.Warning)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }
}

/// <summary>Appends log lines to a file; the file is opened once and flushed after every line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} cannot be opened: {ex.Message}");
            _writer = null;
        }
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer?.WriteLine(Log.Format(entry));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
