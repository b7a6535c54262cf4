/*
 * Exercises how the store's single writer handles failure inside a batch. Each batch test starts a
 * WriterHold, queues its changes while the writer is held, then releases it so that they run
 * together. The shared test, run on both databases, has one change fail on a bad statement; the
 * Postgres class ends database sessions at commit, between statements and while idle. Tables are
 * created before the hold starts, so a failing batch cannot take them with it.
 */
using System.Collections.Concurrent;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Storage;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// One bad change in a batch fails alone: the others of its batch are stored and answered. A batch whose commit
/// ended without an answer is not run again.
/// </summary>
public abstract class BatchFailureTests<TDb>(SingleWriterServer<TDb> fixture) : IClassFixture<SingleWriterServer<TDb>>
    where TDb : TestDatabase, new()
{
    /// <summary>
    /// Gives the derived class the fixture held here, so it need not capture its own constructor
    /// parameter as a second copy.
    /// </summary>
    protected SingleWriterServer<TDb> Fixture => fixture;

    [ServerFact]
    public async Task The_other_changes_of_a_failing_batch_are_stored_once_and_answered()
    {
        var store = fixture.Server.Services.GetRequiredService<IStore>();
        await store.WriteAsync("setup", uow => uow.ExecuteAsync("CREATE TABLE batch_probe (name TEXT PRIMARY KEY)"));

        var hold = await WriterHold.StartAsync(store, fixture.Database);
        // ToArray queues the ten writes now. Select is lazy, so without it they would start only
        // after the release and might not share a batch with the bad change.
        var good = Enumerable.Range(0, 10).Select(i => store.WriteAsync($"good-{i}", async uow =>
        {
            await uow.ExecuteAsync("INSERT INTO batch_probe (name) VALUES (@name)", new { name = $"good-{i}" });
            return await uow.QuerySingleAsync<long>("SELECT COUNT(*) FROM batch_probe WHERE name = @name", new { name = $"good-{i}" });
        })).ToArray();
        var bad = store.WriteAsync("bad", async uow =>
        {
            // This insert succeeds before the next statement fails, so a row named 'bad' would
            // remain if only the failing statement were undone.
            await uow.ExecuteAsync("INSERT INTO batch_probe (name) VALUES ('bad')");
            return await uow.ExecuteAsync("INSERT INTO no_such_table (x) VALUES (1)");
        });
        await hold.ReleaseAsync();

        Assert.All(await Task.WhenAll(good), count => Assert.Equal(1, count));
        await Assert.ThrowsAnyAsync<Exception>(() => bad);
        // A connection outside the store sees committed rows only. The full name list shows both
        // that 'bad' is gone and that each good row is there.
        await using var db = fixture.Database.Open();
        var names = (await db.QueryAsync<string>("SELECT name FROM batch_probe ORDER BY name")).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"good-{i}").Order(StringComparer.Ordinal), names);
    }
}

public sealed class BatchFailureOnSqlite(SingleWriterServer<SqliteDatabase> fixture) : BatchFailureTests<SqliteDatabase>(fixture);

public sealed class BatchFailureOnPostgres(SingleWriterServer<PostgresDatabase> fixture) : BatchFailureTests<PostgresDatabase>(fixture)
{
    /// <summary>
    /// Key of the advisory lock where the trigger and the test meet. It is written into the
    /// function's text by interpolation, while the gate session passes it as a parameter.
    /// </summary>
    private const long CommitGate = 5317099;

    [ServerFact]
    public async Task A_batch_whose_commit_ends_without_an_answer_fails_as_unknown_runs_nothing_again_and_the_writer_reconnects()
    {
        var store = Fixture.Server.Services.GetRequiredService<IStore>();
        await using (var setup = Fixture.Database.Open())
        {
            // the commit waits in a deferred trigger for a lock the test holds, so it is under way when its session ends
            await setup.ExecuteAsync($"""
                CREATE TABLE commit_probe (name TEXT PRIMARY KEY);
                CREATE FUNCTION commit_probe_waits() RETURNS trigger LANGUAGE plpgsql AS $$
                    BEGIN PERFORM pg_advisory_xact_lock({CommitGate}); RETURN NULL; END $$;
                CREATE CONSTRAINT TRIGGER commit_probe_waits AFTER INSERT ON commit_probe
                    DEFERRABLE INITIALLY DEFERRED FOR EACH ROW EXECUTE FUNCTION commit_probe_waits();
                """);
        }
        // The lock belongs to this session until it is unlocked or closed, so the connection must
        // stay open while the commits wait.
        await using var gate = Fixture.Database.Open();
        await gate.ExecuteAsync("SELECT pg_advisory_lock(@CommitGate)", new { CommitGate });
        // Counts how often each change's delegate runs: 1 on the first run, 2 if the batch were
        // run again.
        var runs = new ConcurrentDictionary<string, int>();

        var hold = await WriterHold.StartAsync(store, Fixture.Database);
        var changes = Enumerable.Range(0, 5).Select(i => store.WriteAsync($"probe-{i}", uow =>
        {
            runs.AddOrUpdate($"probe-{i}", 1, (_, n) => n + 1);
            return uow.ExecuteAsync("INSERT INTO commit_probe (name) VALUES (@name)", new { name = $"probe-{i}" });
        })).ToArray();
        await hold.ReleaseAsync();
        var ended = Task.WhenAll(changes);
        // every commit that waits at the gate loses its session there
        while (!ended.IsCompleted)
        {
            // Only sessions of this database that are waiting for an advisory lock inside a commit
            // are ended. The gate's own session is running this SELECT, so it does not match.
            await gate.ExecuteAsync("SELECT pg_terminate_backend(pid) FROM pg_stat_activity"
                + " WHERE datname = current_database() AND query ILIKE 'commit%' AND wait_event = 'advisory'");
            // WhenAny does not throw when the changes fail. The loop looks again after 20 ms at
            // the latest, because a commit may not have reached the gate yet and a repeated one
            // would wait there again.
            await Task.WhenAny(ended, Task.Delay(20));
        }

        Assert.All(changes, change => Assert.IsType<StorageUnavailableException>(change.Exception?.InnerException));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1, runs[$"probe-{i}"]));
        // The gate must open before the next insert, whose commit fires the same trigger and would
        // otherwise wait for the lock without end.
        await gate.ExecuteAsync("SELECT pg_advisory_unlock(@CommitGate)", new { CommitGate });
        Assert.Equal(1, await store.WriteAsync("after", uow => uow.ExecuteAsync("INSERT INTO commit_probe (name) VALUES ('after')")));
    }

    [ServerFact]
    public async Task A_batch_whose_session_ends_between_its_statements_fails_as_unavailable_runs_nothing_again_and_keeps_nothing()
    {
        var store = Fixture.Server.Services.GetRequiredService<IStore>();
        await store.WriteAsync("setup", uow => uow.ExecuteAsync("CREATE TABLE lost_probe (name TEXT PRIMARY KEY)"));
        var runs = new ConcurrentDictionary<string, int>();

        var hold = await WriterHold.StartAsync(store, Fixture.Database);
        var changes = Enumerable.Range(0, 5).Select(i => store.WriteAsync($"lost-{i}", async uow =>
        {
            runs.AddOrUpdate($"lost-{i}", 1, (_, n) => n + 1);
            // The insert comes before the session is ended, so there is uncommitted work to lose;
            // the change with i == 2 then ends the very session the batch runs on.
            await uow.ExecuteAsync("INSERT INTO lost_probe (name) VALUES (@name)", new { name = $"lost-{i}" });
            // the session ends in the batch's second round trip, as when a failover cuts it
            return await uow.QuerySingleAsync<bool>(i == 2 ? "SELECT pg_terminate_backend(pg_backend_pid())" : "SELECT true");
        })).ToArray();
        await hold.ReleaseAsync();
        // Waits until all the changes have ended without throwing their failure here, so that each
        // task's exception can be examined below.
        await Task.WhenAll(changes).ContinueWith(_ => { }, TaskScheduler.Default);

        Assert.All(changes, change => Assert.IsType<StorageUnavailableException>(change.Exception?.InnerException));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1, runs[$"lost-{i}"]));
        await using var db = Fixture.Database.Open();
        Assert.Equal(0, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM lost_probe"));
        Assert.Equal(1, await store.WriteAsync("after", uow => uow.ExecuteAsync("INSERT INTO lost_probe (name) VALUES ('after')")));
    }

    [ServerFact]
    public async Task A_writer_whose_connection_was_ended_while_idle_answers_storage_unavailable_at_most_once_and_opens_another()
    {
        var store = Fixture.Server.Services.GetRequiredService<IStore>();
        // Makes the writer use its connection once, so that there is an open, idle session to end.
        Assert.Equal(1, await store.WriteAsync("before", uow => uow.QuerySingleAsync<int>("SELECT 1")));
        await using (var other = Fixture.Database.Open())
        {
            // as a failover or a proxy ends every session
            await other.ExecuteAsync("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()");
        }

        var first = await Record.ExceptionAsync(() => store.WriteAsync("first", uow => uow.QuerySingleAsync<int>("SELECT 1")));
        // Either outcome is accepted, as the writer may notice the lost session before this change
        // or only through it. The write after it has no such allowance and must succeed.
        Assert.True(first is null or StorageUnavailableException, $"{first?.GetType().Name}: {first?.Message}");
        Assert.Equal(1, await store.WriteAsync("after", uow => uow.QuerySingleAsync<int>("SELECT 1")));
    }
}
