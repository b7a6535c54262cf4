/*
 * Turns the figures of a finished run into text: a console table, a CSV of its days and a one-line
 * CSV summary that can gather many runs in one file. PopulationRun prints the table first and
 * writes the files only when their options are given. The table and the summary read a RunFigures,
 * while the day file reads the tallies in Population, so it must be made after EventLoop has
 * filled in each day's owed amount. Amounts tallied in fen are shown in yuan, at 100 fen to the
 * yuan.
 */
using System.Globalization;
using System.Text;

namespace PacketTiles.Load.Players;

/// <summary>The run's figures as a table on the console, and its days and summary as CSV.</summary>
internal static class EconomyReport
{
    public static string Table(RunFigures f)
    {
        // These values become strings here, in the current culture; PopulationRun sets that to the
        // invariant culture before the table is made. Figures that may not exist, such as yuan
        // paid of 0 or a null median, get words instead of a number.
        var rows = new (string Name, string Value)[]
        {
            ("players × days (storage, seed)", $"{f.Players:N0} × {f.Days} ({f.Storage}, seed {f.Seed})"),
            ("player-days, of them played", $"{f.PlayerDays:N0}, {f.DaysPlayed:N0}"),
            ("packets granted per player-day", $"{f.PacketsGrantedPerPlayerDay:F2}"),
            ("packets opened per player-day", $"{f.PacketsOpenedPerPlayerDay:F2}"),
            ("yuan granted per 1,000 player-days", $"{f.YuanGrantedPer1000PlayerDays:N1}"),
            ("rewarded videos per yuan paid", f.PaidYuan > 0 ? $"{f.VideosPerYuanPaid:F2} ({f.Videos:N0} videos, {f.PaidYuan:N0} yuan)" : "no cash-out"),
            ("players reaching a cash-out", $"{f.ShareReachingCashOut:P1}"),
            ("days to the first cash-out: median, p90", f.MedianDaysToCashOut is { } median ? $"{median:F1}, {f.P90DaysToCashOut:F1}" : "none reached"),
            ("owed at the end (yuan)", $"{f.OwedYuanAtEnd:N2}"),
            ("paid per day (yuan)", $"{f.PaidYuanPerDay:N1}"),
            ("repeated forms: absorbed / paid twice", $"{f.RepeatsAbsorbed:N0} / {f.PaidTwice:N0} of {f.Repeats:N0}"),
            ("cash-outs refused", $"{f.RefusedCashOuts:N0}"),
            ("requests, clock advances", $"{f.Requests:N0}, {f.ClockAdvances:N0}"),
            ("real time (s), of it advancing the clock", $"{f.RealSeconds:F0}, {f.AdvancingSeconds:F0}"),
            ("requests per second (real)", $"{f.RequestsPerSecond:N0}"),
            ("p99 latency (ms)", $"{f.P99Ms:F2}"),
            ("server CPU per player (ms)", f.CpuMsPerPlayer is { } cpu ? $"{cpu:F1}" : "not measured"),
        };
        int width = rows.Max(r => r.Name.Length);
        // Names are padded to the longest one, so the values start in one column two spaces after
        // it. The culture given here no longer affects the values, which are already strings.
        return string.Join('\n', rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Name.PadRight(width)}  {r.Value}")));
    }

    public static string DaysCsv(Population population)
    {
        var csv = new StringBuilder("day,active_players,packets_granted,packets_opened,videos,yuan_granted,cash_outs,yuan_paid,owed_yuan\n");
        // The position in the array is the day number, counted from 0, the day of installing.
        foreach (var (d, day) in population.Days.Select((d, i) => (d, i)))
        {
            // Dividing by 100m keeps the amounts decimal, so 12345 fen is written as 123.45 with
            // no binary rounding.
            csv.Append(CultureInfo.InvariantCulture,
                $"{day},{d.Active},{d.Grants},{d.Opens},{d.Videos},{d.GrantedFen / 100m},{d.Orders},{d.OrderedFen / 100m},{d.OwedFen / 100m}\n");
        }
        return csv.ToString();
    }

    /// <summary>
    /// The names must keep the order and number of the fields in SummaryLine, 22 in both; nothing
    /// checks one against the other.
    /// </summary>
    public const string SummaryHeader =
        "players,days,seed,storage,player_days,days_played,packets_granted_per_player_day,packets_opened_per_player_day,yuan_granted_per_1000_player_days,"
        + "videos_per_yuan_paid,share_reaching_cash_out,median_days_to_cash_out,p90_days_to_cash_out,owed_yuan_at_end,paid_yuan_per_day,"
        + "repeats_absorbed,paid_twice,real_seconds,requests,requests_per_second,p99_ms,server_cpu_ms_per_player";

    /// <summary>
    /// A null median, p90 or CPU figure formats as an empty field, its commas kept, so later
    /// columns do not shift.
    /// </summary>
    public static string SummaryLine(RunFigures f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Players},{f.Days},{f.Seed},{f.Storage},{f.PlayerDays},{f.DaysPlayed},{f.PacketsGrantedPerPlayerDay:F4},{f.PacketsOpenedPerPlayerDay:F4},"
        + $"{f.YuanGrantedPer1000PlayerDays:F2},{f.VideosPerYuanPaid:F4},{f.ShareReachingCashOut:F4},{f.MedianDaysToCashOut:F2},{f.P90DaysToCashOut:F2},"
        + $"{f.OwedYuanAtEnd:F2},{f.PaidYuanPerDay:F2},{f.RepeatsAbsorbed},{f.PaidTwice},{f.RealSeconds:F1},{f.Requests},{f.RequestsPerSecond:F0},"
        + $"{f.P99Ms:F2},{f.CpuMsPerPlayer:F2}");

    /// <summary>Adds the run's line to a summary file, with the header when the file is new.</summary>
    public static void AppendSummary(string path, RunFigures figures)
    {
        // Only the file's existence is tested: an empty file that is already there gets no header,
        // and a header with other columns is not noticed. Changing the columns therefore calls for
        // a new summary file.
        var header = File.Exists(path) ? "" : SummaryHeader + "\n";
        File.AppendAllText(path, header + SummaryLine(figures) + "\n");
    }
}
