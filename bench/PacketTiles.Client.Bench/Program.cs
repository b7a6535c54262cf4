using System.Globalization;
using PacketTiles.Client.Bench;
using PacketTiles.Runtime.Raylib;

// Client benchmark. In this process, round after round: the board screen in the real window at the frame cap
// (at rest, with a red packet waiting, moving) and then a bare Raylib loop drawing the same frames, so both meet
// the same machine state and renderer thread cap; whole-process and main-thread CPU, wall time and frame times.
// Out of process: the built executable's start-up on a prepared data folder, with the embedded server and
// offline, read from the screen, against a bare Raylib window's first frame, for the plain build and
// (--published DIR) a published one; the resident memory of the same at rest against a bare Raylib loop, a
// standalone server and an empty .NET host. --before DIR (an earlier build of the same kind as the last one
// measured) joins the starts (--start-rounds N, 7) and the memory, runs beside this build moving, with a packet waiting and at rest,
// and has its screenshots (both languages) compared with this one's. Needs a display. --only window|start|memory|screens
// runs one part.

// the child programs the bench starts; they come first, so that the empty host loads no more than this assembly
switch (args)
{
    case ["--bare-window" or "--bare-rest", var width, var height]:
        BareLoop.FirstFrame(int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture), rest: args[0] == "--bare-rest");
        return 0;
    case ["--empty-host"]:
        RestMemory.EmptyHost();
        return 0;
}
return Bench(args);

static int Bench(string[] args)
{
    CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    if (!RaylibBackend.CanOpenWindow(out var reason))
    {
        Console.Error.WriteLine($"the client bench needs a window: {reason}");
        return 1;
    }
    var published = Option(args, "--published");
    var before = Option(args, "--before");
    var only = Option(args, "--only");
    bool Runs(string part) => only == null || only == part;
    var setup = new BenchSetup
    {
        Rounds = int.Parse(Option(args, "--rounds") ?? "5"),
        // starts swing most with the machine's load: more rounds steady their medians
        StartRounds = int.Parse(Option(args, "--start-rounds") ?? "7"),
    };
    var scratch = Directory.CreateTempSubdirectory("packettiles-client-bench-").FullName;
    var console = Console.Out;
    try
    {
        var builds = new List<(string name, string executable)> { ("plain build", Executable(AppContext.BaseDirectory)) };
        if (published != null) builds.Add(("published, ReadyToRun", Executable(published)));
        // the build before is measured as the last one above is, and its start and memory beside them
        var now = builds[^1].executable;
        if (before != null) builds.Add(("before", Executable(before)));
        var folders = builds.Select((b, i) => Path.Combine(scratch, "start" + i)).ToList();
        if (Runs("start") || Runs("memory"))
            for (var i = 0; i < builds.Count; i++) StartupRun.Prepare(builds[i].executable, folders[i], setup);

        Report.Header(setup);
        if (Runs("window")) WindowRounds(setup, scratch, console);
        if (Runs("start")) Report.Start(Starts(builds, folders, setup, SavedTiles.Rectangles(setup, Path.Combine(scratch, "tiles"))));
        if (Runs("memory")) Report.Memory(builds.Select(b => b.name).ToList(), MemoryRounds(builds, folders, setup, scratch));
        if (before != null && Runs("window")) Report.Before(BeforeRounds(now, Executable(before), setup, scratch));
        if (before != null && Runs("screens")) Report.Screens(ScreenCompare.Run(Executable(before), now, Path.Combine(scratch, "screens"), setup));
        Console.WriteLine();
        Console.WriteLine(Report.Load());
        return 0;
    }
    finally
    {
        Console.SetOut(console);
        Directory.Delete(scratch, recursive: true);
    }
}

static void WindowRounds(BenchSetup setup, string scratch, TextWriter console)
{
    // the game logs every move to the console; the lines are built and dispatched, but not printed here
    Console.SetOut(TextWriter.Null);
    var window = new List<WindowRound>();
    var (bareRest, bareMoving) = (new List<FrameSample>(), new List<FrameSample>());
    CapturedFrames? frames = null;
    for (var round = 0; round < setup.Rounds; round++)
    {
        var (measured, captured) = BoardRuns.Window(setup, Path.Combine(scratch, "window" + round), capture: frames == null);
        window.Add(measured);
        frames ??= captured!;
        bareRest.Add(BareLoop.Run([frames.Rest], setup));
        bareMoving.Add(BareLoop.Run(frames.Moving, setup));
    }
    var headless = BoardRuns.Headless(setup, Path.Combine(scratch, "headless"));
    Console.SetOut(console);
    Report.Window(setup, window, bareRest, bareMoving, frames!, headless);
}

// the build measured and the one from before, each a process of its own, alternating which goes first
static List<(BuildRound now, BuildRound before)> BeforeRounds(string executable, string beforeExecutable, BenchSetup setup, string scratch) =>
    Enumerable.Range(0, setup.Rounds).Select(round =>
    {
        if (round % 2 == 0)
        {
            var now = ProcessPhases.Round(executable, scratch, setup);
            return (now, ProcessPhases.Round(beforeExecutable, scratch, setup));
        }
        var before = ProcessPhases.Round(beforeExecutable, scratch, setup);
        return (ProcessPhases.Round(executable, scratch, setup), before);
    }).ToList();

static string? Option(string[] args, string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

static string Executable(string folder) => Path.Combine(folder, OperatingSystem.IsWindows() ? "PacketTiles.exe" : "PacketTiles");

// interleaved: the bare window, then each build with its server and offline, round after round, after one of each to warm the caches
static StartRounds Starts(List<(string name, string executable)> builds, List<string> folders, BenchSetup setup, List<PacketTiles.Runtime.RectF> tiles)
{
    var result = new StartRounds(builds.Select(b => b.name).ToList());
    for (var round = -1; round < setup.StartRounds; round++)
    {
        var bare = StartupRun.BareWindow(setup);
        var games = builds.Select((b, i) => (embedded: StartupRun.Game(b.executable, folders[i], false, tiles, setup),
            offline: StartupRun.Game(b.executable, folders[i], true, tiles, setup))).ToList();
        if (round >= 0) result.Add(bare, games);
    }
    return result;
}

// interleaved as the starts are: every program once a round
static List<MemoryRound> MemoryRounds(List<(string name, string executable)> builds, List<string> folders, BenchSetup setup, string scratch) =>
    Enumerable.Range(0, setup.Rounds).Select(_ => RestMemory.Round(builds, folders, setup, scratch)).ToList();
