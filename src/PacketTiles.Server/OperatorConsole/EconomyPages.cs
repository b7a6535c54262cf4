using Microsoft.Extensions.Options;
using PacketTiles.Server.Economy;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Options;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The economy's live figures for the last day, week and 30 days beside the last simulation stored for the
/// settings this instance runs with, and those settings as they were bound.
/// </summary>
internal static class EconomyPages
{
    public static void MapEconomy(this RouteGroupBuilder console) =>
        console.MapGet("/economy", async (HttpContext http, IOptions<EconomyOptions> economy, IOptions<LimitsOptions> limits,
            EconomyReport report, Simulations simulations, EconomyClockControl clock) =>
        {
            var ct = http.RequestAborted;
            var live = new List<EconomyFigures>();
            foreach (var days in EconomyTable.Windows)
            {
                live.Add(await report.FiguresAsync(days, ct));
            }
            var simulation = await simulations.LatestAsync(ct);
            return Page<EconomyPage>(new
            {
                View = View(http),
                Sections = new List<(string, IReadOnlyList<(string, string)>)>
                {
                    (EconomyOptions.Section, SettingValues.Of(economy.Value)),
                    (LimitsOptions.Section, SettingValues.Of(limits.Value)),
                },
                Clock = await clock.ReadAsync(ct),
                Rows = EconomyTable.Rows(live, simulation),
                Owed = live[0].owedYuan,
                Simulation = simulation,
            });
        });
}
