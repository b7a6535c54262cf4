using System.Globalization;

namespace PacketTiles.Load;

/// <summary>
/// What one load run sends: <c>--targets URL[,URL…]</c> (each request to one at random), <c>--mix game|writes|long-headers</c>,
/// <c>--connections N</c>, <c>--devices N</c>, <c>--warmup S</c>, <c>--seconds S</c>, and <c>--rate R</c>: 0 sends as fast as
/// the answers come back (each connection waits for its answer), R &gt; 0 sends R requests a second on a fixed schedule
/// whatever the answers do, over <c>--open-connections N</c> (256), as many
/// independent players would: a few connections, each waiting for its answer, would hold the schedule back.
/// </summary>
internal sealed record LoadOptions(Uri[] Targets, string Mix, int Connections, int OpenConnections, int Devices, double WarmUp, double Seconds, double Rate, int Seed)
{
    public static LoadOptions Parse(string[] args)
    {
        string Option(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        double Number(string name, double fallback) => double.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var targets = Option("--targets", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => new Uri(t)).ToArray();
        if (targets.Length == 0)
        {
            throw new ArgumentException("--targets URL[,URL…] is required");
        }
        return new LoadOptions(targets, Option("--mix", "game"), (int)Number("--connections", 64), (int)Number("--open-connections", 256),
            (int)Number("--devices", 12_800),
            Number("--warmup", 2), Number("--seconds", 5), Number("--rate", 0), (int)Number("--seed", 1));
    }
}
