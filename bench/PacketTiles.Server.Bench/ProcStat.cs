using System.Diagnostics;
using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>
/// A process's line of <c>/proc/PID/stat</c>: its parent, the CPU it has used itself (user and system) and the CPU
/// of its children that it has waited for, which the kernel adds to it when they end.
/// </summary>
internal readonly record struct ProcStat(int ParentId, double OwnSeconds, double ChildrenSeconds)
{
    private static readonly double TicksPerSecond = ClockTicks();

    /// <summary>The process's figures now; null once it has ended.</summary>
    public static ProcStat? Read(int pid) => ReadFile($"/proc/{pid}/stat");

    /// <summary>
    /// One thread's own figures: under the process's task folder, since <c>/proc/TID/stat</c> gives the whole
    /// process's for any of its threads.
    /// </summary>
    public static ProcStat? ReadThread(int pid, int tid) => ReadFile($"/proc/{pid}/task/{tid}/stat");

    private static ProcStat? ReadFile(string path)
    {
        string stat;
        try
        {
            stat = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or IOException)
        {
            return null;
        }
        // the fields after the command name, which is in parentheses and may hold spaces: state, ppid, … utime (14th)
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double Seconds(int field) => long.Parse(fields[field - 3], CultureInfo.InvariantCulture) / TicksPerSecond;
        return new ProcStat(int.Parse(fields[1], CultureInfo.InvariantCulture), Seconds(14) + Seconds(15), Seconds(16) + Seconds(17));
    }

    /// <summary>The processes running now whose parent is <paramref name="parent"/>.</summary>
    public static IEnumerable<ProcStat> ChildrenOf(int parent) =>
        Directory.EnumerateDirectories("/proc")
            .Select(Path.GetFileName)
            .Select(name => int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? Read(pid) : null)
            .OfType<ProcStat>()
            .Where(s => s.ParentId == parent);

    private static double ClockTicks()
    {
        using var process = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true })!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return double.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }
}
