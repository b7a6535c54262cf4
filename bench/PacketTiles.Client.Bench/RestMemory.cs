using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace PacketTiles.Client.Bench;

/// <summary>One round of resident memory at rest, MiB: each build's game with its server and offline, the bare loop, a standalone server, an empty .NET host.</summary>
sealed record MemoryRound(List<(double embedded, double offline)> Games, double Bare, double Server, double EmptyHost);

/// <summary>
/// Whole-process resident memory (VmRSS) of programs at rest, each a process of its own, read once it has been
/// idle for <see cref="RestSeconds"/>: the game with its board drawn and its start-up requests answered, a bare
/// Raylib loop presenting cleared frames, the standalone server once it answers, and an empty .NET host.
/// </summary>
static class RestMemory
{
    public const string ReadyLine = "ready";
    public const double RestSeconds = 3;

    public static MemoryRound Round(List<(string name, string executable)> builds, List<string> folders, BenchSetup setup, string scratch)
    {
        var games = builds.Select((b, i) => (Game(b.executable, folders[i], false, setup), Game(b.executable, folders[i], true, setup))).ToList();
        var bench = Environment.ProcessPath!;
        var bare = AtRest(bench, ["--bare-rest", setup.Width.ToString(), setup.Height.ToString()], line => line == StartupRun.BareFirstFrameLine);
        var empty = AtRest(bench, ["--empty-host"], line => line == ReadyLine);
        var serverDir = Path.Combine(scratch, "server-" + Guid.NewGuid().ToString("N"));
        return new MemoryRound(games, bare, StandaloneServer(serverDir), empty);
    }

    /// <summary>The empty host: this bench's executable, which says it is ready and sleeps until it is ended.</summary>
    public static void EmptyHost()
    {
        Console.WriteLine(ReadyLine);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    static double Game(string executable, string dataDir, bool offline, BenchSetup setup)
    {
        var script = dataDir + ".rest.txt";
        File.WriteAllText(script, "start\nsettle\ndump\nwait 600\nquit\n");
        string[] args = ["--data-dir", dataDir, "--script", script, "--window", $"{setup.Width}x{setup.Height}"];
        return AtRest(executable, offline ? [.. args, "--offline"] : args, line => line.StartsWith("{\"state\"", StringComparison.Ordinal));
    }

    // the server built beside the bench, on a fresh data folder and a free loopback port, at rest once /health answers
    static double StandaloneServer(string dataDir)
    {
        var port = FreePort();
        var server = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PacketTiles.Server.exe" : "PacketTiles.Server");
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        return AtRest(server, ["--data-dir", dataDir, "--urls", $"http://127.0.0.1:{port}"], _ => false, () =>
        {
            try
            {
                return client.GetAsync($"http://127.0.0.1:{port}/health").Result.IsSuccessStatusCode;
            }
            catch (AggregateException)
            {
                return false;
            }
        });
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    // starts the program, waits for a ready line on its output (or for isReady), lets it rest, reads its VmRSS and ends it
    static double AtRest(string executable, string[] args, Func<string, bool> readyLine, Func<bool>? isReady = null)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {executable}");
        using var ready = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && readyLine(e.Data)) ready.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!ready.Wait(50) && !(isReady?.Invoke() ?? false))
            {
                if (process.HasExited) throw new InvalidOperationException($"{executable} exited with {process.ExitCode} before it was ready");
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{executable} was not ready within 60 s");
            }
            Thread.Sleep(TimeSpan.FromSeconds(RestSeconds));
            return ResidentMiB(process.Id);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    static double ResidentMiB(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kib = double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return kib / 1024;
    }
}
