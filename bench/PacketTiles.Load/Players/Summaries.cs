using PacketTiles.Protocol.Economy;

namespace PacketTiles.Load.Players;

/// <summary>The summary the server stores beside the settings it ran with.</summary>
internal static class Summaries
{
    public static SimulationSummary Of(RunFigures f) => new(f.Players, f.Days, f.Seed, f.Storage,
        f.PacketsGrantedPerPlayerDay, f.PacketsOpenedPerPlayerDay, f.YuanGrantedPer1000PlayerDays, f.VideosPerYuanPaid,
        f.ShareReachingCashOut, f.MedianDaysToCashOut, f.OwedYuanAtEnd, f.PaidYuanPerDay, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
}
