/*
 * Runs the desktop game as a separate process, mostly headless, and judges it from outside: by
 * exit code, output and the files in its data folder. Most tests write a small script into a
 * temporary folder, pass it with --script and read the JSON line that its dump command prints.
 * Dump finds that line and Tiles turns its board into a sorted list, so that boards from two runs
 * can be compared. The exit codes checked are 0 for a normal end, 1 when no window can open, 2 for
 * a refused script or option and 3 when the data folder is in use.
 */
using System.Text.Json;

namespace PacketTiles.Desktop.Tests;

public class DesktopRunTests
{
    // a name beside the preference file that cannot be replaced (a folder, a pipe) must not lose a single move
    [Theory]
    [InlineData("")]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void A_headless_script_plays_moves_and_the_next_run_finds_the_same_board(string blocked)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // Creating the blocking folder creates the data folder above it as well; the empty case is
        // the control, with nothing in the way.
        if (blocked != "") Directory.CreateDirectory(Path.Combine(data, blocked));
        // a merge on the first move, so the saved score is above zero and the next run continues
        var play = GameProcess.WriteScript(dir.Path, """
            pref string blockIndexAndNumber 0,2|1,2
            pref int score 4
            start
            wait 0.5
            key Left
            wait 0.5
            key Down
            wait 0.5
            dump
            quit
            """);
        var first = GameProcess.Run(["--headless", "--data-dir", data, "--seed", "7", "--script", play]);
        Assert.True(first.ExitCode == 0, first.Error);
        var saved = Dump(first);

        var look = GameProcess.WriteScript(dir.Path, "start\nwait 0.5\ndump\n");
        // No seed and no preferences are given this time, so a matching board can only come from
        // what the first run saved.
        var second = GameProcess.Run(["--headless", "--data-dir", data, "--script", look]);
        Assert.True(second.ExitCode == 0, second.Error);
        var restored = Dump(second);

        Assert.Equal(Tiles(saved), Tiles(restored));
        Assert.Equal(saved.GetProperty("score").GetInt32(), restored.GetProperty("score").GetInt32());
        // The log entry 继续 ("continue") shows that the game resumed, rather than dealing a board
        // that happens to match.
        Assert.Contains("继续", restored.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    [Fact]
    public void What_the_start_warns_of_reaches_the_log_file()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        // A lone brace is not complete JSON, so the main file cannot be read, while the copy
        // beside it can; the run has to warn of both the damage and the restore.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{");
        File.WriteAllText(Path.Combine(data, "prefs.json.bak"), """{"ints":{"score":4},"floats":{},"strings":{}}""");

        var run = GameProcess.Run(["--headless", "--offline", "--data-dir", data, "--exit-after", "0.1"]);

        Assert.True(run.ExitCode == 0, run.Error);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains($"Warning Preferences file {Path.Combine(data, "prefs.json")} is damaged", log);
        Assert.Contains("Warning Preferences restored from the previous copy", log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_hosts_its_server_unless_offline(bool offline)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        string[] args = ["--headless", "--data-dir", data, "--script", GameProcess.WriteScript(dir.Path, "start\nwait 0.2\ndump\n")];
        var run = GameProcess.Run(offline ? [.. args, "--offline"] : args);

        Assert.True(run.ExitCode == 0, run.Error);
        var server = Dump(run).GetProperty("server");
        // Offline must leave no trace of a server, not even its folder. Otherwise the dump gives a
        // loopback address, whose port may be any number, and the database file exists.
        if (offline)
        {
            Assert.Equal(JsonValueKind.Null, server.ValueKind);
            Assert.False(Directory.Exists(Path.Combine(data, "server")));
        }
        else
        {
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.GetString());
            Assert.True(File.Exists(Path.Combine(data, "server", "packettiles.db")));
        }
    }

    [Fact]
    public void An_embedded_server_that_cannot_start_leaves_the_game_offline_and_says_so()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        // a file where the server's folder belongs
        File.WriteAllText(Path.Combine(data, "server"), "");
        var run = GameProcess.Run(["--headless", "--data-dir", data, "--script", GameProcess.WriteScript(dir.Path, "start\nsettle\nkey Left\nwait 0.5\ndump\n")]);

        // A failed server start is not a failed run: the game plays the script to its end and
        // exits with 0.
        Assert.True(run.ExitCode == 0, run.Error);
        var dump = Dump(run);
        Assert.Equal(JsonValueKind.Null, dump.GetProperty("server").ValueKind);
        // the terminal says it once, with the reason; the file has the run's own warning too
        Assert.Single(run.Lines, l => l.StartsWith("The game server could not start (", StringComparison.Ordinal) && l.EndsWith("); playing without it.", StringComparison.Ordinal));
        Assert.DoesNotContain("Warning:", run.Output);
        Assert.Contains("Warning No game server for this run: playing offline.", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    /// <summary>
    /// Each script has a good first line and its fault on the second, which is why one line number
    /// serves for them all. The pref line is valid in itself and refused only because it follows
    /// start. In the last case the quoted word is cut to 40 characters and an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("start\nclick MainPanel/NoSuchButton\n", "no visible object")]
    [InlineData("start\nhop\n", "unknown command")]
    [InlineData("start\npref int score 3\n", "before start")]
    [InlineData("start\nwait soon\n", "not a number")]
    [InlineData("start\nwait -1\n", "'-1' is not a finite number of 0 or more")]
    [InlineData("start\nwait NaN\n", "'NaN' is not a finite number of 0 or more")]
    [InlineData("start\nframes -3\n", "'-3' is below 0")]
    [InlineData("start\nswipe 10 10 Infinity 10 0.2\n", "'Infinity' is not a finite number of 0 or more")]
    [InlineData("start\nswipe 10 -10 200 10 0.2\n", "'-10' is not a finite number of 0 or more")]
    [InlineData("start\nstart\n", "the game has started already")]
    [InlineData("start\nwait 1234567890123456789012345678901234567890123456789012345678901234567890x\n",
        "'1234567890123456789012345678901234567890…' is not a number")]
    public void A_bad_script_line_stops_the_run_with_its_line_number(string script, string message)
    {
        using var dir = new TempDir();
        var run = GameProcess.Run(["--headless", "--data-dir", Path.Combine(dir.Path, "data"), "--script", GameProcess.WriteScript(dir.Path, script)]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("script line 2", run.Error);
        Assert.Contains(message, run.Error);
    }

    [Theory]
    [InlineData("--screenshot", "")]
    [InlineData("--script", "start\nscreenshot shot.png\n")]
    public void A_headless_screenshot_is_refused_before_the_run(string option, string script)
    {
        using var dir = new TempDir();
        // The same argument slot holds a script path for --script and an image path for
        // --screenshot.
        var value = option == "--script" ? GameProcess.WriteScript(dir.Path, script) : Path.Combine(dir.Path, "shot.png");
        var run = GameProcess.Run(["--headless", "--data-dir", Path.Combine(dir.Path, "data"), option, value]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Screenshots need the window", run.Error);
        // This is how a .NET stack trace line begins, so the refusal must be a plain message and
        // not an unhandled exception.
        Assert.DoesNotContain("   at ", run.Error);
        // With no data folder made, the refusal came before the game wrote anything; for a script,
        // its screenshot line was therefore noticed before the first command ran.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "data")));
    }

    [Fact]
    public void Without_a_display_the_window_cannot_open_and_the_game_says_so()
    {
        using var dir = new TempDir();
        // Null takes the variables out of the child's environment, so the window fails to open
        // even on a machine that has a display.
        var run = GameProcess.Run(["--data-dir", dir.Path, "--exit-after", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot open its window", run.Error);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var longRun = GameProcess.WriteScript(dir.Path, "start\nwait 100000\n");
        var script = Path.Combine(dir.Path, "long.txt");
        File.Move(longRun, script);
        using var first = GameProcess.Start(["--headless", "--data-dir", data, "--script", script]);
        // Waits up to 10 s (200 times 50 ms) for the lock file. Without this the second game could
        // reach the folder first, and the wrong one would be refused.
        for (var i = 0; i < 200 && !File.Exists(Path.Combine(data, "PacketTiles.lock")); i++) Thread.Sleep(50);
        var second = GameProcess.Run(["--headless", "--data-dir", data, "--exit-after", "1"]);
        Assert.Equal(3, second.ExitCode);
        Assert.Contains("already running", second.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_terminated_game_ends_as_a_closed_one_and_keeps_its_board(bool offline)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // Places 0 and 1 each hold a 2, so Left merges them into a 4 and the board differs from
        // the preset one. The long wait keeps the game running until the signal comes.
        var play = GameProcess.WriteScript(dir.Path, """
            pref string blockIndexAndNumber 0,2|1,2
            pref int score 4
            start
            settle
            key Left
            wait 0.5
            dump
            wait 100000
            """);
        using var game = GameProcess.Start(["--headless", "--data-dir", data, "--script", play, .. offline ? new[] { "--offline" } : []]);
        // The board is read before the signal is sent, as the dump is the only record of what the
        // killed game should have kept.
        var moved = JsonDocument.Parse(game.WaitForLine(l => l.StartsWith("{\"state\"", StringComparison.Ordinal))).RootElement.Clone();

        // TERM asks the process to end and lets it handle the request, unlike KILL, so the game
        // has a chance to save and to exit with 0.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        var ended = game.WaitForExit(30);

        Assert.True(ended.ExitCode == 0, ended.Error);
        var look = GameProcess.WriteScript(dir.Path, "start\nwait 0.5\ndump\n");
        var next = GameProcess.Run(["--headless", "--offline", "--data-dir", data, "--script", look]);
        Assert.Equal(Tiles(moved), Tiles(Dump(next)));
    }

    /// <summary>
    /// Takes the last line that starts with a brace, since log lines may come before it. The clone
    /// does not depend on the lifetime of the parsed document.
    /// </summary>
    static JsonElement Dump(GameProcess.Result run) =>
        JsonDocument.Parse(run.Lines.Last(l => l.StartsWith('{'))).RootElement.Clone();

    /// <summary>
    /// Sorted by index, so two dumps that list the same tiles in a different order are equal.
    /// </summary>
    static List<(int, int)> Tiles(JsonElement dump) =>
        dump.GetProperty("tiles").EnumerateArray()
            .Select(t => (t.GetProperty("index").GetInt32(), t.GetProperty("number").GetInt32()))
            .OrderBy(t => t.Item1).ToList();
}
