using System.Text.Json;

namespace PacketTiles.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void The_window_draws_a_portrait_board_past_the_first_splash_that_changes_with_the_moves()
    {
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

        var run = GameProcess.Run(
            ["--data-dir", Path.Combine(dir.Path, "data"), "--seed", "3", "--script", script, "--window", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, run.Error);
        var first = PngImage.Load(before);
        var second = PngImage.Load(after);
        Assert.True(first.Width < first.Height, $"portrait expected, got {first.Width}x{first.Height}");
        Assert.True(DistinctColours(first) > 12, "the board should show a background, cells, tiles and text");
        Assert.True(DifferentPixels(first, second) > 500, "the moves should change what the window shows");

        using var dump = JsonDocument.Parse(run.Lines.Last(l => l.StartsWith('{')));
        Assert.Equal("Playing", dump.RootElement.GetProperty("state").GetString());
        Assert.True(dump.RootElement.GetProperty("tiles").GetArrayLength() >= 3);
    }

    static int DistinctColours(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
        for (var x = 0; x < image.Width; x += 4)
            colours.Add(image.Pixel(x, y));
        return colours.Count;
    }

    static int DifferentPixels(PngImage a, PngImage b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y += 2)
        for (var x = 0; x < a.Width; x += 2)
            if (a.Pixel(x, y) != b.Pixel(x, y)) count++;
        return count;
    }
}
