/*
 * Starts the built game with dotnet and gives tests its exit code and output. GameProcess.Run
 * waits for the end, while Start returns a RunningGame for tests that must act during the run.
 * RunningGame drains both output streams in the background from construction on, feeding standard
 * output to a queue for WaitForLine and to a buffer for the final Result. Dispose a RunningGame
 * before the TempDir it uses, so that no live process still holds the folder.
 */
using System.Diagnostics;

namespace PacketTiles.Desktop.Tests;

/// <summary>Runs the desktop game as a child process, as a player's shell would.</summary>
public static class GameProcess
{
    static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "PacketTiles.dll");

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// Trims each line and drops blank ones, so tests can match on how a line starts.
        /// </summary>
        public IEnumerable<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        IReadOnlyList<string>? wrapper = null)
    {
        using var game = Start(args, environment, wrapper);
        return game.WaitForExit(timeoutSeconds);
    }

    /// <summary>Starts the game (through <paramref name="wrapper"/>, a command that runs it) and lets the test act while it runs.</summary>
    public static RunningGame Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? wrapper = null)
    {
        // A wrapper comes first and receives the game as its arguments, as in setpriv … -- dotnet
        // PacketTiles.dll; without one, dotnet is the program started.
        var command = (wrapper ?? []).Concat(["dotnet", GameDll]).ToList();
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
        // ArgumentList passes each argument whole, so paths with spaces and even an empty
        // --data-dir value arrive intact.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // the software renderer would take every core
        start.Environment["LP_NUM_THREADS"] = "2";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        return new RunningGame(Process.Start(start)!);
    }

    public static string WriteScript(string folder, string text)
    {
        // The name is fixed, so a second script in the same folder replaces the first. Write it
        // only once the earlier game no longer needs its own.
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }
}

/// <summary>A game process whose output lines can be waited for while it runs; killed if still running when disposed.</summary>
public sealed class RunningGame : IDisposable
{
    readonly Process _process;
    readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();
    readonly System.Text.StringBuilder _output = new();
    readonly Task<string> _error;
    readonly Task _reading;

    public RunningGame(Process process)
    {
        _process = process;
        // Both streams are read at the same time, since a child blocks once a pipe that nobody
        // reads is full.
        _error = process.StandardError.ReadToEndAsync();
        _reading = Task.Run(() =>
        {
            for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
            {
                // The reading task appends while the test's thread may ask for Output, and
                // StringBuilder is not thread-safe.
                lock (_output) _output.AppendLine(line);
                _lines.Add(line);
            }
            // Ends the enumeration in WaitForLine once the game closes its output, so a line that
            // never came fails at once instead of at the timeout.
            _lines.CompleteAdding();
        });
    }

    public int Id => _process.Id;

    /// <summary>The next output line that <paramref name="match"/> accepts.</summary>
    public string WaitForLine(Func<string, bool> match, int timeoutSeconds = 60)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            // Lines are consumed as they are examined, rejected ones too, so a later call sees
            // only what follows the last match.
            foreach (var line in _lines.GetConsumingEnumerable(timeout.Token))
                if (match(line)) return line;
        }
        catch (OperationCanceledException)
        {
        }
        throw new TimeoutException($"no such line from the game; output so far: {Output}");
    }

    public GameProcess.Result WaitForExit(int timeoutSeconds = 120)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            // Killing the whole tree also ends a wrapped game, which closes the error pipe and
            // lets _error.Result complete.
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr: {_error.Result}");
        }
        // The process can exit before its last lines have been read, so Output is complete only
        // after this wait.
        _reading.Wait();
        return new GameProcess.Result(_process.ExitCode, Output, _error.Result);
    }

    string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("packettiles-test-").FullName;
    public void Dispose() => Directory.Delete(Path, recursive: true);
}
