using System.Globalization;
using PacketTiles.Load.Players;
using PacketTiles.Protocol.Economy;

namespace PacketTiles.Load.Tests;

/// <summary>
/// A thousand simulated players over two simulated days against real servers on loopback: two on SQLite, and one on
/// PostgreSQL when PACKETTILES_TEST_POSTGRES names a server, all with one seed.
/// </summary>
public sealed class PopulationRunTests
{
    // a small cash-out amount, so that two days see cash-outs (and repeated forms) at all
    private const int CashOutYuan = 3;

    private static PlayerOptions Options(SimulatedServer server, int seed) => PlayerOptions.Parse(
    [
        "--targets", server.Url, "--admin-token", server.Token, "--players", "1000", "--days", "2",
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--tick-seconds", "30", "--repeat-share", "0.5",
        "--server-pid", server.ProcessId.ToString(CultureInfo.InvariantCulture),
    ]);

    [Fact]
    public async Task The_books_balance_the_figures_hold_together_and_the_seed_repeats_the_run_on_either_database()
    {
        const int seed = 7;
        var servers = new List<SimulatedServer>();
        try
        {
            bool[] databases = SimulatedServer.PostgresAdmin is null ? [false, false] : [false, false, true];
            foreach (bool postgres in databases)
            {
                servers.Add(await SimulatedServer.StartAsync(seed, postgres, $"--Economy:CashOutYuan={CashOutYuan}"));
            }
            var runs = await Task.WhenAll(servers.Select(server => PopulationRun.PlayAsync(Options(server, seed))));
            Check(runs);
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }

    private static void Check((RunFigures Figures, Population Population, EconomyBooks Books)[] runs)
    {
        foreach (var (figures, population, books) in runs)
        {
            Assert.Empty(PopulationRun.Problems(figures, population, books));
            var days = population.Days;
            long orders = days.Sum(d => d.Orders);
            Assert.True(orders > 0, "no player reached a cash-out");
            // what the server holds in orders is what the players were paid: a repeated form made no second order
            Assert.Equal(days.Sum(d => d.OrderedFen), books.ordersFen);
            Assert.Equal(orders * CashOutYuan * 100, books.ordersFen);
            // the players asked only when the game's rule let them, and the server agreed every time
            Assert.Equal(0, figures.RefusedCashOuts);
            Assert.True(figures.Repeats > 0, "no form was sent twice");
            Assert.Equal(figures.Repeats, figures.RepeatsAbsorbed);
            long granted = 0, opened = 0, owed = 0;
            foreach (var day in days)
            {
                granted += day.Grants;
                opened += day.Opens;
                owed += day.GrantedFen - day.OrderedFen;
                Assert.True(opened <= granted, $"{opened} packets opened of {granted} granted");
                Assert.True(day.Videos <= day.Opens);
                // nothing but packets and cash-outs moves a balance: each day's owed sum is what came in less what left
                Assert.Equal(owed, day.OwedFen);
            }
        }
        // the storage is written into the figures; all else is the seed's, on either database
        foreach (var run in runs.Skip(1))
        {
            Assert.Equal(runs[0].Figures.Simulated with { Storage = "" }, run.Figures.Simulated with { Storage = "" });
            Assert.Equal(EconomyReport.DaysCsv(runs[0].Population), EconomyReport.DaysCsv(run.Population));
        }
    }
}
