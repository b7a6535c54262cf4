namespace PacketTiles.Protocol.Economy;

/// <summary>
/// What a simulated population of players came to, as the load program uploads it to
/// <c>POST /admin/economy/simulations</c> and the console shows it beside the settings it ran with.
/// Rates per player-day count every simulated player on every simulated day; yuan are whole yuan and fractions.
/// </summary>
/// <param name="players">Simulated players, at least 1.</param>
/// <param name="days">Simulated economy-clock days, at least 1.</param>
/// <param name="seed">The run's seed (the load program's and the server's <c>Economy:Seed</c>).</param>
/// <param name="storage">"sqlite" or "postgres".</param>
/// <param name="videosPerYuanPaid">Rewarded videos (opens above the free-open balance) per yuan cashed out.</param>
/// <param name="shareReachingCashOut">Share of the players who made a cash-out order, 0 to 1.</param>
/// <param name="medianDaysToCashOut">Median days from a player's first login to its first order; null when nobody reached one.</param>
/// <param name="owedYuanAtEnd">The sum of the balances when the run ended.</param>
/// <param name="paidYuanPerDay">Yuan of cash-out orders per simulated day.</param>
/// <param name="finishedAtMs">When the run ended, real time, Unix milliseconds.</param>
public sealed record SimulationSummary(
    int players,
    int days,
    int seed,
    string storage,
    double packetsGrantedPerPlayerDay,
    double packetsOpenedPerPlayerDay,
    double yuanGrantedPer1000PlayerDays,
    double videosPerYuanPaid,
    double shareReachingCashOut,
    double? medianDaysToCashOut,
    double owedYuanAtEnd,
    double paidYuanPerDay,
    long finishedAtMs);
