using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Win32.SafeHandles;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Storage;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// The players kept in memory on SQLite: never served stale after a change of any kind, never holding what a
/// rolled-back transaction wrote, emptied by a failed sync, within their bound; off on PostgreSQL.
/// </summary>
public sealed class CommittedPlayersTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private CommittedPlayers View => fixture.Server.Services.GetRequiredService<CommittedPlayers>();

    private IStore Store => fixture.Server.Services.GetRequiredService<IStore>();

    private static PlayerKey KeyOf(Device device) => new(device.Package, device.Udid);

    /// <summary>Ways a player's row changes that no reward route of the player's own makes.</summary>
    public static TheoryData<string> ChangesBesideThePlayer => ["an admin's rejection, keyed by the order", "a statement by id"];

    [Theory]
    [MemberData(nameof(ChangesBesideThePlayer))]
    public async Task A_change_made_beside_the_player_is_seen_by_its_next_login(string change)
    {
        var device = await fixture.NewPlayerWithPacketsAsync(1);
        var cash = await device.CashOutAsync();
        Assert.True(cash.Json.GetProperty("isCash").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, (await device.LoginAsync()).Status);
        var kept = await KeptAsync(View, KeyOf(device), row => row.Device == "android");
        Assert.Equal(50, kept.BalanceFen);

        if (change.StartsWith("an admin", StringComparison.Ordinal))
        {
            var uuid = cash.Json.GetProperty("uuid").GetString();
            Assert.Equal(HttpStatusCode.OK, (await new Admin(fixture.Http, ServerFixture<SqliteDatabase>.AdminToken)
                .SendAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/reject")).Status);
        }
        else
        {
            await Store.WriteAsync("test", uow => uow.ExecuteAsync("UPDATE players SET balance_fen = 150 WHERE id = @id", new { id = kept.Id }));
        }

        // the login changes nothing (seen just now, same facts), so it is answered from what is committed
        var login = await device.LoginAsync();
        Assert.Equal(1.5m, login.Json.GetProperty("sumCash").GetDecimal());
        // the writer saw the change too: the player is kept again as it left it
        await KeptAsync(View, KeyOf(device), row => row.BalanceFen == 150);
    }

    [Fact]
    public async Task A_rolled_back_change_leaves_the_player_as_committed()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(1);
        var kept = await KeptAsync(View, KeyOf(device), row => row.PendingPacketId is null);

        await Assert.ThrowsAsync<InvalidOperationException>(() => Store.WriteAsync<int>("test", async uow =>
        {
            await uow.ExecuteAsync("UPDATE players SET balance_fen = 999 WHERE id = @id", new { id = kept.Id });
            throw new InvalidOperationException("the change fails after its update");
        }));

        Assert.Equal(150, View.Find(KeyOf(device))?.BalanceFen ?? 150);
        Assert.Equal(1.5m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());
        // the login wrote (device facts), so the player is kept again: as committed
        Assert.Equal(150, (await KeptAsync(View, KeyOf(device), _ => true)).BalanceFen);
    }

    [Fact]
    public async Task A_look_ad_inside_the_interval_is_answered_from_the_kept_player_as_the_database_would()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(1);
        await KeptAsync(View, KeyOf(device), row => row.PendingPacketId is null);
        Assert.False((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());

        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        // the grant took the player out until its commit was durable; a repeat sees the packet, kept or read
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.NotNull((await KeptAsync(View, KeyOf(device), row => row.PendingPacketId is not null)).PendingPacketId);
    }

    /// <summary>Waits until the view holds the player as <paramref name="expected"/> says: rows enter it once their sync is done.</summary>
    internal static async Task<LoginRow> KeptAsync(CommittedPlayers view, PlayerKey key, Func<LoginRow, bool> expected)
    {
        using var timeout = new CancellationTokenSource(Bound);
        while (view.Find(key) is not { } row || !expected(row))
        {
            await Task.Delay(5, timeout.Token);
        }
        return view.Find(key)!;
    }
}

/// <summary>The view against a real store's reader, step by step: which transaction's rows it keeps, its bound, a lost disk.</summary>
public sealed class CommittedPlayerViewTests : IAsyncLifetime
{
    private readonly SqliteDatabase _database = new();
    private readonly TestClock _clock = new();
    private volatile bool _failing;
    private SqliteStore _store = null!;
    private readonly List<long> _ids = [];

    public async Task InitializeAsync()
    {
        await _database.InitializeAsync();
        _store = new SqliteStore(_database.DataDir, 64, new EconomyClock(_clock, simulated: false), NullLogger<SqliteStore>.Instance, Flush);
        for (int i = 0; i < 5; i++)
        {
            _ids.Add(await _store.WriteAsync("test", uow => uow.QuerySingleAsync<long>(
                "INSERT INTO players (package, udid, created_ms, seen_ms) VALUES ('p', @udid, 0, 0) RETURNING id", new { udid = "u" + i })));
        }
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        await _database.DisposeAsync();
    }

    private void Flush(SafeFileHandle log)
    {
        if (_failing)
        {
            throw new IOException("fdatasync failed: error 5");
        }
    }

    private Task KeepAsync(CommittedPlayers view, long transaction, params long[] ids) =>
        _store.ReadElseWriteAsync("test", async uow =>
        {
            await view.KeepAsync(transaction, ids, uow);
            return Shortcut<int>.Answer(0);
        }, _ => throw new InvalidOperationException("the read answers"));

    private static PlayerKey Key(int i) => new("p", "u" + i);

    /// <summary>
    /// Steps on one row: "c2" transaction 2 changes it, "k2" transaction 2's rows are kept, "a2" transaction 2 is
    /// abandoned. Whether the row is served after them.
    /// </summary>
    [Theory]
    [InlineData("c1 k1", true)]
    [InlineData("c1 c2 k1", false)]
    [InlineData("c1 c2 k1 k2", true)]
    [InlineData("c1 c2 k2 k1", true)]
    [InlineData("c1 c2 a2 k1", false)]
    [InlineData("c1 a1 k1", false)]
    [InlineData("c1 k1 c2", false)]
    [InlineData("k1", false)]
    public async Task A_row_is_served_only_as_its_last_change_left_it(string steps, bool served)
    {
        var view = new CommittedPlayers(10);
        Assert.True(view.Watch());
        foreach (var step in steps.Split(' '))
        {
            long transaction = long.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case 'c': view.Changed(transaction, [_ids[0]]); break;
                case 'k': await KeepAsync(view, transaction, _ids[0]); break;
                default: view.Abandoned(transaction, [_ids[0]]); break;
            }
        }
        Assert.Equal(served, view.Find(Key(0)) is not null);
    }

    [Fact]
    public async Task The_bound_holds_and_the_clock_evicts_a_row_not_read_since_it_passed()
    {
        var view = new CommittedPlayers(3);
        view.Watch();
        for (int i = 0; i < 3; i++)
        {
            view.Changed(i + 1, [_ids[i]]);
            await KeepAsync(view, i + 1, _ids[i]);
        }
        Assert.NotNull(view.Find(Key(0)));
        for (int i = 3; i < 5; i++)
        {
            view.Changed(i + 1, [_ids[i]]);
            await KeepAsync(view, i + 1, _ids[i]);
            Assert.Equal(3, view.Count);
        }
        Assert.Equal([true, false, false, true, true], Enumerable.Range(0, 5).Select(i => view.Find(Key(i)) is not null));
    }

    [Fact]
    public async Task A_failed_sync_empties_the_view_of_a_store_for_good()
    {
        await _store.DisposeAsync();
        var view = new CommittedPlayers(10);
        view.Watch();
        _store = new SqliteStore(_database.DataDir, 64, new EconomyClock(_clock, simulated: false), NullLogger<SqliteStore>.Instance, Flush, watcher: view);
        await _store.WriteAsync("test", uow => uow.ExecuteAsync("UPDATE players SET seen_ms = 1 WHERE id = @id", new { id = _ids[0] }));
        await CommittedPlayersTests.KeptAsync(view, Key(0), row => row.SeenMs == 1);

        _failing = true;
        await Assert.ThrowsAsync<StorageUnavailableException>(() =>
            _store.WriteAsync("test", uow => uow.ExecuteAsync("UPDATE players SET seen_ms = 2 WHERE id = @id", new { id = _ids[1] })));

        Assert.Equal(0, view.Count);
        // what the view is handed later, a read of a transaction before the failure among it, is not served
        view.Changed(1, [_ids[2]]);
        await view.KeepAsync(1, [_ids[2]], null!);
        Assert.Null(view.Find(Key(2)));
    }

    [Fact]
    public async Task Rows_too_long_to_keep_are_read_each_time()
    {
        await _store.WriteAsync("test", uow => uow.ExecuteAsync("UPDATE players SET device = @device WHERE id = @id",
            new { device = new string('d', 300), id = _ids[0] }));
        var view = new CommittedPlayers(10);
        view.Watch();
        view.Changed(1, [_ids[0], _ids[1]]);
        await KeepAsync(view, 1, _ids[0], _ids[1]);
        Assert.Null(view.Find(Key(0)));
        Assert.NotNull(view.Find(Key(1)));
    }
}
