/*
 * Checks which clock a server may start with on a given database, and that a simulated clock lives
 * in the database and not in the process. The first class starts servers one after another on one
 * database, disposing of each before the next, and runs on SQLite and PostgreSQL through two
 * closed subclasses. The last class keeps two servers running on one PostgreSQL database, moves
 * the time through one and checks it through the other.
 */
using System.Net;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// A simulated clock starts only on a fresh database, keeps its row from then on, and is shared through that row
/// by every instance on the database; a server on the system clock refuses a database that has it.
/// </summary>
public abstract class SimulatedClockStartTests<TDb> where TDb : TestDatabase, new()
{
    private static IDictionary<string, string?> SystemClock() => TestServers.Settings();

    /// <summary>
    /// Each start gets a new, empty folder, so whatever a restarted server still knows must have
    /// come from the database.
    /// </summary>
    private static async Task<RunningServer> StartAsync(TDb database, IDictionary<string, string?> settings) =>
        await TestServers.StartAsync(database, Path.Combine(database.DataDir, Guid.NewGuid().ToString("N")), new TestClock(), settings);

    /// <summary>
    /// A test gets a database of its own, because whether the database is fresh is the very thing
    /// under test. It is disposed of even when an assertion fails.
    /// </summary>
    private static async Task WithDatabaseAsync(Func<TDb, Task> test)
    {
        var database = new TDb();
        await database.InitializeAsync();
        try
        {
            await test(database);
        }
        finally
        {
            await database.DisposeAsync();
        }
    }

    /// <summary>SQLite keeps its file in the data folder: every start of one database uses the same folder.</summary>
    private static Task<RunningServer> StartOnAsync(TDb database, IDictionary<string, string?> settings) =>
        database.Storage == "sqlite" ? TestServers.StartAsync(database, database.DataDir, new TestClock(), settings) : StartAsync(database, settings);

    [ServerFact]
    public Task ADatabase_with_players_is_refused_to_a_new_simulated_clock() => WithDatabaseAsync(async database =>
    {
        // The block disposes of the first server before the second start. The login in between
        // leaves a player behind, and that is what makes the database no longer fresh.
        await using (var server = await StartOnAsync(database, SystemClock()))
        {
            using var http = TestServers.Client(server);
            Assert.Equal(HttpStatusCode.OK, (await new Device(http, Device.NewUdid()).LoginAsync()).Status);
        }
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartOnAsync(database, SimulatedClock.Settings()));
        Assert.Contains("fresh database", refused.Message);
    });

    [ServerFact]
    public Task A_simulatedDatabase_restarts_where_its_clock_stood_and_is_refused_to_the_system_clock() => WithDatabaseAsync(async database =>
    {
        // Declared outside the block because it is compared after the server that returned it has
        // gone.
        long advanced;
        await using (var server = await StartOnAsync(database, SimulatedClock.Settings()))
        {
            using var http = TestServers.Client(server);
            advanced = await SimulatedClock.AdvanceAsync(http, TimeSpan.FromDays(3));
            Assert.Equal(HttpStatusCode.OK, (await new Device(http, Device.NewUdid()).LoginAsync()).Status);
        }
        await using (var again = await StartOnAsync(database, SimulatedClock.Settings()))
        {
            using var http = TestServers.Client(again);
            // The match is exact to the millisecond: neither the login nor the time spent
            // restarting may move the clock.
            Assert.Equal(advanced, await SimulatedClock.NowMsAsync(http));
        }
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartOnAsync(database, SystemClock()));
        Assert.Contains("Server:Clock=simulated", refused.Message);
    });
}

/// <summary>
/// xUnit cannot run tests on an abstract generic class, so each store needs a concrete subclass to
/// have them run.
/// </summary>
public sealed class SimulatedClockStartOnSqlite : SimulatedClockStartTests<SqliteDatabase>;

public sealed class SimulatedClockStartOnPostgres : SimulatedClockStartTests<PostgresDatabase>;

/// <summary>Two instances on one PostgreSQL database share the simulated clock through its row.</summary>
public sealed class SharedSimulatedClockTests : IAsyncLifetime
{
    public PostgresDatabase Database { get; } = new();
    private readonly List<RunningServer> _servers = [];
    private readonly List<HttpClient> _clients = [];

    public async Task InitializeAsync()
    {
        await Database.InitializeAsync();
        // With no database the lists stay empty, and DisposeAsync then has only the database left
        // to dispose of.
        if (!Database.Available)
        {
            return;
        }
        // The servers start in turn: the first meets a fresh database, the second one that already
        // has the clock's row and must join it. Each has its own data folder, so the database is
        // what they share.
        for (int i = 0; i < 2; i++)
        {
            var server = await TestServers.StartAsync(Database, Path.Combine(Database.DataDir, i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new TestClock(), SimulatedClock.Settings());
            _servers.Add(server);
            _clients.Add(TestServers.Client(server));
        }
    }

    [ServerFact]
    public async Task An_advance_answered_by_one_instance_holds_for_the_next_request_on_the_other()
    {
        var (a, b) = (_clients[0], _clients[1]);
        var onA = new Device(a, Device.NewUdid());
        var onB = new Device(b, onA.Udid);
        Assert.True((await onA.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        await onB.OpenAsync();
        // four more grants: the test rules cap a day at five
        for (int step = 0; step < 4; step++)
        {
            // each step moved through one instance and played on the other, in turn
            var (mover, player) = step % 2 == 0 ? (a, onB) : (b, onA);
            // The wait is tested on both sides of its edge: 29 seconds after the last grant is
            // refused, one more makes 30 and is granted. That grant, made at the new time, starts
            // the count for the next step.
            await SimulatedClock.AdvanceAsync(mover, TimeSpan.FromSeconds(29));
            Assert.False((await player.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean(), $"step {step}: 29 s after the grant");
            long now = await SimulatedClock.AdvanceAsync(mover, TimeSpan.FromSeconds(1));
            Assert.True((await player.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean(), $"step {step}: 30 s after the grant");
            await player.OpenAsync();
            // Reads the time from the instance that did not move it: in step 0, A moves the clock
            // and B is asked. Equality also shows that playing left the clock alone.
            Assert.Equal(now, await SimulatedClock.NowMsAsync(step % 2 == 0 ? b : a));
        }
    }

    public async Task DisposeAsync()
    {
        // Clients go first, then the servers they call, and last the database those servers use.
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
        await Database.DisposeAsync();
    }
}
