namespace Quorvel.Engine;

/// <summary>A light pulse of the device's vibration motor.</summary>
public interface IHaptics
{
    void LightPulse();
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>Hands a checked web or mail address to the system (its browser or mail program).</summary>
public interface IAddressHandler
{
    void Open(Uri address);
}

/// <summary>A desktop has no vibration motor: a pulse is a log line.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void LightPulse()
    {
        Pulses++;
        Log.Debug("Haptic pulse (light)");
    }
}

/// <summary>A clipboard kept in memory, for tests and hosts without a system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}

/// <summary>Keeps the addresses it was asked to open, and opens nothing (tests, headless runs).</summary>
public sealed class RecordingAddressHandler : IAddressHandler
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>
/// The small device services of one runtime. The host replaces the stand-ins it can do better (the desktop's
/// clipboard and browser); the rest stay as they are (the review flow logs and answers success).
/// </summary>
public sealed class DeviceServices
{
    private DeviceServices(GameRuntime runtime) => Review = new LoggedReviewFlow(runtime);

    public static DeviceServices Of(GameRuntime runtime) => runtime.Service(static r => new DeviceServices(r));

    public IHaptics Haptics { get; set; } = new LoggedHaptics();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public IAddressHandler Addresses { get; set; } = new RecordingAddressHandler();

    /// <summary>The app store's in-app review flow.</summary>
    public IReviewFlow Review { get; set; }

    /// <summary>
    /// Opens a web page or a mail link through the system. Only absolute http, https and mailto addresses are
    /// handed on; anything else is refused with a log line, so no other kind of text reaches the system's opener.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        if (!TryParseAddress(address, out var uri))
        {
            Log.Warning("Refused to open an address that is not a web page or a mail link.");
            return false;
        }

        try
        {
            Addresses.Open(uri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "opening an address");
            return false;
        }
    }

    public static bool TryParseAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048 || address.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        var web = (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(parsed.Host);
        var mail = parsed.Scheme == Uri.UriSchemeMailto && parsed.AbsoluteUri.Length > "mailto:".Length;
        if (!web && !mail)
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}

/// <summary>The device services of the current runtime, for game code.</summary>
public static class Device
{
    private static DeviceServices Services => DeviceServices.Of(GameRuntime.Current);

    public static void LightHapticPulse() => Services.Haptics.LightPulse();

    public static string ClipboardText
    {
        get => Services.Clipboard.GetText();
        set => Services.Clipboard.SetText(value);
    }

    /// <summary>Opens an http, https or mailto address in the system's handler; false (and a log line) for anything else.</summary>
    public static bool OpenAddress(string? address) => Services.OpenAddress(address);
}
