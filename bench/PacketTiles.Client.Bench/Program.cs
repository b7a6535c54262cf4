using System.Globalization;
using PacketTiles.Client.Bench;
using PacketTiles.Runtime;
using PacketTiles.Runtime.Raylib;

// Client benchmark: main-thread CPU per frame of the board screen in the window against a bare Raylib loop
// drawing the same frames, managed allocation per frame at rest and during moves, and the time from process
// start to the first drawn frame. Needs a display (DISPLAY); the frame cap is off, and CPU time is the
// calling thread's own, so neither vsync nor the software renderer's worker threads count.

const int Width = 540, Height = 960, Seed = 7, Frames = 600, StartRuns = 7;
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (!RaylibBackend.CanOpenWindow(out var reason))
{
    Console.Error.WriteLine($"the client bench needs a window: {reason}");
    return 1;
}
var latinFont = Path.Combine(Resources.Root, "fonts", "NotoSans-Regular.ttf");
var scratch = Directory.CreateTempSubdirectory("packettiles-client-bench-").FullName;
var console = Console.Out;
try
{
    // the game logs every move to the console; the lines are built and dispatched, but not printed here
    Console.SetOut(TextWriter.Null);
    var window = BoardRuns.Window(Width, Height, Seed, Frames, latinFont, Path.Combine(scratch, "window"));
    var headless = BoardRuns.Headless(Width, Height, Seed, Frames, Path.Combine(scratch, "headless"));
    var bareRest = BareLoop.Run([window.RestFrame], Frames, Width, Height, latinFont);
    var bareMoving = BareLoop.Run(window.MoveFrames, Frames, Width, Height, latinFont);
    Console.SetOut(console);

    StartupRun.Once(Path.Combine(scratch, "start-warm"), Width, Height);
    var starts = Enumerable.Range(0, StartRuns).Select(i => StartupRun.Once(Path.Combine(scratch, "start" + i), Width, Height)).ToList();

    Report.Print(window, headless, bareRest, bareMoving, starts);
    return 0;
}
finally
{
    Console.SetOut(console);
    Directory.Delete(scratch, recursive: true);
}
