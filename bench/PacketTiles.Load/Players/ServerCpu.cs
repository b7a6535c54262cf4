using System.Globalization;

namespace PacketTiles.Load.Players;

/// <summary>CPU seconds (user and system) the given local processes have used, from /proc; USER_HZ is 100 on Linux.</summary>
internal sealed class ServerCpu(int[] pids)
{
    private const double TicksPerSecond = 100;

    public bool Measured => pids.Length > 0;

    public double Seconds() => pids.Sum(pid =>
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // the fields after the command name, which is in parentheses and may hold spaces
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    });
}
