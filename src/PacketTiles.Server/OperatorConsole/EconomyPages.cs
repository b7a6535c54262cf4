using Microsoft.Extensions.Options;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Options;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>The economy and limit settings this instance runs with, shown as they were bound.</summary>
internal static class EconomyPages
{
    public static void MapEconomy(this RouteGroupBuilder console) =>
        console.MapGet("/economy", (HttpContext http, IOptions<EconomyOptions> economy, IOptions<LimitsOptions> limits) =>
            Page<EconomyPage>(new
            {
                View = View(http),
                Sections = new List<(string, IReadOnlyList<(string, string)>)>
                {
                    (EconomyOptions.Section, SettingValues.Of(economy.Value)),
                    (LimitsOptions.Section, SettingValues.Of(limits.Value)),
                },
            }));
}
