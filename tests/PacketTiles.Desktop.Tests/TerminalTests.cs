/*
 * Checks what goes to the terminal and what goes to game.log. The first test runs the whole game
 * as a process and compares its output with the file, with and without --verbose. The second
 * starts ServerHost inside the test process on a port that is already taken, with the console
 * redirected and the log file opened by hand, so both have to be put back afterwards.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Desktop.Tests;

public partial class TerminalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_what_a_player_needs_and_the_dump_and_the_log_file_has_every_line(bool verbose)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // a merge on the first move: a save, its warnings and a red-packet check
        var play = GameProcess.WriteScript(dir.Path, """
            pref string blockIndexAndNumber 0,2|1,2
            pref int score 4
            start
            settle
            click AdCanvas/Splash/BtnSkip
            key Left
            wait 0.5
            settle
            dump
            """);
        string[] args = ["--headless", "--data-dir", data, "--script", play];
        var run = GameProcess.Run(verbose ? [.. args, "--verbose"] : args,
            new Dictionary<string, string?> { ["PACKETTILES_CONSOLE_OPERATOR"] = "keeper:a-long-enough-secret" });

        Assert.True(run.ExitCode == 0, run.Error);
        var dump = run.Lines.Last(l => l.StartsWith("{\"state\"", StringComparison.Ordinal));
        var server = JsonDocument.Parse(dump).RootElement.GetProperty("server").GetString();
        var file = File.ReadAllText(Path.Combine(data, "game.log"));
        // The two 2s of the preset board have merged into a 4 at index 0, so the file has recorded
        // the save after the move.
        Assert.Matches(@"Warning 存档0,4\|", file);
        Assert.Contains("Warning 空位置剩余", file);
        // The dump is printed in both modes and is not a log line, so it is removed before the
        // rest is compared.
        var terminal = run.Output.Replace(dump + Environment.NewLine, "", StringComparison.Ordinal);
        if (verbose)
        {
            // the file's lines as the terminal writes them: no time, and a level word only for warnings and errors
            Assert.Equal(FileRecordStart().Replace(file, m => m.Groups[1].Value == "Info" ? "" : m.Groups[1].Value + ": "), terminal);
        }
        else
        {
            // Without --verbose these two lines, in this order, are all the terminal may show; the
            // log file must hold them too, at Info level.
            string[] notices = [$"The data folder: {data} (the log is game.log in it)", $"The operator console: {server}/console/"];
            Assert.Equal(notices, terminal.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.All(notices, notice => Assert.Contains(" Info " + notice, file));
        }
    }

    [Fact]
    public async Task A_port_taken_as_the_server_binds_it_is_one_calm_line_in_the_log_file_and_none_on_the_terminal()
    {
        using var dir = new TempDir();
        // Port 0 lets the system choose a free port, and the listener then keeps it, so the
        // server's own bind is sure to fail.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndpoint).Port}";
        var logFile = Path.Combine(dir.Path, "game.log");
        var console = Console.Out;
        using var terminal = new StringWriter();
        // Console.Out belongs to the whole process, so the finally block restores it even when the
        // assertion fails.
        Console.SetOut(terminal);
        Assert.Null(Log.OpenFile(logFile));
        try
        {
            await Assert.ThrowsAsync<IOException>(() => ServerHost.StartAsync(new ServerHostOptions
            {
                DataDir = Path.Combine(dir.Path, "server"), Urls = url, LogTo = ServerLogRelay.Write, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Information,
            }));
        }
        finally
        {
            // The log has to be closed before its lines are read below.
            Log.CloseFile();
            Console.SetOut(console);
        }

        Assert.Equal("", terminal.ToString());
        var lines = File.ReadAllLines(logFile);
        // Single also returns the matching line, so its full ending can be checked next.
        var said = Assert.Single(lines, l => l.Contains("already in use", StringComparison.Ordinal));
        Assert.EndsWith($" Info Server Host: did not start: Failed to bind to address {url}: address already in use.", said);
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Matches the time and level at the start of each record; Multiline lets ^ match at every
    /// line. The replacement above turns a time followed by "Warning x" into "Warning: x" and one
    /// followed by "Info x" into "x". Lines without a time, such as the rest of a longer message,
    /// stay as they are.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (Info|Warning|Error) ", RegexOptions.Multiline)]
    private static partial Regex FileRecordStart();
}
