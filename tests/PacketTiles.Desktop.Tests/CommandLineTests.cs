/*
 * Checks how the desktop game's command line becomes a DesktopOptions, or a refusal, without
 * starting the game: the run is a delegate that records what it was given. There are two ways to
 * read a line, PlainOptions for simple lines and the System.CommandLine parser made by
 * CommandLine.Build. The first class checks sizes, values and refusal messages; the second checks
 * that CommandLine.Run agrees with the full parser, and which lines the plain reader leaves alone.
 */
namespace PacketTiles.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The separator may be x or X, and a well-formed size can still be refused for being too
    /// small, as 10x10 is. Width and height are compared only on success, so nothing is promised
    /// about them after a refusal.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1080X1920", true, 1080, 1920)]
    [InlineData("540*960", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData("10x10", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Window_sizes_are_WxH_within_reason(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, CommandLine.TryParseSize(text, out var w, out var h));
        if (ok) Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Options_reach_the_run()
    {
        DesktopOptions? seen = null;
        var exit = CommandLine.Build(o => { seen = o; return 0; })
            .Parse(["--window", "600x1000", "--seed", "5", "--exit-after", "2.5", "--data-dir", "/tmp/x",
                    "--lang", "en", "--server", "http://127.0.0.1:6000", "--verbose"]).Invoke();
        Assert.Equal(0, exit);
        // The comparison is by value and covers the whole object, so an option that was not given
        // must still have its default.
        Assert.Equal(new DesktopOptions
        {
            Width = 600, Height = 1000, Seed = 5, ExitAfter = 2.5f, DataDir = "/tmp/x",
            Language = "en", Server = "http://127.0.0.1:6000", Verbose = true,
        }, seen);
    }

    [Theory]
    [InlineData("--lang fr", "Argument 'fr' not recognized")]
    [InlineData("--server 127.0.0.1:5317", "--server takes an http or https address")]
    [InlineData("--server ftp://127.0.0.1", "--server takes an http or https address")]
    [InlineData("--server http://127.0.0.1:5317/?v=1", "--server takes an http or https address")]
    [InlineData("--exit-after -1", "--exit-after takes a number of seconds, 0 or more")]
    [InlineData("--exit-after NaN", "--exit-after takes a number of seconds, 0 or more")]
    [InlineData("--exit-after Infinity", "--exit-after takes a number of seconds, 0 or more")]
    [InlineData("--server http://127.0.0.1:5317 --offline", "--server and --offline cannot go together")]
    [InlineData("--headless --window 600x1000", "--window and --headless cannot go together")]
    public void Options_that_cannot_be_used_are_named_and_refused_with_exit_code_2_before_the_run(string args, string message)
    {
        var ran = false;
        var error = new StringWriter();

        // Splitting on spaces means that no argument in these cases can contain one.
        var exit = CommandLine.Run(args.Split(' '), _ => { ran = true; return 0; }, error);

        Assert.Equal(2, exit);
        Assert.False(ran);
        // The message must be the first thing written, with nothing before it.
        Assert.StartsWith(message, error.ToString(), StringComparison.Ordinal);
    }
}

public class PlainCommandLineTests
{
    // the plain reading must give exactly what System.CommandLine gives, and leave it every line it cannot be sure of
    [Theory]
    [InlineData("")]
    [InlineData("--offline")]
    [InlineData("--data-dir /tmp/x --window 600x1000 --seed 5 --exit-after 2.5 --lang en --verbose")]
    [InlineData("--server http://127.0.0.1:6000 --script run.txt --screenshot shot.png")]
    [InlineData("--headless --seed 12 --exit-after 0 --data-dir dir")]
    [InlineData("--window 1080X1920 --lang cn")]
    [InlineData("--seed 5 --seed 6")]
    [InlineData("--seed=5")]
    [InlineData("--headless true")]
    [InlineData("--data-dir --offline")]
    [InlineData("--exit-after 1e1")]
    [InlineData("--seed +7")]
    [InlineData("--data-dir @list")]
    public void Gives_what_System_CommandLine_gives(string line)
    {
        // Dropping empty entries turns the empty line into no arguments at all, rather than one
        // empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        DesktopOptions? plain = null, parsed = null;
        var plainExit = CommandLine.Run(args, o => { plain = o; return 0; }, new StringWriter());
        var parsedExit = CommandLine.Build(o => { parsed = o; return 0; }).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = new StringWriter(), Error = new StringWriter() });

        // The two sides may use different exit codes for a refusal, so each is reduced to 0 when
        // the run was reached and 2 when it was not. After a refusal both options are null and
        // compare equal.
        Assert.Equal(parsedExit == 0 && parsed != null ? 0 : 2, plainExit == 0 && plain != null ? 0 : 2);
        Assert.Equal(parsed, plain);
    }

    [Theory]
    [InlineData("--window 600x1000 --seed 5 --lang en", true)]
    [InlineData("--help", false)]
    [InlineData("--version", false)]
    [InlineData("--lang fr", false)]
    [InlineData("--server http://127.0.0.1:5317 --offline", false)]
    [InlineData("--headless --window 600x1000", false)]
    [InlineData("--exit-after -1", false)]
    [InlineData("--data-dir @list", false)]
    public void Reads_only_plain_lines(string line, bool plain) =>
        Assert.Equal(plain, PlainOptions.TryRead(line.Split(' ')) != null);
}
