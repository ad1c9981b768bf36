/*
 * Turns the command line into an immutable record that the host reads. Parse starts from the
 * defaults and replaces the record once per option; the program catches its FormatException and
 * prints the message with Usage.
 */
using System.Globalization;

namespace Quorvel.Desktop;

/// <summary>The program's command-line options.</summary>
public sealed record HostOptions
{
    public const string Usage =
        """
        Usage: Quorvel [options]
          --frames N         quit after N frames
          --screenshot PATH  save the last frame as a PNG picture
          --data-dir DIR     keep the player's data in DIR
          --seed N           seed the random source, so a run can be repeated
          --dev-tools        turn the developer tools on
          --help             show this text
        """;

    /// <summary>
    /// Null sets no limit on the number of frames; when set, the host also treats the window as
    /// focused throughout.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public bool DeveloperTools { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// No option sets the window size; it changes only through an initialiser.
    /// </summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Reads the options; an unknown option or a bad value is a <see cref="FormatException"/> with the reason.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves i past the value, so the loop does not read it as an option. The next argument
            // is taken whatever it looks like: "--data-dir --help" names a folder "--help".
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value.");
                }

                return args[++i];
            }

            // The invariant culture keeps parsing the same on every machine.
            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    throw new FormatException($"{arg} needs a whole number of at least {min}, not '{text}'.");
                }

                return n;
            }

            // A repeated option overrides the earlier one: "--seed 1 --seed 2" leaves 2.
            options = arg switch
            {
                "--frames" => options with { Frames = Number(1) },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--data-dir" => options with { DataDirectory = Value() },
                "--seed" => options with { Seed = Number(int.MinValue) },
                "--dev-tools" => options with { DeveloperTools = true },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new FormatException($"Unknown option '{arg}'."),
            };
        }

        return options;
    }
}
