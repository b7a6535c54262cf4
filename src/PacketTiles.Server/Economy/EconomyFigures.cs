namespace PacketTiles.Server.Economy;

/// <summary>
/// The economy of the last <c>days</c> economy-clock days (the window from <c>fromMs</c> to <c>toMs</c>), named as a
/// simulation's summary names the same figures. Per player-day counts the players active in the window (seen in
/// it) on each of its days. Rewarded videos are the opens that needed one, with a balance above the free-open
/// limit before them. <c>paidYuan</c>: cash-out orders made in the window and not rejected; <c>owedYuan</c>: every
/// balance now. <c>videosPerYuanPaid</c> is null when nothing was paid, <c>medianDaysToCashOut</c> when no active
/// player has made an order.
/// </summary>
public sealed record EconomyFigures(int days, long fromMs, long toMs, long activePlayers,
    double packetsGrantedPerPlayerDay, double packetsOpenedPerPlayerDay, double yuanGrantedPer1000PlayerDays,
    long rewardedVideos, double? videosPerYuanPaid, double shareReachingCashOut, double? medianDaysToCashOut,
    decimal owedYuan, decimal paidYuan);
