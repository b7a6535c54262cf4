using System.Diagnostics;

namespace PacketTiles.Desktop.Tests;

/// <summary>Runs the desktop game as a child process, as a player's shell would.</summary>
public static class GameProcess
{
    static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "PacketTiles.dll");

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public IEnumerable<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(GameDll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // the software renderer would take every core
        start.Environment["LP_NUM_THREADS"] = "2";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr: {error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    public static string WriteScript(string folder, string text)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("packettiles-test-").FullName;
    public void Dispose() => Directory.Delete(Path, recursive: true);
}
