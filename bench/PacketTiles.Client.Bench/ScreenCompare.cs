using System.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Client.Bench;

/// <summary>How far one screenshot is from another: pixels that differ visibly, the mean difference, and the largest.</summary>
sealed record PixelDifference(string Screen, int Pixels, int Differing, double MeanDifference, int MaxDifference);

/// <summary>
/// The same screens shot by two builds of the game (one from before a change, one after) on the same saved board,
/// offline, in both languages, and compared pixel by pixel: the splash ad, the board with every tile colour, and the
/// pause panel.
/// </summary>
static unsafe class ScreenCompare
{
    // a channel that moves by more than this is a difference a player could see
    const int Visible = 8;
    static readonly string[] Screens = ["splash", "board", "pause"];
    static readonly string[] Languages = ["cn", "en"];

    public static List<PixelDifference> Run(string beforeExecutable, string afterExecutable, string folder, BenchSetup setup) =>
        Languages.SelectMany(lang =>
        {
            var before = Shoot(beforeExecutable, Path.Combine(folder, "before-" + lang), lang, setup);
            var after = Shoot(afterExecutable, Path.Combine(folder, "after-" + lang), lang, setup);
            return Screens.Select(screen => Compare($"{screen} ({lang})", before[screen], after[screen]));
        }).ToList();

    static Dictionary<string, string> Shoot(string executable, string folder, string lang, BenchSetup setup)
    {
        Directory.CreateDirectory(folder);
        var shots = Screens.ToDictionary(s => s, s => Path.Combine(folder, s + ".png"));
        var script = Path.Combine(folder, "shots.txt");
        File.WriteAllText(script, $"""
            {SavedTiles.Prefs}
            start
            wait 0.5
            screenshot {shots["splash"]}
            frames 1
            click AdCanvas/Splash/BtnSkip
            wait 1
            screenshot {shots["board"]}
            frames 1
            key Escape
            wait 1
            screenshot {shots["pause"]}
            frames 1
            quit
            """);
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--offline", "--lang", lang, "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--script", script, "--window", $"{setup.Width}x{setup.Height}" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{executable} could not take the screenshots: {errors.Result}");
        return shots;
    }

    static PixelDifference Compare(string screen, string beforePath, string afterPath)
    {
        var before = Rl.LoadImage(beforePath);
        var after = Rl.LoadImage(afterPath);
        try
        {
            if (before.Width != after.Width || before.Height != after.Height)
                throw new InvalidOperationException($"{screen}: {before.Width}x{before.Height} against {after.Width}x{after.Height}");
            var a = Rl.LoadImageColors(before);
            var b = Rl.LoadImageColors(after);
            var pixels = before.Width * before.Height;
            long sum = 0;
            int differing = 0, max = 0;
            for (var i = 0; i < pixels; i++)
            {
                var d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
                sum += d;
                max = Math.Max(max, d);
                if (d > Visible) differing++;
            }
            Rl.UnloadImageColors(a);
            Rl.UnloadImageColors(b);
            return new PixelDifference(screen, pixels, differing, (double)sum / pixels, max);
        }
        finally
        {
            Rl.UnloadImage(before);
            Rl.UnloadImage(after);
        }
    }
}
