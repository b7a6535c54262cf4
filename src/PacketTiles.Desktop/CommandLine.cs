/*
 * Turns the argument array into a DesktopOptions and hands it to the run callback, whose result
 * becomes the exit code. Run tries PlainOptions first; what that declines goes to RunParsed, which
 * parses with the command from Build and either invokes it or prints the errors. Build checks
 * single values on their options and forbidden pairs on the root command. The predicates at the
 * end hold the value rules those checks apply.
 */
using System.CommandLine;
using System.Globalization;

namespace PacketTiles.Desktop;

/// <summary>Reads the options of the desktop game.</summary>
public static class CommandLine
{
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (default: the per-user folder, ~/.local/share/PacketTiles on Linux)" };
        var window = new Option<string>("--window") { Description = "Window size in logical pixels, WxH", DefaultValueFactory = _ => "540x960" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a virtual clock" };
        var script = new Option<string?>("--script") { Description = "Play an automation script" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window as PNG when the run ends" };
        var exitAfter = new Option<float?>("--exit-after") { Description = "Quit after this many seconds" };
        var seed = new Option<int?>("--seed") { Description = "Seed the tile spawns, so games repeat" };
        var offline = new Option<bool>("--offline") { Description = "Run with no server" };
        var lang = new Option<string?>("--lang") { Description = "Language of the texts, cn or en (default: the system's)" };
        lang.AcceptOnlyFromAmong("cn", "en");
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the terminal, not only errors and what a player needs (game.log has them all)" };
        var server = new Option<string?>("--server") { Description = "Use the running server at this address, e.g. http://127.0.0.1:5317" };
        server.Validators.Add(result =>
        {
            if (!IsServerAddress(result.GetValueOrDefault<string?>()))
                result.AddError("--server takes an http or https address such as http://127.0.0.1:5317.");
        });
        window.Validators.Add(result =>
        {
            if (!TryParseSize(result.GetValueOrDefault<string>(), out _, out _))
                result.AddError("--window takes a size such as 540x960.");
        });
        exitAfter.Validators.Add(result =>
        {
            // No value means there is no limit to check, so only a given number is tested.
            if (result.GetValueOrDefault<float?>() is { } seconds && !IsExitAfter(seconds))
                result.AddError("--exit-after takes a number of seconds, 0 or more, such as 2.5.");
        });

        var root = new RootCommand("PacketTiles, a tile-merging puzzle with red packets.")
        {
            dataDir, window, headless, script, screenshot, exitAfter, seed, offline, lang, server, verbose,
        };
        // These rules need two options at once, so they sit on the root command rather than on
        // either option.
        root.Validators.Add(result =>
        {
            if (result.GetValue(server) != null && result.GetValue(offline))
                result.AddError("--server and --offline cannot go together: --offline runs with no server at all.");
            // --window has a default, so its value alone cannot show whether the player gave it;
            // Implicit can. --headless alone passes, while --headless --window 540x960 is refused
            // although the size equals the default.
            if (result.GetValue(headless) && result.GetResult(window) is { Implicit: false })
                result.AddError("--window and --headless cannot go together: the headless game has no window.");
        });
        root.SetAction(parsed =>
        {
            // The result can be ignored: RunParsed invokes this action only without errors, and
            // the --window validator has already refused sizes that do not parse.
            TryParseSize(parsed.GetValue(window)!, out var width, out var height);
            return run(new DesktopOptions
            {
                DataDir = parsed.GetValue(dataDir),
                Width = width,
                Height = height,
                Headless = parsed.GetValue(headless),
                Script = parsed.GetValue(script),
                Screenshot = parsed.GetValue(screenshot),
                ExitAfter = parsed.GetValue(exitAfter),
                Seed = parsed.GetValue(seed),
                Offline = parsed.GetValue(offline),
                Language = parsed.GetValue(lang),
                Server = parsed.GetValue(server),
                Verbose = parsed.GetValue(verbose),
            });
        });
        return root;
    }

    /// <summary>Runs the game with the options of <paramref name="args"/>; options that cannot be used are each named on <paramref name="error"/>, with exit code 2.</summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run, TextWriter? error = null)
    {
        if (PlainOptions.TryRead(args) is { } plain) return run(plain);
        return RunParsed(args, run, error);
    }

    // apart, so that a plain command line never loads System.CommandLine
    static int RunParsed(string[] args, Func<DesktopOptions, int> run, TextWriter? error)
    {
        var parsed = Build(run).Parse(args);
        // Invoke runs the action set in Build, or the library's own for --help, which prints the
        // list without starting the game.
        if (parsed.Errors.Count == 0) return parsed.Invoke();
        error ??= Console.Error;
        foreach (var problem in parsed.Errors) error.WriteLine(problem.Message);
        error.WriteLine("PacketTiles --help lists the options.");
        return DesktopRunner.ExitBadOptions;
    }

    /// <summary>
    /// Zero is allowed and ends the run before its first loop step, as the clock is not below 0.
    /// NaN would end it just as early and infinity would never end it, so both are refused.
    /// </summary>
    internal static bool IsExitAfter(float seconds) => float.IsFinite(seconds) && seconds >= 0;

    /// <summary>
    /// Null or relative text fails TryCreate. A path may follow the host, but a query or fragment
    /// is refused.
    /// </summary>
    internal static bool IsServerAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    /// <summary>
    /// Both sides must be 200 to 8192, bounds included. Callers must check the result before using
    /// the sizes: "540x100" returns false yet leaves 540 and 100 in them.
    /// </summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces fail, as does a number too
        // large for int. Null text and "540x960x2" fail on the count of parts.
        return parts is { Length: 2 }
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 200 and <= 8192 && height is >= 200 and <= 8192;
    }
}
