using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace PacketTiles.Server.Bench;

/// <summary>A program of this bench's output folder run as a process of its own, pinned to given cores with taskset.</summary>
internal sealed class ChildProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<(string Line, TaskCompletionSource Seen)> _awaited = [];
    private int _openStreams = 2;

    private ChildProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output.TakeLast(20));
            }
        }
    }

    /// <summary>
    /// Starts <c>dotnet DLL ARGS</c> on <paramref name="cores"/>, the DLL given by its path, with
    /// <paramref name="environment"/> added to its environment (settings that must not show on a command line).
    /// </summary>
    public static ChildProcess Start(string cores, string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        foreach (var arg in new[] { "-c", cores, "dotnet", dll }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }
        var child = new ChildProcess(Process.Start(start)!);
        child._process.OutputDataReceived += (_, e) => child.Keep(e.Data);
        child._process.ErrorDataReceived += (_, e) => child.Keep(e.Data);
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Waits until <c>GET /health</c> answers 200.</summary>
    public async Task WaitHealthyAsync(string baseUrl)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // A refused connection or a status other than 200 means not ready yet and is tried again;
        // an exited process ends the wait at once.
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            try
            {
                if ((await http.GetAsync("/health")).StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        throw new InvalidOperationException($"{baseUrl} did not start:\n{Output}");
    }

    /// <summary>Completes once the process has printed <paramref name="line"/>; fails if its output ends first.</summary>
    public Task WaitForLineAsync(string line)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_output)
        {
            _awaited.Add((line, seen));
            Settle();
        }
        return seen.Task;
    }

    /// <summary>The lines it printed, once it has ended.</summary>
    public async Task<string[]> WaitForExitAsync()
    {
        // With asynchronous reading on, this also waits for the end of both streams, so the copy
        // below is complete.
        await _process.WaitForExitAsync();
        lock (_output)
        {
            return [.. _output];
        }
    }

    /// <summary>CPU seconds the process has used so far (user and system).</summary>
    public double CpuSeconds()
    {
        if (_process.HasExited)
        {
            throw new InvalidOperationException($"process {Id} ended with exit code {_process.ExitCode} while measured:\n{Output}");
        }
        return ProcStat.Read(Id)?.OwnSeconds ?? throw new InvalidOperationException($"process {Id} ended while measured:\n{Output}");
    }

    /// <summary>CPU seconds its thread of that name has used so far (0 when it has none): a figure the machine's other load barely moves.</summary>
    public double ThreadCpuSeconds(string name)
    {
        foreach (var task in Directory.EnumerateDirectories($"/proc/{Id}/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') == name)
                {
                    return ProcStat.ReadThread(Id, int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture))?.OwnSeconds ?? 0;
                }
            }
            catch (IOException)
            {
                // a thread that ended meanwhile
            }
        }
        return 0;
    }

    /// <summary>Resident memory in bytes.</summary>
    public long ResidentBytes()
    {
        var line = File.ReadLines($"/proc/{Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>
    /// Port 0 lets the system choose. The listener closes on return, so the port was free at that
    /// moment but is not held for the caller.
    /// </summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    // stdout and stderr each end with a null line
    private void Keep(string? line)
    {
        lock (_output)
        {
            if (line is null)
            {
                _openStreams--;
            }
            else
            {
                _output.Add(line);
            }
            Settle();
        }
    }

    private void Settle()
    {
        foreach (var awaited in _awaited.ToList())
        {
            if (_output.Contains(awaited.Line))
            {
                awaited.Seen.SetResult();
            }
            else if (_openStreams == 0)
            {
                awaited.Seen.SetException(new InvalidOperationException($"process {Id} ended without printing '{awaited.Line}':\n{Output}"));
            }
            else
            {
                continue;
            }
            _awaited.Remove(awaited);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Kill does not wait for the end; the wait after it does, so a caller can then delete the
        // folder the process was using.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
