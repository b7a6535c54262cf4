using System.Globalization;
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
                    (EconomyOptions.Section, Settings(economy.Value)),
                    (LimitsOptions.Section, Settings(limits.Value)),
                },
            }));

    /// <summary>Every public setting of an options object with its value, in declaration order.</summary>
    private static IReadOnlyList<(string, string)> Settings(object options) =>
        options.GetType().GetProperties()
            .Where(p => p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
            .Select(p => (p.Name, Convert.ToString(p.GetValue(options), CultureInfo.InvariantCulture) ?? ""))
            .ToList();
}
