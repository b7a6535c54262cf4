using PacketTiles.Server.OperatorConsole.Pages;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>The console's first page: the books, the traffic and the latest audit lines.</summary>
internal static class OverviewPages
{
    public static void MapOverview(this RouteGroupBuilder console) =>
        console.MapGet("/", async (HttpContext http, Overview overview) =>
            Page<OverviewPage>(new { View = View(http), Facts = await overview.ReadAsync(http.RequestAborted) }));
}
