using System.Diagnostics;
using System.Globalization;
using PacketTiles.Protocol.Economy;

namespace PacketTiles.Load.Players;

/// <summary>
/// The player mode: makes the population, steps it through its days against the servers, checks the books,
/// reports and uploads the summary. Exit code 0 only when the books balance, no repeated form was paid twice and
/// the owed amount the players saw is the one the server holds.
/// </summary>
internal static class PopulationRun
{
    /// <summary>The players' days start at midnight of UTC+8, where the server's days start by default.</summary>
    private const long LocalOffsetMs = 8 * 3_600_000L;

    public static async Task<int> RunAsync(string[] args)
    {
        if (args is [] or ["--help"])
        {
            Console.WriteLine(PlayerOptions.Usage);
            return 0;
        }
        // the table and the files read alike on every machine
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var options = PlayerOptions.Parse(args);
        try
        {
            var (figures, population, books) = await PlayAsync(options);
            Write(options, figures, population);
            return Check(figures, population, books);
        }
        catch (RunFailedException e)
        {
            Console.Error.WriteLine("players: " + e.Message);
            return 2;
        }
    }

    /// <summary>One whole run: the population played, the books read and the summary uploaded.</summary>
    internal static async Task<(RunFigures Figures, Population Population, EconomyBooks Books)> PlayAsync(PlayerOptions options)
    {
        using var admin = new AdminClient(options.Targets[0], options.AdminToken);
        var clock = await admin.ClockAsync();
        if (!clock.simulated)
        {
            throw new RunFailedException("the server's economy clock is not simulated: start it with --Server:Clock=simulated on a fresh database");
        }
        // whatever the clock reads, the run starts at a local midnight, so its days are the same days in every run
        long start = Grid.Up(clock.nowMs + LocalOffsetMs, SessionPlan.Day) - LocalOffsetMs;
        var population = new Population(options, start, await admin.GameConfigAsync());
        var latencies = new LatencyHistogram();
        using var client = new RewardClient(options.Targets, options.Concurrency, latencies);
        var cpu = new ServerCpu(options.ServerPids);
        double cpuBefore = cpu.Measured ? cpu.Seconds() : 0;
        var watch = Stopwatch.StartNew();
        var (advances, advancing) = await EventLoop.RunAsync(population, admin, client, options.Concurrency, day =>
            Console.WriteLine($"day {day}: {population.Days[day].Active:N0} played, {client.Requests:N0} requests so far, {watch.Elapsed.TotalSeconds:F0} s"));
        await admin.AdvanceAsync(population.EndMs);
        double seconds = watch.Elapsed.TotalSeconds;
        double? cpuSeconds = cpu.Measured ? cpu.Seconds() - cpuBefore : null;
        var figures = RunFigures.Of(options, population, seconds, client.Requests, advances, advancing.TotalSeconds, latencies.QuantileMs(0.99), cpuSeconds);
        var books = await admin.BooksAsync();
        await admin.UploadAsync(Summaries.Of(figures));
        return (figures, population, books);
    }

    private static void Write(PlayerOptions options, RunFigures figures, Population population)
    {
        Console.WriteLine(EconomyReport.Table(figures));
        if (options.Csv is { } csv)
        {
            File.WriteAllText(csv, EconomyReport.DaysCsv(population));
        }
        if (options.Svg is { } svg)
        {
            File.WriteAllText(svg, OwedChart.Svg(population, figures));
        }
        if (options.SummaryCsv is { } summary)
        {
            EconomyReport.AppendSummary(summary, figures);
        }
    }

    private static int Check(RunFigures figures, Population population, EconomyBooks books)
    {
        var problems = Problems(figures, population, books).ToList();
        Console.WriteLine(problems.Count == 0
            ? $"books: balanced ({books.balancesFen / 100m} yuan in balances, {books.ordersFen / 100m} yuan in orders)"
            : "FAILED: " + string.Join("; ", problems));
        return problems.Count == 0 ? 0 : 1;
    }

    internal static IEnumerable<string> Problems(RunFigures figures, Population population, EconomyBooks books)
    {
        if (!books.balanced)
        {
            yield return $"the books do not balance: balances {books.balancesFen} fen, ledger {books.ledgerFen}, orders {books.ordersFen}, debited {books.debitedFen}";
        }
        if (books.balancesFen != population.OwedFen())
        {
            yield return $"the server holds {books.balancesFen} fen in balances where the players were told {population.OwedFen()}";
        }
        if (figures.PaidTwice > 0)
        {
            yield return $"{figures.PaidTwice} repeated forms made a second order";
        }
    }
}
