/*
 * Builds the economy page's comparison as ready-formatted text. Rows makes one line per figure,
 * with a cell for each live window and a last cell for the simulation, and Row applies the same
 * formatter to every window. Formatting uses the invariant culture, so the server's locale does
 * not alter the numbers.
 */
using System.Globalization;
using PacketTiles.Protocol.Economy;
using PacketTiles.Server.Economy;
using PacketTiles.Server.OperatorConsole.Records;

namespace PacketTiles.Server.OperatorConsole.Pages;

/// <summary>The economy page's table: the live windows side by side with the last simulation for these settings.</summary>
internal static class EconomyTable
{
    /// <summary>
    /// Lengths in days. The order matters: EconomyPages reads the figures in this order and takes
    /// the amount owed from the first.
    /// </summary>
    public static readonly int[] Windows = [1, 7, 30];

    private const string None = "—";

    /// <summary>
    /// Without a stored simulation its whole column shows dashes. Live figures hold a window's
    /// total and are divided for the daily row, so 350 yuan over 7 days shows 50.00; the simulation
    /// holds the daily amount and is multiplied by its days for the total.
    /// </summary>
    public static IReadOnlyList<EconomyRow> Rows(IReadOnlyList<EconomyFigures> live, SimulationSummary? s) =>
    [
        Row("Players", live, f => Count(f.activePlayers), s is null ? None : Count(s.players)),
        Row("Packets granted per player-day", live, f => Rate(f.packetsGrantedPerPlayerDay), s is null ? None : Rate(s.packetsGrantedPerPlayerDay)),
        Row("Packets opened per player-day", live, f => Rate(f.packetsOpenedPerPlayerDay), s is null ? None : Rate(s.packetsOpenedPerPlayerDay)),
        Row("Yuan granted per 1,000 player-days", live, f => Yuan(f.yuanGrantedPer1000PlayerDays),
            s is null ? None : Yuan(s.yuanGrantedPer1000PlayerDays)),
        Row("Rewarded videos per yuan paid", live, f => f.videosPerYuanPaid is { } v ? Rate(v) : None, s is null ? None : Rate(s.videosPerYuanPaid)),
        Row("Players reaching a cash-out", live, f => Share(f.shareReachingCashOut), s is null ? None : Share(s.shareReachingCashOut)),
        Row("Median days to a cash-out", live, f => Days(f.medianDaysToCashOut), s is null ? None : Days(s.medianDaysToCashOut)),
        Row("Yuan paid per day", live, f => Yuan((double)f.paidYuan / f.days), s is null ? None : Yuan(s.paidYuanPerDay)),
        Row("Yuan paid", live, f => Yuan((double)f.paidYuan), s is null ? None : Yuan(s.paidYuanPerDay * s.days)),
    ];

    private static EconomyRow Row(string figure, IReadOnlyList<EconomyFigures> live, Func<EconomyFigures, string> show, string simulated) =>
        new(figure, live.Select(show).ToList(), simulated);

    private static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Up to three decimals without trailing zeros: 0.12345 shows as 0.123 and 2 as 2.
    /// </summary>
    private static string Rate(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Yuan(double value) => value.ToString("#,0.00", CultureInfo.InvariantCulture) + " 元";

    /// <summary>
    /// Takes a fraction, not a percentage: 0.1234 shows as 12.3 %.
    /// </summary>
    private static string Share(double value) => (value * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Null means there is no median to show, which differs from a median of 0.0 days.
    /// </summary>
    private static string Days(double? value) => value is { } days ? days.ToString("0.0", CultureInfo.InvariantCulture) : None;

}
