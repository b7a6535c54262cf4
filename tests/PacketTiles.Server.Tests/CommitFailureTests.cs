using System.Data.Common;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Storage;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// A change is answered only after its batch has committed, so a commit that fails is never answered as a success;
/// a change the database refuses by its rules is told apart from the database being away.
/// </summary>
public abstract class CommitFailureTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    // every statement succeeds; the foreign key is checked only at commit, which then fails
    private static readonly string[] FailsAtCommit =
    [
        "CREATE TEMP TABLE commit_parent (id INTEGER PRIMARY KEY)",
        "CREATE TEMP TABLE commit_child (parent_id INTEGER REFERENCES commit_parent (id) DEFERRABLE INITIALLY DEFERRED)",
        "INSERT INTO commit_child (parent_id) VALUES (1)",
    ];

    [ServerFact]
    public async Task A_change_whose_commit_fails_reaches_its_caller_as_the_storage_error_never_as_its_reply()
    {
        var store = fixture.Server.Services.GetRequiredService<IStore>();

        var error = await Assert.ThrowsAsync<StorageUnavailableException>(() => store.WriteAsync("commit-fails", async uow =>
        {
            foreach (var sql in FailsAtCommit)
            {
                await uow.ExecuteAsync(sql);
            }
            return "stored";
        }));

        Assert.IsAssignableFrom<DbException>(error.InnerException);
    }

    [ServerFact]
    public async Task A_change_that_breaks_a_check_reaches_its_caller_as_a_refusal_and_keeps_nothing()
    {
        var store = fixture.Server.Services.GetRequiredService<IStore>();
        var device = fixture.NewDevice();
        await device.LoginAsync();

        await Assert.ThrowsAsync<ChangeRefusedException>(() => store.WriteAsync("check", async uow =>
        {
            await uow.ExecuteAsync("UPDATE players SET max_passed_id = 7 WHERE udid = @Udid", new { device.Udid });
            return await uow.ExecuteAsync("UPDATE players SET balance_fen = -1 WHERE udid = @Udid", new { device.Udid });
        }));

        Assert.Equal(0, (await device.LoginAsync()).Json.GetProperty("maxPassedID").GetInt32());
    }
}

public sealed class CommitFailureOnSqlite(ServerFixture<SqliteDatabase> fixture) : CommitFailureTests<SqliteDatabase>(fixture);

public sealed class CommitFailureOnPostgres(ServerFixture<PostgresDatabase> fixture) : CommitFailureTests<PostgresDatabase>(fixture);
