/*
 * Runs the game as a separate process in a real window on a VirtualDisplay and judges it from
 * outside, by its exit code, its printed lines and its screenshots. A test writes a script into
 * its own TempDir and hands it to GameProcess; the script's dump command prints the game's state
 * as a JSON line, which the test parses. Where a test must look or act while the game still runs,
 * it uses Start, WaitForLine and WaitForExit in that order instead of Run. The helpers at the end
 * sample pixels, work out where the pause button lies and send real mouse input through xdotool.
 */
using System.Diagnostics;
using System.Text.Json;
using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;

namespace PacketTiles.Desktop.Tests;

public class WindowTests
{
    /// <summary>
    /// Two screenshots of one run are compared: the first after the splash is skipped, the second
    /// after Left, Up and a swipe from x 270 to x 450, which is 180 pixels to the right at an
    /// unchanged height.
    /// </summary>
    [Fact]
    public void The_window_draws_a_portrait_board_past_the_first_splash_that_changes_with_the_moves()
    {
        // Declared before the folder and so disposed after it: the display outlasts everything
        // else the test holds.
        using var display = new VirtualDisplay();
        using var dir = new TempDir();
        var before = Path.Combine(dir.Path, "shots", "before.png");
        var after = Path.Combine(dir.Path, "shots", "after.png");
        var script = GameProcess.WriteScript(dir.Path, $"""
            start
            settle
            click AdCanvas/Splash/BtnSkip
            wait 1
            screenshot {before}
            key Left
            wait 0.5
            key Up
            wait 0.5
            swipe 270 300 450 300 0.2
            wait 0.5
            dump
            screenshot {after}
            frames 2
            quit
            """);

        var data = Path.Combine(dir.Path, "data");
        var run = GameProcess.Run(
            ["--data-dir", data, "--seed", "3", "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        // Checked before the files and the dump are read, so a run that failed shows its own error
        // text and not a missing screenshot.
        Assert.True(run.ExitCode == 0, run.Error);
        // the window's own lines (Raylib's, a missing audio device among them) and the moves' go to the log file
        Assert.Equal([$"The data folder: {data} (the log is game.log in it)"], run.Lines.Where(l => !l.StartsWith('{')));
        var first = PngImage.Load(before);
        var second = PngImage.Load(after);
        Assert.True(first.Width < first.Height, $"portrait expected, got {first.Width}x{first.Height}");
        // A window left in one plain colour would count 1 here.
        Assert.True(DistinctColours(first) > 12, "the board should show a background, cells, tiles and text");
        // DifferentPixels looks at one pixel in four, so at 540x960 this asks for more than 500 of
        // 129,600 samples, about 0.4 percent of the window.
        Assert.True(DifferentPixels(first, second) > 500, "the moves should change what the window shows");

        // The line filter above leaves out lines that begin with a brace, and this picks the last
        // of them, so the state read is the one after the moves.
        using var dump = JsonDocument.Parse(run.Lines.Last(l => l.StartsWith('{')));
        Assert.Equal("Playing", dump.RootElement.GetProperty("state").GetString());
        Assert.True(dump.RootElement.GetProperty("tiles").GetArrayLength() >= 3);
    }

    // the embedded server pays 50 yuan and grants one packet of 51: the window's game offers and cashes out that amount
    [Fact]
    public void In_the_window_a_packet_above_the_servers_cash_out_amount_becomes_an_order_of_that_amount()
    {
        using var display = new VirtualDisplay();
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // File.WriteAllText does not create folders, so this one has to exist first; the settings
        // must also be on disk before the process starts its server.
        Directory.CreateDirectory(Path.Combine(data, EmbeddedServer.FolderName));
        // Equal lower and upper bounds leave no room for a random amount: 5100 fen is 51 yuan, one
        // more than the cash-out amount.
        File.WriteAllText(Path.Combine(data, EmbeddedServer.FolderName, EmbeddedServer.SettingsFileName),
            """{"Economy": {"CashOutYuan": 50, "MinPacketFen": 5100, "MaxPacketFen": 5100, "ShareOfRemaining": 2}}""");
        // The script's clicks and the final panel check share this prefix, so both follow if the
        // panels move. In the saved board below, cells 0 and 1 hold 16 each, and the single key
        // Left merges them into the 32 that brings the packet.
        const string panels = "RedCanvas/RedPacket/";
        // a merge into 32 asks for a packet in either served variant
        var script = GameProcess.WriteScript(dir.Path, $"""
            pref string blockIndexAndNumber 0,16|1,16
            pref int score 32
            start
            settle
            click AdCanvas/Splash/BtnSkip
            wait 1
            key Left
            settle
            wait 1
            click {panels}waitOpen/Envelope/waitOpenClickButton
            settle
            wait 1
            click {panels}haveOpen/Envelope/haveOpenGetCashButton
            wait 1
            click {panels}fillInfo/Card/nameInput
            type 张三
            click {panels}fillInfo/Card/acountInput
            type zhang@example.com
            click {panels}fillInfo/Card/phoneInput
            type 13812345678
            click {panels}fillInfo/Card/subFillInfoButton
            settle
            wait 1
            dump
            quit
            """);

        var run = GameProcess.Run(["--data-dir", data, "--seed", "3", "--lang", "cn", "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, run.Error);
        // Matches the start of the state object and not just a brace, so another JSON line in the
        // output cannot be taken for the dump.
        using var dump = JsonDocument.Parse(run.Lines.Last(l => l.StartsWith("{\"state\"", StringComparison.Ordinal)));
        Assert.Contains(panels + "SubInfo", dump.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // 51 yuan granted less the 50 ordered leaves 1, written with the Chinese unit because the
        // run uses --lang cn.
        Assert.Equal("1元", dump.RootElement.GetProperty("redPacket").GetProperty("balanceText").GetString());
    }

    // the game is made on a worker while the window opens: the script's preferences still come before the board, and
    // the first frame the window presents shows every saved tile, with the embedded server starting beside it
    [Fact]
    public void The_first_frame_in_the_window_draws_the_board_the_script_saved()
    {
        using var display = new VirtualDisplay();
        using var dir = new TempDir();
        // The dump follows start with no wait or settle between them, so a board that filled in
        // only some frames later would fail the test.
        var script = GameProcess.WriteScript(dir.Path, "pref string blockIndexAndNumber 0,8|5,64|15,2048\npref int score 100\nstart\ndump\nquit\n");

        var run = GameProcess.Run(["--data-dir", Path.Combine(dir.Path, "data"), "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, run.Error);
        // Single also requires that the run printed exactly one JSON line; none or two would
        // throw.
        using var dump = JsonDocument.Parse(run.Lines.Single(l => l.StartsWith('{')));
        var tiles = dump.RootElement.GetProperty("tiles").EnumerateArray()
            .Select(t => (t.GetProperty("index").GetInt32(), t.GetProperty("number").GetInt32()));
        // Order sorts the pairs by index and then by number, so the order of tiles in the dump
        // does not matter, but the expected list must stay ascending.
        Assert.Equal([(0, 8), (5, 64), (15, 2048)], tiles.Order());
        Assert.Equal(100, dump.RootElement.GetProperty("score").GetInt32());
    }

    // at rest nothing new is presented, so the screenshot's own frame must be
    [Fact]
    public void A_screenshot_asked_for_at_rest_is_written_by_the_next_frame()
    {
        using var display = new VirtualDisplay();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "rest.png");
        // The dump after the single frame tells the test that the screenshot is due, and the wait
        // of 3 seconds keeps the process alive while the test looks for the file.
        var script = GameProcess.WriteScript(dir.Path, $"start\nwait 2\nscreenshot {shot}\nframes 1\ndump\nwait 3\nquit\n");
        using var game = GameProcess.Start(
            ["--offline", "--data-dir", Path.Combine(dir.Path, "data"), "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        game.WaitForLine(l => l.StartsWith("{\"state\"", StringComparison.Ordinal));
        // Must be read before WaitForExit: afterwards, a file written only while the game was
        // closing would pass as well.
        var written = File.Exists(shot);
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(written, "the screenshot should be written while the game still runs");
        Assert.True(DistinctColours(PngImage.Load(shot)) > 12, "the screenshot should show the board");
    }

    // a frame is drawn and presented only where it changed; the once-a-second refresh then draws the still board whole
    [Fact]
    public void After_moves_drawn_in_part_the_window_holds_what_a_whole_frame_of_the_same_board_draws()
    {
        using var display = new VirtualDisplay();
        using var dir = new TempDir();
        var kept = Path.Combine(dir.Path, "shots", "kept.png");
        var whole = Path.Combine(dir.Path, "shots", "whole.png");
        // The first screenshot comes half a second after the last key. The 1.5 seconds before the
        // second one are longer than the one-second refresh, so a whole redraw falls between them,
        // and no key does.
        var script = GameProcess.WriteScript(dir.Path, $"""
            pref int enableSplash 1
            pref string splashID
            start
            wait 2
            key Left
            wait 0.4
            key Up
            wait 0.4
            key Right
            wait 0.5
            screenshot {kept}
            frames 1
            wait 1.5
            screenshot {whole}
            frames 1
            quit
            """);

        var run = GameProcess.Run(
            ["--offline", "--data-dir", Path.Combine(dir.Path, "data"), "--seed", "3", "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, run.Error);
        // No tolerance is given: a single sampled pixel left stale by a partial draw fails the
        // test.
        Assert.Equal(0, DifferentPixels(PngImage.Load(kept), PngImage.Load(whole)));
    }

    [Fact]
    public void A_real_click_shorter_than_a_frame_opens_the_pause_panel()
    {
        using var display = new VirtualDisplay();
        using var dir = new TempDir();
        // The size passed here has to equal the one in --window below, or the click would land
        // beside the button.
        var (x, y) = PauseButtonCentre(dir.Path, 540, 960);
        // the start's splash ad is shown once the run has settled, and skipped, so that nothing lies over the board
        var script = GameProcess.WriteScript(dir.Path, "start\nsettle\nclick AdCanvas/Splash/BtnSkip\nwait 1\ndump\nwait 4\ndump\nquit\n");
        using var game = GameProcess.Start(
            ["--offline", "--data-dir", Path.Combine(dir.Path, "data"), "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // The first dump means that the splash is gone; the script then waits 4 seconds, the time
        // xdotool has to find the window and click before the second dump.
        game.WaitForLine(l => l.StartsWith("{\"state\"", StringComparison.Ordinal));

        // xdotool sends the press and the release back to back, as a touchpad tap does: both land in one frame
        var window = Xdotool(display, $"search --sync --onlyvisible --pid {game.Id}").Split('\n')[0];
        // The position is relative to the window, so it does not matter where on the display the
        // window opened; the format rounds it to whole pixels.
        Xdotool(display, $"mousemove --window {window} {x:0} {y:0} click 1");
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Error);
        // The last dump is the one after the click; the first was printed before it and cannot
        // show the panel.
        using var dump = JsonDocument.Parse(run.Lines.Last(l => l.StartsWith('{')));
        Assert.Contains("PausePanel", dump.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
    }

    // where the pause button lies in a window of this size: the same layout, built headless in this process
    static (float x, float y) PauseButtonCentre(string folder, int width, int height)
    {
        // The layout run gets a folder of its own beside the game's data folder, so it leaves
        // nothing there for the real run to load. Create gives null on failure, and its error text
        // becomes the exception's message.
        using var app = GameApp.Create(new HeadlessBackend(width, height),
            new GameOptions { DataDir = Path.Combine(folder, "layout"), Offline = true, Quiet = true }, out var error) ?? throw new InvalidOperationException(error);
        app.Start();
        app.Step(2);
        var button = app.World.Find("GameCanvas/MainPanel/BtnPause") ?? throw new InvalidOperationException("no pause button");
        var centre = ScreenPlacement.Of(button.transform, height).rect.center;
        return (centre.X, centre.Y);
    }

    /// <summary>
    /// Runs xdotool to its end against the given display and returns its trimmed output; a non-zero
    /// exit fails the test with what the tool wrote to its error stream.
    /// </summary>
    static string Xdotool(VirtualDisplay display, string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Set for the child process only, so the test process keeps its own DISPLAY.
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start)!;
        // Read before waiting for the exit, since a child whose output pipe is full would block
        // and never end.
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(20_000)) process.Kill();
        Assert.True(process.ExitCode == 0, $"xdotool {arguments}: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    /// <summary>
    /// Looks at every fourth pixel in both directions, which is 135 by 240 samples at 540x960, so
    /// very small details can go uncounted.
    /// </summary>
    static int DistinctColours(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
        for (var x = 0; x < image.Width; x += 4)
            colours.Add(image.Pixel(x, y));
        return colours.Count;
    }

    /// <summary>
    /// Compares every second pixel in both directions, one in four. The bounds come from the first
    /// image, so the second must be at least as large.
    /// </summary>
    static int DifferentPixels(PngImage a, PngImage b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y += 2)
        for (var x = 0; x < a.Width; x += 2)
            if (a.Pixel(x, y) != b.Pixel(x, y)) count++;
        return count;
    }
}
