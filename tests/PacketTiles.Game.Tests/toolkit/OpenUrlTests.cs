/*
 * Covers the way of an address from the game to the browser in two halves. For the first, the
 * opener is replaced by a list's Add, so the tests see what OpenURL and the more-games button let
 * through. For the second, DesktopUrlOpener starts a real script that records its arguments.
 */
using PacketTiles.Game.Platform;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Toolkit;

/// <summary>Which addresses reach the system browser, and how the desktop opener is called.</summary>
public sealed class OpenUrlTests : IDisposable
{
    readonly ToolkitRun _run = new();
    readonly List<string> _opened = new();

    /// <summary>
    /// Field initialisers run before this body, so the run already exists when its opener is
    /// replaced.
    /// </summary>
    public OpenUrlTests() => UrlOpener.Current = _opened.Add;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The second value is the address as opened, null if refused. Accepted ones arrive normalised:
    /// scheme and host in lower case, a space as %20, and a slash after a bare host.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game?id=1", "https://example.com/game?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/a b", "https://example.com/a%20b")]
    [InlineData("", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=com.packettiles.game", null)]
    [InlineData("ftp://example.com/file", null)]
    [InlineData("--help", null)]
    [InlineData("example.com", null)]
    public void Only_web_addresses_are_opened(string url, string? expected)
    {
        using var log = new LogCapture();
        ZubCoreManager.OpenURL(url);
        Assert.Equal(expected == null ? [] : [expected], _opened);
        // A refusal is logged as a warning, except for the empty address, which is dropped without
        // this message.
        Assert.Equal(expected == null && url.Length > 0, log.Contains("OpenURL refused, not a web address: " + url, LogLevel.Warning));
    }

    [Fact]
    public void The_more_games_button_opens_its_store_link_through_its_own_button()
    {
        var button = new GameObject("MoreGame").AddComponent<Button>();
        // The two links differ, so the result shows that the Google Play one is taken here.
        button.gameObject.AddComponent<MoreGameButton>(b => b.moreGameInfo = new MoreGameInfo { LinkGooglePlay = "https://example.com/store", LinkApple = "https://example.com/apple" });
        _run.Step();
        button.Click();
        Assert.Equal(["https://example.com/store"], _opened);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_and_logs_it_where_there_is_no_opener()
    {
        // the stand-in is a shell script; the desktop build is Linux's
        if (OperatingSystem.IsWindows()) return;
        var bin = Directory.CreateDirectory(Path.Combine(_run.Run.Folder, "bin")).FullName;
        var record = Path.Combine(_run.Run.Folder, "args");
        // a stand-in xdg-open that writes each argument it gets on a line of its own
        var script = Path.Combine(bin, "xdg-open");
        // An address split into several arguments would give several lines in the record.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        // A newly written file is not executable, and the opener could not start it without this.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // A shell would split this at the space, the semicolon and the ampersand, and would run
        // the part in $(). It must come out as one unchanged line.
        const string url = "https://example.com/a?x=1;touch /tmp/y&b=$(id)";
        new DesktopUrlOpener(bin).Open(url);
        // The script is a process of its own and may write after Open has returned, so the test
        // polls for up to 10 s.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal([url], File.ReadAllLines(record));

        using var log = new LogCapture();
        // This folder is never created, so no opener is found there and the address goes to the
        // log instead.
        new DesktopUrlOpener(Path.Combine(_run.Run.Folder, "empty")).Open("https://example.com/");
        Assert.True(log.Contains("OpenURL: https://example.com/", LogLevel.Info));
    }
}
