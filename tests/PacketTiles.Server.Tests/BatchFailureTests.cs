/*
 * Queues ten good changes and one failing change behind a slow one, so that the server's single
 * writer picks them up together. It then checks each caller's result and the rows left in the
 * table, on both databases.
 */
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Storage;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>One bad change in a batch fails alone: the others of its batch are stored and answered.</summary>
public abstract class BatchFailureTests<TDb>(SingleWriterServer<TDb> fixture) : IClassFixture<SingleWriterServer<TDb>>
    where TDb : TestDatabase, new()
{
    // keeps the only writer busy while the next batch queues up behind it
    private string HoldSql => fixture.Database.Storage == "postgres"
        ? "SELECT pg_sleep(0.3)"
        : "WITH RECURSIVE c(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM c WHERE x < 2000000) SELECT COUNT(*) FROM c";

    [ServerFact]
    public async Task The_other_changes_of_a_failing_batch_are_stored_once_and_answered()
    {
        var store = fixture.Server.Services.GetRequiredService<IStore>();
        // Awaited, so the table is committed before any change of the batch needs it.
        await store.WriteAsync("setup", uow => uow.ExecuteAsync("CREATE TABLE batch_probe (name TEXT PRIMARY KEY)"));

        var hold = store.WriteAsync("hold", uow => uow.ExecuteAsync(HoldSql));
        // Gives the writer time to start the slow change alone; the changes queued next then wait
        // behind it and form one batch.
        await Task.Delay(100);
        // ToArray starts all ten writes now; a lazy sequence would start them only after the hold
        // had ended.
        var good = Enumerable.Range(0, 10).Select(i => store.WriteAsync($"good-{i}", async uow =>
        {
            await uow.ExecuteAsync("INSERT INTO batch_probe (name) VALUES (@name)", new { name = $"good-{i}" });
            return await uow.QuerySingleAsync<long>("SELECT COUNT(*) FROM batch_probe WHERE name = @name", new { name = $"good-{i}" });
        })).ToArray();
        var bad = store.WriteAsync("bad", async uow =>
        {
            // This insert succeeds before the next statement fails, so the missing row at the end
            // proves that the change is undone as a whole.
            await uow.ExecuteAsync("INSERT INTO batch_probe (name) VALUES ('bad')");
            return await uow.ExecuteAsync("INSERT INTO no_such_table (x) VALUES (1)");
        });
        await hold;

        Assert.All(await Task.WhenAll(good), count => Assert.Equal(1, count));
        await Assert.ThrowsAnyAsync<Exception>(() => bad);
        await using var db = fixture.Database.Open();
        var names = (await db.QueryAsync<string>("SELECT name FROM batch_probe ORDER BY name")).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"good-{i}").Order(StringComparer.Ordinal), names);
    }
}

public sealed class BatchFailureOnSqlite(SingleWriterServer<SqliteDatabase> fixture) : BatchFailureTests<SqliteDatabase>(fixture);

public sealed class BatchFailureOnPostgres(SingleWriterServer<PostgresDatabase> fixture) : BatchFailureTests<PostgresDatabase>(fixture);
