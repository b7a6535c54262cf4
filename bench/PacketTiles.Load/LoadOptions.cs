using System.Globalization;

namespace PacketTiles.Load;

/// <summary>
/// What one load run sends: <c>--targets URL[,URL…]</c> (each request to one at random), <c>--mix NAME</c> (see
/// <see cref="Mix"/>), <c>--connections N</c>, <c>--devices N</c> (the pool), <c>--first-device N</c> (the first new
/// device), <c>--warmup S</c>, <c>--seconds S</c>, <c>--early S</c> (the window's first seconds reported apart), and
/// <c>--rate R</c>: 0 sends as fast as the answers come back (each connection waits for its answer), R &gt; 0 sends R
/// requests a second on a fixed schedule whatever the answers do, over <c>--open-connections N</c> (256), as many
/// independent players would: a few connections, each waiting for its answer, would hold the schedule back.
/// </summary>
internal sealed record LoadOptions(Uri[] Targets, string Mix, int Connections, int OpenConnections, int Devices, long FirstDevice,
    double WarmUp, double Seconds, double Early, double Rate, int Seed)
{
    public static LoadOptions Parse(string[] args)
    {
        string Option(string name, string fallback) => CommandArgs.Option(args, name, fallback);
        double Number(string name, double fallback) => double.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var targets = Option("--targets", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => new Uri(t)).ToArray();
        return new LoadOptions(targets, Option("--mix", "reads"), (int)Number("--connections", 256), (int)Number("--open-connections", 256),
            (int)Number("--devices", 12_800), (long)Number("--first-device", 0),
            Number("--warmup", 8), Number("--seconds", 5), Number("--early", 0), Number("--rate", 0), (int)Number("--seed", 1));
    }
}
