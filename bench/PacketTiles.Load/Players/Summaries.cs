namespace PacketTiles.Load.Players;

/// <summary>The summary the server stores beside the settings it ran with.</summary>
internal static class Summaries
{
    public static object Of(RunFigures f) => new
    {
        players = f.Players,
        days = f.Days,
        seed = f.Seed,
        storage = f.Storage,
        packetsGrantedPerPlayerDay = f.PacketsGrantedPerPlayerDay,
        packetsOpenedPerPlayerDay = f.PacketsOpenedPerPlayerDay,
        yuanGrantedPer1000PlayerDays = f.YuanGrantedPer1000PlayerDays,
        videosPerYuanPaid = f.VideosPerYuanPaid,
        shareReachingCashOut = f.ShareReachingCashOut,
        medianDaysToCashOut = f.MedianDaysToCashOut,
        owedYuanAtEnd = f.OwedYuanAtEnd,
        paidYuanPerDay = f.PaidYuanPerDay,
        finishedAtMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
    };
}
