using System.Globalization;
using System.Numerics;

namespace PacketTiles.Desktop;

/// <summary>
/// Reads a command line of plain options (each known, once, with a plain value) without System.CommandLine, whose
/// making and parse cost 13–19 ms of the start before the window can open. Anything else (help, version, response
/// files, a value that needs checking, a mistake) is left to <see cref="CommandLine"/>, which gives its messages.
/// </summary>
static class PlainOptions
{
    static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--headless", "--offline", "--verbose" };
    static readonly HashSet<string> Valued = new(StringComparer.Ordinal)
    {
        "--data-dir", "--window", "--script", "--screenshot", "--exit-after", "--seed", "--lang", "--server",
    };

    /// <summary>The options of <paramref name="args"/> as System.CommandLine reads them, or null when that needs System.CommandLine.</summary>
    public static DesktopOptions? TryRead(string[] args)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (Flags.Contains(name))
            {
                if (!values.TryAdd(name, null)) return null;
            }
            else if (Valued.Contains(name) && i + 1 < args.Length && IsPlainValue(args[i + 1]))
            {
                if (!values.TryAdd(name, args[++i])) return null;
            }
            else return null;
        }
        var options = new DesktopOptions
        {
            DataDir = values.GetValueOrDefault("--data-dir"),
            Headless = values.ContainsKey("--headless"),
            Script = values.GetValueOrDefault("--script"),
            Screenshot = values.GetValueOrDefault("--screenshot"),
            Offline = values.ContainsKey("--offline"),
            Language = values.GetValueOrDefault("--lang"),
            Server = values.GetValueOrDefault("--server"),
            Verbose = values.ContainsKey("--verbose"),
        };
        if (values.TryGetValue("--window", out var window))
        {
            if (!CommandLine.TryParseSize(window, out var width, out var height) || options.Headless) return null;
            options = options with { Width = width, Height = height };
        }
        if (values.TryGetValue("--seed", out var seed))
        {
            if (!TryReadNumber(seed!, out int number)) return null;
            options = options with { Seed = number };
        }
        if (values.TryGetValue("--exit-after", out var exitAfter))
        {
            if (!TryReadNumber(exitAfter!, out float seconds) || !CommandLine.IsExitAfter(seconds)) return null;
            options = options with { ExitAfter = seconds };
        }
        if (options.Language is not (null or "cn" or "en")) return null;
        if (options.Server != null && (!CommandLine.IsServerAddress(options.Server) || options.Offline)) return null;
        return options;
    }

    // only a number that reads the same in the invariant culture and the user's, so whichever System.CommandLine
    // uses would read it so too
    static bool TryReadNumber<T>(string text, out T number) where T : struct, INumber<T> =>
        T.TryParse(text, CultureInfo.InvariantCulture, out number) && T.TryParse(text, CultureInfo.CurrentCulture, out var mine) && mine == number;

    // a value System.CommandLine could read as something else (an option, a response file) is its to read
    static bool IsPlainValue(string value) => value.Length > 0 && value[0] is not ('-' or '@' or '[') && !value.Contains('"');
}
