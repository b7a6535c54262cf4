/*
 * Reads the command line of the player mode into one immutable record that the rest of the run
 * takes its settings from. Parse fetches each option as text through CommandArgs, converts it in
 * the invariant culture, builds the record and only then checks the ranges, so a returned record
 * has passed them all. The distributions check their own parts while they are parsed.
 * PopulationRun calls Parse before its try block, so an exception from here is not turned into
 * exit code 2.
 */
using System.Globalization;

namespace PacketTiles.Load.Players;

/// <summary>What one population run plays; see <see cref="Usage"/>.</summary>
internal sealed record PlayerOptions(
    Uri[] Targets, string AdminToken, int Players, int Days, int Seed, string Storage,
    LogNormal SessionMinutes, ReturnChance Return, double SessionsPerDay, double MergesPerMinute,
    double WatchShare, double RepeatShare, int TickSeconds, int Concurrency,
    string? Csv, string? Svg, string? SummaryCsv, int[] ServerPids)
{
    /// <summary>
    /// PopulationRun prints this for no arguments or --help, and the range error ends with it. The
    /// defaults named here are prose: the values in force are the fallbacks in Parse, and the two
    /// must be changed together.
    /// </summary>
    public const string Usage = """
        players --targets URL[,URL…] (--admin-token T | --admin-token-file F) --players N --days D --seed S [options]

        A population of simulated players against servers whose economy clock is simulated (Server:Clock=simulated):
        each player is a device that logs in and plays sessions as the game does, by the game's own rules
        (PacketTiles.Protocol.Rules). The program steps the clock through POST /admin/clock from one due event to the
        next; the same seed gives the same report whatever the machine's speed.

          --session-minutes lognormal:MEDIAN,SIGMA   length of a session (default lognormal:8,0.8)
          --return P0,DECAY,FLOOR   chance that a player plays on day d >= 1: max(FLOOR, P0 * DECAY^(d-1))
                                    (default 0.4,0.85,0.05: 40 % come back the next day, 15 %
                                    on day 7, 5 % from day 14 on); everyone plays on day 0, the day of installing
          --sessions-per-day M      mean sessions on a day played (default 1.5): 1, then each further one with
                                    chance (M-1)/M; sessions start between 08:00 and 23:00, UTC+8
          --merges-per-minute X     merges past minCanShowRedNumber while playing, at random (default 4)
          --watch P                 chance a player watches the rewarded video an open asks for (default 0.9);
                                    one who does not leaves the packet waiting until a reminder
          --repeat-share P          share of players who send each cash-out form twice, 5 s apart (default 0.2)
          --tick-seconds T          the clock's step: every event falls on a multiple of T seconds (default 10)
          --concurrency C           players' events run at once (default 256)
          --storage NAME            written into the summary (default sqlite)
          --csv FILE                the day-by-day figures; --svg FILE the owed amount and payouts per day;
          --summary-csv FILE        appends the run's summary line (written with a header when new)
          --server-pid PID[,PID…]   the local server processes whose CPU is measured (from /proc)

        The servers run on a fresh database with --Server:Clock=simulated, an admin token and --Economy:Seed=S, the
        same seed (0 would draw a random one). Rate limits: the per-device buckets refill in real time, and a
        player's requests of a simulated day come within real seconds, so the servers must run with raised limits:
        --Limits:PermitsPerSecond=1000000 --Limits:Burst=1000000. Any answer but 200 (a 429 too) ends the run.
        The run ends by checking the books (GET /admin/economy/books) and uploads its summary
        (POST /admin/economy/simulations); it exits 1 if the books do not balance or a repeated form was paid twice,
        2 if a request failed.
        """;

    public static PlayerOptions Parse(string[] args)
    {
        // Find gives null for an option that is absent, which suits the optional files and the
        // choice between the two token options; Option takes a fallback and the usage text.
        string? Find(string name) => CommandArgs.Find(args, name);
        string Option(string name, string? fallback = null) => CommandArgs.Option(args, name, fallback, Usage);
        // The fallback is turned into text and parsed like a typed value. Both directions use the
        // invariant culture, so 1.5 does not become "1,5" on the way.
        double Number(string name, double fallback) => double.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        // Without a fallback a null goes on to Option; the players, days and seed are asked for
        // this way, having no default.
        int Whole(string name, int? fallback = null) => int.Parse(Option(name, fallback?.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

        // Each address ends in exactly one slash, whatever was typed, because the clients resolve
        // relative routes against it and would otherwise lose the last segment of a path. The
        // order matters: the first target serves the admin routes, and a player's number modulo
        // the count picks its target.
        var targets = Option("--targets").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => new Uri(t.TrimEnd('/') + "/")).ToArray();
        // The file is read only when --admin-token is absent. Trimming drops the line break a text
        // file usually ends with, which does not belong in the Authorization header.
        var token = Find("--admin-token") ?? File.ReadAllText(Option("--admin-token-file")).Trim();
        // The arguments are positional, and neighbours often share a type: players, days and seed
        // are all int, and the four numbers from sessions per day to repeat share are all double.
        // Two swapped values would compile, so keep the order of the record's parameters.
        var options = new PlayerOptions(targets, token, Whole("--players"), Whole("--days"), Whole("--seed"),
            Option("--storage", "sqlite"), LogNormal.Parse(Option("--session-minutes", "lognormal:8,0.8")),
            ReturnChance.Parse(Option("--return", "0.4,0.85,0.05")), Number("--sessions-per-day", 1.5), Number("--merges-per-minute", 4),
            Number("--watch", 0.9), Number("--repeat-share", 0.2), Whole("--tick-seconds", 10), Whole("--concurrency", 256),
            Find("--csv"), Find("--svg"), Find("--summary-csv"),
            (Find("--server-pid") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray());
        // Any other seed is accepted, negative ones too. The servers must be started with the same
        // one, since packet amounts are drawn from it.
        if (options.Seed == 0)
        {
            throw new ArgumentException("--seed must not be 0: the server's Economy:Seed 0 draws a random seed, which no run repeats");
        }
        // Several limits guard later arithmetic. A mean of M sessions gives each further session
        // the chance (M-1)/M, a third for 1.5, which would be negative below 1. No days would
        // leave OwedChart without a maximum, and a concurrency of 0 is refused by ParallelOptions,
        // where -1 would mean no limit.
        if (options.Players < 1 || options.Days < 1 || options.TickSeconds < 1 || options.Concurrency < 1 || options.SessionsPerDay < 1
            || options.MergesPerMinute <= 0 || options.WatchShare is < 0 or > 1 || options.RepeatShare is < 0 or > 1)
        {
            throw new ArgumentException($"players, days, tick, concurrency and sessions per day must be at least 1, merges above 0, shares within 0..1\n\n{Usage}");
        }
        return options;
    }

    /// <summary>
    /// The L makes the product a long: 10 s gives 10,000 ms, and a step above about 2.1 million
    /// seconds would overflow an int.
    /// </summary>
    public long TickMs => TickSeconds * 1000L;
}
