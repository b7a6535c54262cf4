/*
 * Starts the server as a separate process, drives it with 32 concurrent devices, kills it and
 * starts a second process on the same database. A device records only what a 200 reply told it, so
 * the record is a lower bound of what must be stored. It is compared first with the balances
 * served after the restart, then with rows read directly from the tables. The abstract class holds
 * the test, and the sealed classes at the end run it on SQLite and PostgreSQL.
 */
using System.Collections.Concurrent;
using System.Net;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// The server killed with SIGKILL under load: after a restart every acknowledged change is there,
/// and every balance equals the sum of its ledger.
/// </summary>
public abstract class CrashTests<TDb> : IAsyncLifetime where TDb : TestDatabase, new()
{
    private readonly TDb _database = new();

    /// <summary>
    /// Passed to both processes, so the restarted server works under the same rules and data key as
    /// the killed one.
    /// </summary>
    private static readonly string[] Rules =
    [
        "--Economy:GrantMinIntervalSeconds=0", "--Economy:DailyGrantCap=1000000", "--Economy:MinPacketFen=1", "--Economy:MaxPacketFen=150",
        "--Limits:PermitsPerSecond=0", "--Logging:LogLevel:Default=Warning", "--Security:DataKey=" + TestKeys.DataKey,
    ];

    public Task InitializeAsync() => _database.InitializeAsync();

    public Task DisposeAsync() => _database.DisposeAsync();

    [ServerFact]
    public async Task Every_acknowledged_change_survives_a_kill_under_load()
    {
        var acknowledged = new ConcurrentDictionary<string, (decimal Balance, int Opens)>();
        var server = await ServerProcess.StartAsync(_database, Rules);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = new Uri(server.BaseUrl) };
        var devices = Enumerable.Range(0, 32).Select(i => new Device(http, $"crash-{i}-{Guid.NewGuid():N}")).ToArray();
        using var stop = new CancellationTokenSource();
        var load = devices.Select(device => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await device.LookAdAsync();
                    var opened = await device.OpenAsync();
                    if (opened.Status == HttpStatusCode.OK)
                    {
                        var balance = opened.Json.GetProperty("sumCash").GetDecimal();
                        // Replies of 1.20 and then 1.50 leave (1.50, 2): the highest balance told
                        // and the count of opens confirmed.
                        acknowledged.AddOrUpdate(device.Udid, (balance, 1), (_, was) => (Math.Max(was.Balance, balance), was.Opens + 1));
                    }
                }
                catch (HttpRequestException)
                {
                    // The kill breaks requests in flight. Such an open is not recorded although it
                    // may have been stored, which is why the checks below use >= and not equality.
                    return;
                }
                catch (TaskCanceledException)
                {
                    return;
                }
            }
        })).ToArray();

        await Task.Delay(1500);
        await server.KillAsync();
        // Cancelled only after the kill, so the devices are still sending when the process dies.
        stop.Cancel();
        await Task.WhenAll(load);
        // Without enough confirmed opens the loops below would pass while checking little or
        // nothing.
        Assert.True(acknowledged.Values.Sum(a => a.Opens) > 50, "the load should have reached the server");

        await using var restarted = await ServerProcess.StartAsync(_database, Rules);
        using var again = new HttpClient { BaseAddress = new Uri(restarted.BaseUrl) };
        foreach (var (udid, ack) in acknowledged)
        {
            var login = await new Device(again, udid).LoginAsync();
            Assert.True(login.Json.GetProperty("sumCash").GetDecimal() >= ack.Balance, $"{udid}: acknowledged balance {ack.Balance} lost");
        }
        // Ends the process before the tables are read directly; the second disposal at the end of
        // the scope returns at once.
        await restarted.DisposeAsync();

        await using var db = _database.Open();
        // The tuple is filled by column position, so the select order must match it. COALESCE
        // gives 0 for a player without ledger rows, and the cast is needed because PostgreSQL sums
        // BIGINT as NUMERIC.
        var books = (await db.QueryAsync<(string Udid, long Balance, long Ledger, long Opened)>(
            "SELECT p.udid, p.balance_fen,"
            + " (SELECT CAST(COALESCE(SUM(l.delta_fen), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id),"
            + " (SELECT COUNT(*) FROM packets k WHERE k.player_id = p.id AND k.opened_ms IS NOT NULL)"
            + " FROM players p")).ToArray();
        Assert.All(books, b => Assert.Equal(b.Balance, b.Ledger));
        foreach (var (udid, ack) in acknowledged)
        {
            Assert.True(books.Single(b => b.Udid == udid).Opened >= ack.Opens, $"{udid}: acknowledged opens lost");
        }
    }
}

public sealed class CrashOnSqlite : CrashTests<SqliteDatabase>;

public sealed class CrashOnPostgres : CrashTests<PostgresDatabase>;
