/*
 * Exercises the static Log from end to end: text and stack per level, the on/off switch, file
 * rotation, writing from many threads, lines held back for a file, and misbehaving listeners. A
 * typical test captures the console, attaches a LogRecorder to the message event, logs, and
 * compares both with the file. Because the switch, the open file and the event outlive a test, the
 * tests close, restore or unsubscribe what they changed, and the class runs in the collection that
 * is never parallel.
 */
namespace PacketTiles.Runtime.Tests.Logging;

[Collection(LogStateCollection.Name)]
public class LogTests
{
    /// <summary>
    /// Info has no prefix on the terminal while the other two levels have one, and a null message
    /// is logged as the word "Null" instead of failing.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "tiles merged", "tiles merged", "tiles merged")]
    [InlineData(LogLevel.Warning, "config late", "config late", "Warning: config late")]
    [InlineData(LogLevel.Error, "no server", "no server", "Error: no server")]
    [InlineData(LogLevel.Info, null, "Null", "Null")]
    public void Without_a_file_each_level_reaches_the_terminal_and_the_stream_with_the_exact_text(
        LogLevel level, string? message, string expectedText, string expectedConsole)
    {
        using var console = new ConsoleCapture();
        using var recorder = new LogRecorder();

        LogAt(level, message);

        Assert.Equal(expectedConsole + Environment.NewLine, console.Out);
        var (text, stack, raised) = Assert.Single(recorder.Messages);
        Assert.Equal((expectedText, level), (text, raised));
        // An Info message carries an empty stack; warnings and errors carry the caller's.
        if (level == LogLevel.Info)
        {
            Assert.Empty(stack);
        }
        else
        {
            // the caller's frame leads; the log's own frames are left out
            Assert.Contains(nameof(LogAt), stack.Split('\n')[0]);
            Assert.DoesNotContain("PacketTiles.Runtime.Log.", stack);
        }
    }

    [Fact]
    public void An_exception_is_logged_with_its_own_stack_trace()
    {
        using var console = new ConsoleCapture();
        using var recorder = new LogRecorder();
        var exception = Thrown();

        Log.Error(exception);

        var (text, stack, level) = Assert.Single(recorder.Messages);
        Assert.Equal(("System.InvalidOperationException: board jammed", LogLevel.Error), (text, level));
        // The stack passed on is where the exception was thrown, not where Log.Error was called.
        Assert.Equal(exception.StackTrace, stack);
        Assert.Contains(nameof(Thrown), console.Out);
    }

    [Fact]
    public void Disabled_log_writes_nothing_anywhere()
    {
        using var temp = new Storage.TempFolder();
        var path = temp.File("game.log");
        using var console = new ConsoleCapture();
        using var recorder = new LogRecorder();
        // Opened while the log is still enabled, so the file exists and reading it back as empty
        // proves that the switch stopped the lines.
        Log.OpenFile(path);
        try
        {
            Log.Enabled = false;
            Log.Info("hidden info");
            Log.Warning("hidden warning");
            Log.Notice("hidden notice");
            Log.Error(Thrown());
        }
        finally
        {
            // The switch is static: left off, it would silence the tests that run after this one,
            // so it is restored even when a call throws.
            Log.Enabled = true;
            Log.CloseFile();
        }

        Assert.Empty(console.Out);
        Assert.Empty(recorder.Messages);
        Assert.Empty(File.ReadAllText(path));
    }

    [Fact]
    public void Lines_from_many_threads_reach_the_file_whole_and_the_previous_run_is_kept()
    {
        using var temp = new Storage.TempFolder();
        var path = temp.File("game.log");
        File.WriteAllText(path, "last run\n");
        using var console = new ConsoleCapture();
        using var recorder = new LogRecorder();

        Log.OpenFile(path);
        // The recorder hears these workers although they run on other threads, because its
        // AsyncLocal marker flows into the work that Parallel.For starts.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 100; i++)
                Log.Warning($"thread {thread} line {i}");
        });
        Log.CloseFile();

        var expected = from thread in Enumerable.Range(0, 8)
                       from i in Enumerable.Range(0, 100)
                       select $"Warning thread {thread} line {i}";
        // Drops the varying start of the line, up to and including the first space found from
        // index 11 on, so that the level becomes the first word. A change to the line's prefix
        // format has to be matched here.
        var lines = File.ReadAllLines(path).Select(line => line[(line.IndexOf(' ', 11) + 1)..]);
        // Threads interleave, so both sides are sorted before comparing. A lost, doubled or torn
        // line among the 8 × 100 still makes them differ.
        Assert.Equal(expected.Order(), lines.Order());
        Assert.Equal(800, recorder.Messages.Count);
        Assert.Equal("last run\n", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void The_last_five_runs_keep_their_files_newest_first_and_a_name_in_the_way_stops_no_run()
    {
        using var temp = new Storage.TempFolder();
        var path = temp.File("game.log");
        using var console = new ConsoleCapture();

        // Seven runs against five kept files: game.log ends with run 7, ".1" with 6, and so on to
        // ".4" with 3, while runs 1 and 2 are gone.
        for (var run = 1; run <= 7; run++)
        {
            Assert.Null(Log.OpenFile(path));
            Log.Info($"run {run}");
            Log.CloseFile();
        }

        string[] files = [path, .. Enumerable.Range(1, Log.KeptFiles - 1).Select(n => $"{path}.{n}")];
        Assert.Equal(["7", "6", "5", "4", "3"], files.Select(f => File.ReadAllText(f).Trim().Split(' ').Last()));
        Assert.Equal(Log.KeptFiles, Directory.GetFiles(temp.Path).Length);

        // A folder now occupies the name the previous log would move to. Opening must still
        // succeed and the new run must be written.
        File.Delete(path + ".1");
        Directory.CreateDirectory(path + ".1");
        Assert.Null(Log.OpenFile(path));
        Log.Info("run 8");
        Log.CloseFile();
        Assert.EndsWith("run 8", File.ReadAllText(path).Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_before_the_file_opens_are_written_first_when_asked_for()
    {
        using var temp = new Storage.TempFolder();
        var path = temp.File("game.log");
        using var console = new ConsoleCapture();

        Log.Info("not kept: nobody asked");
        Log.KeepLinesForFile();
        Log.Warning("said before the file was open");
        Log.OpenFile(path);
        Log.Info("said after");
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.DoesNotContain(lines, l => l.Contains("not kept", StringComparison.Ordinal));
        var before = Array.FindIndex(lines, l => l.EndsWith("Warning said before the file was open", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, and the range then fails whichever of the two is
        // absent. With the lines at 0 and 1 the allowed range is 0 to 0.
        Assert.InRange(before, 0, Array.FindIndex(lines, l => l.EndsWith("Info said after", StringComparison.Ordinal)) - 1);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_hear()
    {
        using var console = new ConsoleCapture();
        Action<string, string, LogLevel> throwing = (_, _, _) => throw new InvalidOperationException("listener broke");
        // Subscribed ahead of the recorder, so one plain call of the handlers would end at the
        // exception and the recorder would hear nothing.
        Log.MessageReceived += throwing;
        try
        {
            using var recorder = new LogRecorder();

            Log.Info("first");
            Log.Info("second");

            Assert.Equal(["first", "second"], recorder.Messages.Select(m => m.Text));
            Assert.Contains("listener broke", console.Error);
        }
        finally
        {
            Log.MessageReceived -= throwing;
        }
    }

    [Fact]
    public void A_listener_that_logs_is_written_but_not_called_again()
    {
        using var console = new ConsoleCapture();
        // Logging from inside a listener would recurse without end if the nested line raised the
        // event again. The nested line is therefore printed, after the line that caused it, but
        // not passed to listeners.
        Action<string, string, LogLevel> echoing = (text, _, _) => Log.Info("heard " + text);
        Log.MessageReceived += echoing;
        try
        {
            using var recorder = new LogRecorder();

            Log.Info("move");

            Assert.Equal(["move"], recorder.Messages.Select(m => m.Text));
            Assert.Equal($"move{Environment.NewLine}heard move{Environment.NewLine}", console.Out);
        }
        finally
        {
            Log.MessageReceived -= echoing;
        }
    }

    /// <summary>
    /// Also used by LogTerminalTests. The stack test expects this method's name in the first frame,
    /// so the Log calls have to stay directly in it.
    /// </summary>
    internal static void LogAt(LogLevel level, string? message)
    {
        switch (level)
        {
            case LogLevel.Info: Log.Info(message); break;
            case LogLevel.Warning: Log.Warning(message); break;
            default: Log.Error(message); break;
        }
    }

    /// <summary>
    /// Throws and catches for real, because an exception that was never thrown has a null
    /// StackTrace.
    /// </summary>
    static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("board jammed");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
