using System.Diagnostics;
using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>The window's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            return Raylib.GetClipboardText_() ?? string.Empty;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the clipboard");
            return string.Empty;
        }
    }

    public void SetText(string text)
    {
        try
        {
            Raylib.SetClipboardText(text ?? string.Empty);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "writing the clipboard");
        }
    }
}

/// <summary>
/// Opens a checked web or mail address with the system's opener. The address goes as one argument to the
/// opener, never through a shell, so no part of it can run as a command.
/// </summary>
internal sealed class SystemAddressHandler : IAddressHandler
{
    public void Open(Uri address)
    {
        var text = address.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(text) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(text);
        }

        using var process = Process.Start(start);
        Log.Info($"Opened {address.Scheme} address with the system's handler.");
    }
}
