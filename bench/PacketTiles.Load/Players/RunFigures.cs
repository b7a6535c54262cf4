namespace PacketTiles.Load.Players;

/// <summary>
/// What a run found. Per player-day figures count every player on every day (players × days), as the stored
/// summaries do; <c>DaysPlayed</c> is the sum of every day's active players. Yuan granted are the amounts of the packets opened (a packet's amount is drawn as it opens); paid
/// yuan are the cash-out orders accepted (what left the balances).
/// </summary>
internal sealed record RunFigures(
    int Players, int Days, int Seed, string Storage, long PlayerDays, long DaysPlayed,
    double PacketsGrantedPerPlayerDay, double PacketsOpenedPerPlayerDay, double YuanGrantedPer1000PlayerDays,
    long Videos, double PaidYuan, double VideosPerYuanPaid, double ShareReachingCashOut, double? MedianDaysToCashOut,
    double? P90DaysToCashOut, double OwedYuanAtEnd, double PaidYuanPerDay,
    long Repeats, long RepeatsAbsorbed, long PaidTwice, long RefusedCashOuts,
    double RealSeconds, long Requests, long ClockAdvances, double AdvancingSeconds, double RequestsPerSecond, double P99Ms, double? CpuMsPerPlayer)
{
    /// <summary>The figures that must repeat with the seed: all but the real-time ones.</summary>
    public RunFigures Simulated => this with { RealSeconds = 0, AdvancingSeconds = 0, RequestsPerSecond = 0, P99Ms = 0, CpuMsPerPlayer = null };

    public static RunFigures Of(PlayerOptions options, Population population, double realSeconds, long requests, long advances,
        double advancingSeconds, double p99Ms, double? cpuSeconds)
    {
        var days = population.Days;
        long playerDays = (long)options.Players * options.Days;
        double perPlayerDay = playerDays;
        double paidYuan = days.Sum(d => d.OrderedFen) / 100.0;
        long videos = days.Sum(d => d.Videos);
        var reached = population.Players.Select(p => p.DaysToCashOut).OfType<double>().Order().ToArray();
        return new RunFigures(options.Players, options.Days, options.Seed, options.Storage, playerDays, days.Sum(d => d.Active),
            days.Sum(d => d.Grants) / perPlayerDay, days.Sum(d => d.Opens) / perPlayerDay,
            days.Sum(d => d.GrantedFen) / 100.0 / perPlayerDay * 1000,
            videos, paidYuan, paidYuan > 0 ? videos / paidYuan : 0, reached.Length / (double)options.Players,
            Quantile(reached, 0.5), Quantile(reached, 0.9), days[^1].OwedFen / 100.0, paidYuan / options.Days,
            days.Sum(d => d.Repeats), days.Sum(d => d.RepeatsAbsorbed), days.Sum(d => d.PaidTwice), days.Sum(d => d.Refused),
            realSeconds, requests, advances, advancingSeconds, requests / realSeconds, p99Ms, cpuSeconds * 1000 / options.Players);
    }

    // the nearest-rank quantile; null without values
    private static double? Quantile(double[] sorted, double q) =>
        sorted.Length == 0 ? null : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
