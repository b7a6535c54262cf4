/*
 * Pins down how a log line is routed once a file is open: what the terminal still prints, what the
 * file receives and what listeners on the message stream hear. The tests open a FileSession, log
 * through the static Log, then compare the captured console with the file read back. Log and the
 * console are shared by the whole process, so the class sits in the collection that runs alone,
 * and FileSession puts the shared settings back when disposed.
 */
namespace PacketTiles.Runtime.Tests.Logging;

/// <summary>What the terminal shows while a file takes every line, and what reaches the file.</summary>
[Collection(LogStateCollection.Name)]
public class LogTerminalTests
{
    /// <summary>
    /// Names other than Notice must match LogLevel names, because Say parses them and the test
    /// expects the same word in the file.
    /// </summary>
    public enum Call { Info, Warning, Error, Notice }

    [Theory]
    [InlineData(Call.Info, false, "")]
    [InlineData(Call.Warning, false, "")]
    [InlineData(Call.Error, false, "Error: line")]
    [InlineData(Call.Notice, false, "line")]
    [InlineData(Call.Info, true, "line")]
    [InlineData(Call.Warning, true, "Warning: line")]
    [InlineData(Call.Error, true, "Error: line")]
    [InlineData(Call.Notice, true, "line")]
    public void With_a_file_the_terminal_shows_errors_and_notices_or_all_when_verbose(Call call, bool verbose, string terminal)
    {
        using var session = new FileSession(verbose);

        Say(call, "line");

        Assert.Equal(terminal == "" ? "" : terminal + Environment.NewLine, session.Console.Out);
        // Notice has no level of its own: the file records it as Info, though the terminal shows
        // it without verbose.
        var level = call == Call.Notice ? "Info" : call.ToString();
        Assert.EndsWith($" {level} line", Assert.Single(session.FileLines()), StringComparison.Ordinal);
    }

    /// <summary>
    /// Recognised tags go and their content stays. The last case guards against stripping too much:
    /// "&lt;sizes&gt;" only starts like a known tag, and a lone "&lt;" opens nothing.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Error Loading World Clock:timeout</color>", "Error Loading World Clock:timeout")]
    [InlineData("<size=100>恭喜!</size> <size=50><color=#FBB554>您获得了一个现金红包</color></size>", "恭喜! 您获得了一个现金红包")]
    [InlineData("<b>bold</b> and <i>slanted</i>", "bold and slanted")]
    [InlineData("2 < 3 and <sizes> stay, as does a lone <", "2 < 3 and <sizes> stay, as does a lone <")]
    public void Markup_leaves_the_terminal_and_the_file_but_the_stream_keeps_the_text_as_logged(string text, string plain)
    {
        using var session = new FileSession(verbose: true);
        using var recorder = new LogRecorder();

        Log.Error(text);

        Assert.Equal($"Error: {plain}{Environment.NewLine}", session.Console.Out);
        Assert.EndsWith($" Error {plain}", Assert.Single(session.FileLines()), StringComparison.Ordinal);
        Assert.Equal(text, Assert.Single(recorder.Messages).Text);
    }

    [Fact]
    public void Lines_held_back_for_a_file_that_cannot_be_opened_reach_the_terminal_and_the_later_ones_too()
    {
        using var temp = new Storage.TempFolder();
        using var console = new ConsoleCapture();
        // From here a warning waits for the file, while a notice is printed at once; the first
        // console check sees the notice alone.
        Log.KeepLinesForFile();

        Log.Warning("preferences restored");
        Log.Notice("data folder");
        Assert.Equal($"data folder{Environment.NewLine}", console.Out);

        // a folder where the file belongs
        Assert.NotNull(Log.OpenFile(temp.Path));
        // No file is open after the failure, so even an Info line is printed without verbose. The
        // final order shows the held warning released by the failed open, and the notice not
        // printed twice.
        Log.Info("after");

        Assert.Equal(["data folder", "Warning: preferences restored", "after"], console.Out.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_relayed_line_follows_the_terminal_rule_and_reaches_the_file_but_not_the_stream()
    {
        // With verbose off the relayed warning must stay out of the terminal, while the error
        // appears with its exception on the following line.
        using var session = new FileSession(verbose: false);
        using var recorder = new LogRecorder();
        var failure = new IOException("disk gone");

        Log.Relay(LogLevel.Warning, "server: slow sync", null);
        Log.Relay(LogLevel.Error, "server: sync failed", failure);

        Assert.Empty(recorder.Messages);
        Assert.Equal($"Error: server: sync failed{Environment.NewLine}{failure}{Environment.NewLine}", session.Console.Out);
        var file = string.Join("\n", session.FileLines());
        Assert.Contains(" Warning server: slow sync", file);
        Assert.Contains(" Error server: sync failed", file);
        Assert.Contains("System.IO.IOException: disk gone", file);
    }

    static void Say(Call call, string text)
    {
        if (call == Call.Notice) Log.Notice(text);
        else LogTests.LogAt(Enum.Parse<LogLevel>(call.ToString()), text);
    }

    /// <summary>A log file open in a temporary folder, the console captured and the terminal's setting given, all undone after.</summary>
    sealed class FileSession : IDisposable
    {
        readonly Storage.TempFolder _temp = new();

        public FileSession(bool verbose)
        {
            Console = new ConsoleCapture();
            // OpenFile returns null on success and something else on failure, as the test with a
            // folder in the file's place shows.
            Assert.Null(Log.OpenFile(Path));
            Log.Verbose = verbose;
        }

        public ConsoleCapture Console { get; }
        string Path => _temp.File("game.log");

        // read while the log still writes it
        public string[] FileLines()
        {
            // The log still holds the file open for writing, so the reader has to share write
            // access or the open can fail.
            using var reader = new StreamReader(new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        public void Dispose()
        {
            // Verbose is static and would leak into later tests. The file is closed before its
            // folder is deleted, since an open file can block the deletion.
            Log.Verbose = false;
            Log.CloseFile();
            Console.Dispose();
            _temp.Dispose();
        }
    }
}
