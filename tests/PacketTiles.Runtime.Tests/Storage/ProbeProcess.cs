using System.Diagnostics;

namespace PacketTiles.Runtime.Tests.Storage;

/// <summary>Runs the probe program (copied beside the tests) as a child process.</summary>
internal static class ProbeProcess
{
    public static Process Start(params string[] args)
    {
        // the test host sets DOTNET_HOST_PATH; a bare "dotnet" serves when run some other way
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PacketTiles.PrefsKillProbe.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
    }

    /// <summary>Runs the probe to its end and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        using var probe = Start(args);
        var output = probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        return output.Trim();
    }
}
