using System.Runtime.InteropServices;
using PacketTiles.Game.Config;
using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;
using PacketTiles.Runtime.Raylib;

namespace PacketTiles.Desktop;

/// <summary>Picks the backend, opens the game and runs it until the player, the script or the timer ends it.</summary>
public static class DesktopRunner
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitDataFolderUnusable = 1;
    public const int ExitScriptError = 2;
    public const int ExitBadOptions = 2;
    public const int ExitFolderBusy = 3;

    // the start-up wiring waits this long at most for the embedded server, from the server's start
    static readonly TimeSpan ServerStartBound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// What the start needs whatever the options say, begun on workers before they are read: the window's native
    /// libraries (see <see cref="NativePreload"/>), and the build configuration with the system's culture, the first
    /// steps of the game's making (its first JSON reading is about 50 ms).
    /// </summary>
    public static void StartEarly()
    {
        NativePreload.Start();
        _ = Task.Run(() => AppConfig.Instance.lang);
    }

    public static int Run(DesktopOptions options)
    {
        Log.Verbose = options.Verbose;
        // the window and the server speak before the data folder's log file is open; the file gets their lines too
        Log.KeepLinesForFile();
        List<ScriptCommand>? script = null;
        if (options.Script != null)
        {
            if (!File.Exists(options.Script))
            {
                Console.Error.WriteLine($"Script not found: {options.Script}");
                return ExitScriptError;
            }
            script = ScriptCommand.Parse(File.ReadAllText(options.Script));
        }
        if (options.Headless && (options.Screenshot != null || script?.Exists(c => c.Name == "screenshot") == true))
        {
            Console.Error.WriteLine("Screenshots need the window: the headless game draws nothing. Leave out --headless (on a machine without a display, run it under Xvfb).");
            return ExitScriptError;
        }

        // a worker reads the build configuration and the language tables from the start, which also readies the
        // JSON reader for the game's making
        var warmUp = Task.Run(() => Lang.For(options.Language ?? AppConfig.Instance.lang));
        if (!options.Headless && !RaylibBackend.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"PacketTiles cannot open its window: {reason}. Run it on a desktop, or pass --headless.");
            return ExitNoDisplay;
        }

        if (!DataFolder.TryPrepare(options.DataDir, out var dataDir, out var problem))
        {
            Console.Error.WriteLine(problem);
            return ExitDataFolderUnusable;
        }
        // the folder is this game's before its server opens the database in it: one game, one server, one writer
        if (!GameApp.TryLock(dataDir, out var folderLock, out var busy))
        {
            Console.Error.WriteLine(busy);
            return ExitFolderBusy;
        }
        using var heldFolder = folderLock;
        // a window run starts the server once its first frame is on the screen, so that its start on workers leaves
        // the cores to the window's opening; the game's first requests wait for it to listen
        using var server = options.Offline || options.Server != null ? null : EmbeddedServer.For(dataDir);
        if (options.Headless) server?.Start();

        // a worker makes the game (log, preferences, services, the board) and takes the script's first step, its
        // preferences and start, while this thread opens the window; the first frame then draws the saved board
        using var input = new ScriptedInput(CreateBackend(options));
        GameApp? app = null;
        // Ctrl-C and the session's SIGTERM end a made game as closing its window does: it saves and stops its server
        void QuitOnSignal(PosixSignalContext signal)
        {
            if (app is not { } made) return;
            signal.Cancel = true;
            made.World.RequestQuit();
        }
        // the first registration starts the runtime's signal handling, about 10 ms: a worker of its own makes them
        var signals = Task.Run(() => new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal),
        });
        IEnumerator<bool>? frames = null;
        var making = Task.Run(() =>
        {
            // the terminal's first line costs its streams' making, which the window's thread need not wait for
            Log.Notice($"The data folder: {dataDir} (the log is {DataFolder.LogFileName} in it)");
            warmUp.Wait();
            app = GameApp.Create(input, new GameOptions
            {
                DataDir = dataDir, Seed = options.Seed, Language = options.Language, ServerUrl = options.Server, Offline = options.Offline,
            }, heldFolder);
            if (server != null)
            {
                var listening = server.ListeningWithin(ServerStartBound);
                StartGarbage.CollectOnceAfter(listening);
                // a headless run's clock is virtual: it starts on the server's address, so its frames repeat from run to run
                if (options.Headless) app.UseServer(listening.GetAwaiter().GetResult());
                else app.UseServer(listening);
            }
            frames = Frames(app, input, script, options).GetEnumerator();
            return frames.MoveNext();
        });
        (input.Inner as RaylibBackend)?.OpenWindow();
        try
        {
            var more = making.GetAwaiter().GetResult();
            while (more && Running(app!, options))
            {
                app!.Step();
                server?.Start();
                more = frames!.MoveNext();
            }
            if (options.Screenshot != null)
            {
                // the frame after the request is presented, changed or not, and written before it is swapped
                app!.Backend.SaveScreenshot(options.Screenshot);
                app.Step();
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitScriptError;
        }
        finally
        {
            foreach (var signal in signals.Result) signal.Dispose();
            frames?.Dispose();
            app?.Dispose();
        }
        return ExitOk;
    }

    static IBackend CreateBackend(DesktopOptions options)
    {
        if (options.Headless) return new HeadlessBackend(options.Width, options.Height);
        return new RaylibBackend(new RaylibBackendOptions
        {
            Width = options.Width,
            Height = options.Height,
            LatinFontPath = Path.Combine(Resources.Root, "fonts", "NotoSans-Regular.ttf"),
            ChineseFontPath = Path.Combine(Resources.Root, "fonts", "DroidSansFallbackFull.ttf"),
            // the screens' texts come from the language tables: their characters make the first atlas, built once
            InitialCharacters = Resources.LoadText("Lang/cn") + Resources.LoadText("Lang/en"),
        });
    }

    static bool Running(GameApp app, DesktopOptions options) =>
        !app.World.QuitRequested && !app.Backend.CloseRequested &&
        (options.ExitAfter is not { } limit || app.World.Clock.unscaledTimeAsDouble < limit);

    // the run's frames, one step before each: the script's (a headless one ends with it), then the player's
    static IEnumerable<bool> Frames(GameApp app, ScriptedInput input, List<ScriptCommand>? script, DesktopOptions options)
    {
        if (script == null) app.Start();
        else
        {
            using var runner = new ScriptRunner(app, input, Console.Out);
            foreach (var frame in runner.Play(script)) yield return frame;
            if (options.Headless) yield break;
        }
        while (true) yield return true;
    }
}
