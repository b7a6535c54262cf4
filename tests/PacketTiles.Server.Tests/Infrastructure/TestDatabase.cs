/*
 * Gives each test class its own data folder and database and tells a server how to reach them.
 * Args supplies the command-line switches for a separate process, while a server started in the
 * test process takes the same properties directly. The PostgreSQL class creates its database after
 * the folder and drops it before the folder is deleted. Connection is null for SQLite, and for
 * PostgreSQL until InitializeAsync has created the database.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using PacketTiles.Shared;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>A fresh database for one test class: a new SQLite file, or a new PostgreSQL database.</summary>
public abstract class TestDatabase : IAsyncLifetime
{
    /// <summary>
    /// Only a path at first: InitializeAsync must run before anything is written there.
    /// </summary>
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "packettiles-tests", Guid.NewGuid().ToString("N"));

    public abstract string Storage { get; }

    public virtual string? Connection => null;

    /// <summary>False when this backend is not configured on this machine (its tests are skipped).</summary>
    public virtual bool Available => true;

    /// <summary>A direct connection, for checks that look past the server (ledger sums, rows).</summary>
    public abstract DbConnection Open();

    /// <summary>The storage switches for a server process.</summary>
    public IEnumerable<string> Args()
    {
        yield return "--data-dir";
        yield return DataDir;
        yield return "--storage";
        yield return Storage;
        // SQLite needs no connection switch, as its file lies in the data folder.
        if (Connection is not null)
        {
            yield return "--connection";
            yield return Connection;
        }
    }

    public virtual Task InitializeAsync()
    {
        Directory.CreateDirectory(DataDir);
        return Task.CompletedTask;
    }

    public virtual Task DisposeAsync()
    {
        try
        {
            // A file still in use or a folder already missing raises an IOException, which is
            // ignored so that cleanup does not fail the tests.
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }
}

public sealed class SqliteDatabase : TestDatabase
{
    public override string Storage => "sqlite";

    public override DbConnection Open()
    {
        // Without pooling, closing the connection also releases the file, so it does not hinder
        // the deletion of the folder.
        var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, "packettiles.db")};Pooling=False");
        connection.Open();
        return connection;
    }

    public override Task DisposeAsync()
    {
        // Releases files held by pooled connections elsewhere in this process before the folder is
        // deleted.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}

/// <summary>A database of its own on the server named by PACKETTILES_TEST_POSTGRES, dropped afterwards.</summary>
public sealed class PostgresDatabase : TestDatabase
{
    public const string Variable = "PACKETTILES_TEST_POSTGRES";

    /// <summary>
    /// Lowercase letters, digits and underscores only, 29 characters in all, so the name is valid
    /// in SQL without quotes.
    /// </summary>
    private readonly string _name = "packettiles_test_" + Guid.NewGuid().ToString("N")[..12];
    private string? _connection;

    /// <summary>
    /// An empty variable counts as not set.
    /// </summary>
    public static string? AdminConnection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public override string Storage => "postgres";

    public string Name => _name;

    public override string? Connection => _connection;

    public override bool Available => AdminConnection is not null;

    public override DbConnection Open()
    {
        var connection = new NpgsqlConnection(_connection);
        connection.Open();
        return connection;
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        if (AdminConnection is not { } admin)
        {
            return;
        }
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // A database name cannot be a SQL parameter, so the generated name is put into the
            // text.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {_name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps the server and login of the admin connection and changes only the database. Set
        // after the creation succeeded, so a non-null value tells DisposeAsync that there is a
        // database to drop.
        _connection = new NpgsqlConnectionStringBuilder(admin) { Database = _name }.ToString();
    }

    public override async Task DisposeAsync()
    {
        if (AdminConnection is { } admin && _connection is not null)
        {
            // Idle pooled connections still count as sessions, and PostgreSQL refuses a plain drop
            // while any session is open.
            NpgsqlConnection.ClearAllPools();
            // Connects with the admin string because a database cannot be dropped from a session
            // connected to it.
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await PostgresDrop.DropAsync(connection, _name);
        }
        await base.DisposeAsync();
    }
}
