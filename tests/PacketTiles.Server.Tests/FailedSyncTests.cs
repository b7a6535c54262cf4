/*
 * Drives the SQLite store, and servers built on it, through a log sync that fails on command. Each
 * store or server is given Flush as its sync, and the tests steer it with the _held and _failing
 * flags and two semaphores. Setup changes go through Flush as well, so _failing is set only once
 * they are done. One test works on a bare store, two on servers started again over the same
 * folder, and one on the app run through ServerApp until it ends.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Win32.SafeHandles;
using PacketTiles.Server.Hosting;
using PacketTiles.Server.Storage;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// SQLite after a sync of its log failed: whatever the sync should have made durable, and everything after it, is
/// answered as of unknown outcome; the store takes and answers nothing more, the server stops, and its next start
/// shows what the disk kept.
/// </summary>
public sealed class FailedSyncTests : IAsyncLifetime
{
    /// <summary>
    /// Limit for a single wait, so that a hang fails the test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly SqliteDatabase _database = new();
    private readonly TestClock _clock = new();
    /// <summary>
    /// Both semaphores start at zero: a held flush releases this one to say it has begun, then
    /// blocks on _flushMayEnd until the test releases that.
    /// </summary>
    private readonly SemaphoreSlim _inFlush = new(0);
    private readonly SemaphoreSlim _flushMayEnd = new(0);
    /// <summary>
    /// Volatile because a test sets the flags while a flush may be reading them on another thread.
    /// </summary>
    private volatile bool _held;
    private volatile bool _failing;

    public Task InitializeAsync() => _database.InitializeAsync();

    public async Task DisposeAsync()
    {
        // Lets any flush still held go on at once, as when a test failed before its own release,
        // rather than wait out Bound.
        _flushMayEnd.Release(100);
        await _database.DisposeAsync();
    }

    // while held, a flush says it began and waits for the test; while failing, it fails as a lost disk write does
    private void Flush(SafeFileHandle log)
    {
        if (_held)
        {
            _inFlush.Release();
            _flushMayEnd.Wait(Bound);
        }
        // Read after the hold, so a held flush fails or passes by the flag's value at its release,
        // not at its start.
        if (_failing)
        {
            throw new IOException("fdatasync failed: error 5");
        }
    }

    /// <summary>
    /// Every start shares the folder, the clock and Flush, so a second start finds what the first
    /// one left and obeys the same flags.
    /// </summary>
    private Task<RunningServer> StartAsync(bool stopWithStorage) =>
        ServerHost.StartAsync(TestServers.Options(_database, _database.DataDir, _clock, TestServers.Settings(), Flush, stopWithStorage));

    [Fact]
    public async Task A_read_that_saw_a_commit_whose_sync_failed_fails_and_no_read_or_change_after_it_is_answered()
    {
        await using var store = new SqliteStore(_database.DataDir, 64, new EconomyClock(_clock, simulated: false), NullLogger<SqliteStore>.Instance, Flush);
        await store.WriteAsync("probe", uow => uow.ExecuteAsync("CREATE TABLE probe (x INTEGER)"));
        // The count answers by itself and never asks for the write path. The fallback given with
        // it throws another exception type, which ThrowsAsync would not accept, so taking that
        // path fails the test.
        Func<UnitOfWork, ValueTask<Shortcut<long>>> count = async uow => Shortcut<long>.Answer(await uow.QuerySingleAsync<long>("SELECT COUNT(*) FROM probe"));
        int laterRuns = 0;

        _held = _failing = true;
        // Not awaited, since it cannot finish before the test releases its flush.
        var write = store.WriteAsync("probe", uow => uow.ExecuteAsync("INSERT INTO probe (x) VALUES (1)"));
        Assert.True(await _inFlush.WaitAsync(Bound));
        // the read sees the row that only the held sync would make durable
        var read = store.ReadElseWriteAsync("probe", count, _ => throw new InvalidOperationException("the read answers"));
        // Still pending, because the row it counted is not yet durable; answering now could report
        // a change that the disk then loses.
        Assert.False(read.IsCompleted);
        _flushMayEnd.Release();
        await Assert.ThrowsAsync<StorageUnavailableException>(() => write.WaitAsync(Bound));
        await Assert.ThrowsAsync<StorageUnavailableException>(() => read.WaitAsync(Bound));

        // From here Flush would succeed, so the refusals below come from the store having stopped
        // and not from another failing sync. The flags are cleared only after both tasks ended, as
        // the held flush had to see _failing still set.
        _held = _failing = false;
        await Assert.ThrowsAsync<StorageUnavailableException>(() => store.WriteAsync("probe", uow =>
        {
            laterRuns++;
            return uow.ExecuteAsync("INSERT INTO probe (x) VALUES (2)");
        }).WaitAsync(Bound));
        await Assert.ThrowsAsync<StorageUnavailableException>(() =>
            store.ReadElseWriteAsync("probe", count, _ => throw new InvalidOperationException("the read answers")).WaitAsync(Bound));
        await Assert.ThrowsAsync<StorageUnavailableException>(() => store.OpenReadAsync());
        // Zero shows that the later change was refused before its delegate ran, not run and then
        // failed.
        Assert.Equal(0, laterRuns);
        Assert.Contains("fdatasync failed", await store.Stopped);
    }

    [Fact]
    public async Task Changes_meet_503_with_an_unknown_outcome_health_says_so_and_the_next_start_shows_what_was_kept()
    {
        var device = Device.NewUdid();
        // The block disposes this server before the next one opens the same folder. It does not
        // stop with its storage, so it is still there to answer the game pass and the health
        // request.
        await using (var server = await StartAsync(stopWithStorage: false))
        {
            using var http = TestServers.Client(server);
            var player = new Device(http, device);
            _clock.Advance(TimeSpan.FromSeconds(31));
            Assert.True((await player.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());

            _failing = true;
            var open = await player.OpenAsync();
            // Only the open meets a failing sync. The game pass is sent with Flush working again
            // and is still answered 503.
            _failing = false;
            var pass = await player.PostAsync("game/pass/v2", """{"passedID":9}""");
            var health = await http.GetAsync("/health");

            Assert.All(new[] { open, pass }, reply =>
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.Status);
                Assert.Equal("unknown", reply.Json.GetProperty("outcome").GetString());
                Assert.Contains("may or may not", reply.Json.GetProperty("detail").GetString());
            });
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Contains("storage stopped", await health.Content.ReadAsStringAsync());
            Assert.Contains("fdatasync failed", await server.StorageStopped.WaitAsync(Bound));
        }

        // the open reached the log before its sync failed, so the disk kept it; the game pass came later and never ran
        await using var restarted = await StartAsync(stopWithStorage: true);
        using var again = TestServers.Client(restarted);
        var login = (await new Device(again, device).LoginAsync()).Json;
        // The device is new, so 1.5 yuan can only be the packet whose open was answered 503, while
        // 0 instead of 9 shows that the game pass left nothing.
        Assert.Equal(1.5m, login.GetProperty("sumCash").GetDecimal());
        Assert.Equal(0, login.GetProperty("maxPassedID").GetInt32());
    }

    [Fact]
    public async Task The_server_in_a_process_stops_with_its_storage_and_the_next_start_opens_the_folder()
    {
        var server = await StartAsync(stopWithStorage: true);
        using var http = TestServers.Client(server);
        var player = new Device(http, Device.NewUdid());
        Assert.Equal(HttpStatusCode.OK, (await player.LoginAsync()).Status);

        _failing = true;
        // a new device is a change: its sync fails
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await new Device(http, Device.NewUdid()).LoginAsync()).Status);
        await server.StorageStopped.WaitAsync(Bound);
        // An HttpRequestException, where a 503 would be a reply, shows that the server no longer
        // answers at all.
        await Assert.ThrowsAsync<HttpRequestException>(() => player.LoginAsync());

        // Cleared before the restart, because the new server is given the same Flush.
        _failing = false;
        await using var restarted = await StartAsync(stopWithStorage: true);
        using var again = TestServers.Client(restarted);
        Assert.Equal(HttpStatusCode.OK, (await new Device(again, player.Udid).LoginAsync()).Status);
    }

    [Fact]
    public async Task The_server_run_alone_ends_with_a_failure_code_once_its_storage_stopped()
    {
        await using var app = ServerHost.Build(TestServers.Options(_database, _database.DataDir, _clock, TestServers.Settings(), Flush), "http://127.0.0.1:0");
        await ServerApp.PrepareAsync(app);
        // RunAsync's task ends only with the app, so it is kept and awaited last; this source
        // tells when the app has started, so that the failure meets a running app.
        var listening = new TaskCompletionSource();
        app.Lifetime.ApplicationStarted.Register(listening.SetResult);
        var run = ServerApp.RunAsync(app);
        await listening.Task.WaitAsync(Bound);

        _failing = true;
        // Writes through the app's own store without HTTP; the failed sync alone must end the run.
        await Assert.ThrowsAsync<StorageUnavailableException>(() =>
            app.Services.GetRequiredService<IStore>().WriteAsync("probe", uow => uow.ExecuteAsync("CREATE TABLE probe (x INTEGER)")));

        Assert.Equal(ServerApp.ExitStorageStopped, await run.WaitAsync(Bound));
    }
}
