using System.Diagnostics;
using System.Numerics;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// Plays an automation script against a running game. <see cref="Play"/> yields once for every frame
/// the game must run, so the same script drives the window and the headless game. Disposing it stops its
/// collection of log lines for the dumps.
/// </summary>
public sealed class ScriptRunner(GameApp app, ScriptedInput input, TextWriter output) : IDisposable
{
    static readonly TimeSpan SettleBound = TimeSpan.FromSeconds(10);
    const int SettleQuietFrames = 30;

    readonly StateDump _dump = new(app);

    public void Dispose() => _dump.Dispose();

    public IEnumerable<bool> Play(IReadOnlyList<ScriptCommand> commands)
    {
        var started = false;
        foreach (var command in commands)
        {
            switch (command.Name)
            {
                case "pref":
                    if (started) throw new ScriptException(command, "preferences can only be set before start");
                    SetPref(command);
                    break;
                case "start":
                    if (started) throw new ScriptException(command, "the game has started already");
                    app.Start();
                    started = true;
                    yield return true;
                    break;
                case "key":
                    input.PressKey(ParseKey(command));
                    yield return true;
                    break;
                case "swipe":
                    foreach (var frame in Swipe(command)) yield return frame;
                    break;
                case "click":
                    foreach (var frame in Click(command)) yield return frame;
                    break;
                case "type":
                    input.Type(command.Args[0]);
                    yield return true;
                    break;
                case "wait":
                    var until = app.World.Clock.timeAsDouble + command.NonNegative(0);
                    while (app.World.Clock.timeAsDouble < until - 1e-5) yield return true;
                    break;
                case "settle":
                    foreach (var frame in Settle()) yield return frame;
                    break;
                case "frames":
                    for (var i = command.Count(0); i > 0; i--) yield return true;
                    break;
                case "dump":
                    output.WriteLine(_dump.Json());
                    output.Flush();
                    break;
                case "screenshot":
                    // the window writes the next frame it draws: that frame runs here, before the next line's input
                    app.Backend.SaveScreenshot(command.Arg(0));
                    yield return true;
                    break;
                case "quit":
                    app.World.RequestQuit();
                    yield break;
                default:
                    throw new ScriptException(command, "unknown command");
            }
        }
    }

    // frames of zero seconds until a run of them had no request in flight and nothing queued for the main loop
    // (a routine handling a reply takes a few frames); the network is waited for in real time, while game time
    // and the wall clock stand still
    IEnumerable<bool> Settle()
    {
        var waited = Stopwatch.StartNew();
        var quietFrames = 0;
        input.HoldTime = true;
        try
        {
            while (true)
            {
                var quietBefore = IsQuiet();
                yield return true;
                quietFrames = quietBefore && IsQuiet() ? quietFrames + 1 : 0;
                if (quietFrames == SettleQuietFrames) yield break;
                if (waited.Elapsed > SettleBound)
                {
                    Log.Warning("settle: still waiting after 10 s for " + Pending());
                    yield break;
                }
                if (app.Run.Requests.Count > 0 || app.AwaitsServer) Thread.Sleep(1);
            }
        }
        finally
        {
            input.HoldTime = false;
        }
    }

    // a server still starting is work to come: its address brings the start-up wiring and the first requests
    bool IsQuiet() => !app.AwaitsServer && !PendingWork.Any(app.Run, app.World);

    string Pending()
    {
        var pending = PendingWork.Describe(app.Run, app.World);
        if (app.AwaitsServer) pending.Add("the game server to listen");
        return pending.Count == 0 ? "nothing" : string.Join(", ", pending);
    }

    static void SetPref(ScriptCommand command)
    {
        var key = command.Arg(1);
        switch (command.Arg(0))
        {
            case "int": PlayerPrefs.SetInt(key, command.Int(2)); break;
            case "float": PlayerPrefs.SetFloat(key, command.Float(2)); break;
            case "string": PlayerPrefs.SetString(key, string.Join(' ', command.Args[2..])); break;
            default: throw new ScriptException(command, "the type is int, float or string");
        }
    }

    static Key ParseKey(ScriptCommand command) => command.Arg(0) switch
    {
        "Left" => Key.Left,
        "Right" => Key.Right,
        "Up" => Key.Up,
        "Down" => Key.Down,
        "Escape" => Key.Escape,
        "Enter" => Key.Enter,
        "Tab" => Key.Tab,
        _ => throw new ScriptException(command, "the key is Left, Right, Up, Down, Escape, Enter or Tab"),
    };

    // one finger: began at the first point, moved every frame along the line, ended at the second
    IEnumerable<bool> Swipe(ScriptCommand command)
    {
        var height = app.Backend.ScreenSize.Y;
        var from = new Vector2(command.NonNegative(0), height - command.NonNegative(1));
        var to = new Vector2(command.NonNegative(2), height - command.NonNegative(3));
        var step = app.Backend.FixedDeltaTime ?? HeadlessBackend.FrameSeconds;
        var frames = Math.Max(1, (int)MathF.Ceiling(command.NonNegative(4) / step - 1e-4f));
        input.Pointer = (from, true);
        yield return true;
        for (var i = 1; i <= frames; i++)
        {
            input.Pointer = (Vector2.Lerp(from, to, (float)i / frames), true);
            yield return true;
        }
        input.Pointer = (to, false);
        yield return true;
        input.Pointer = null;
    }

    // as a player would: point at the object's centre, press, release
    IEnumerable<bool> Click(ScriptCommand command)
    {
        var path = command.Arg(0);
        var target = app.World.Find(path) ?? app.World.Find("GameCanvas/" + path);
        if (target is not { activeInHierarchy: true })
            throw new ScriptException(command, $"no visible object at {ScriptCommand.Echo(path)}");
        var (rect, _) = ScreenPlacement.Of(target.transform, app.Backend.ScreenSize.Y);
        var centre = rect.center;
        input.Pointer = (centre, false);
        yield return true;
        if (app.World.Ui.TopmostAt(centre) is not Component hit || hit.gameObject != target)
            throw new ScriptException(command, $"{ScriptCommand.Echo(path)} cannot be clicked: something else is there, or it takes no clicks");
        input.Pointer = (centre, true);
        yield return true;
        input.Pointer = (centre, false);
        yield return true;
        input.Pointer = null;
    }
}
