using System.Data.Common;

namespace PacketTiles.Server.Storage;

/// <summary>
/// Runs the statements of changes on one connection, inside the transaction it holds. A runner either answers
/// each statement at once, or collects the statements of many changes and sends them together (<see cref="RunPending"/>).
/// </summary>
internal abstract class StatementRunner(DbConnection connection) : IDisposable
{
    private DbTransaction? _transaction;

    public DbConnection Connection => connection;

    protected DbTransaction? Transaction => _transaction;

    /// <summary>Whether the statements of several changes run interleaved, so one batch must not hold two changes of one key.</summary>
    public abstract bool Interleaves { get; }

    /// <summary>The first row of the statement's result (or the default when there is none); <paramref name="single"/> demands exactly one row.</summary>
    public ValueTask<T?> FirstAsync<T>(string sql, object? args, bool single) =>
        ReadAsync(sql, args, reader => Rows.First<T>(reader, single));

    /// <summary>Every row of the statement's result, in its order.</summary>
    public ValueTask<IReadOnlyList<T>> AllAsync<T>(string sql, object? args) => ReadAsync(sql, args, Rows.All<T>);

    /// <summary>Runs a statement that returns rows and gives what <paramref name="read"/> makes of its result.</summary>
    protected abstract ValueTask<T> ReadAsync<T>(string sql, object? args, Func<DbDataReader, T> read);

    /// <summary>Runs a statement and gives the number of rows it changed.</summary>
    public abstract ValueTask<int> ExecuteAsync(string sql, object? args);

    /// <summary>Sends the collected statements and completes them; false when none were waiting.</summary>
    public abstract bool RunPending();

    public void Begin() => _transaction = connection.BeginTransaction();

    public void Commit()
    {
        _transaction!.Commit();
        EndTransaction();
    }

    public void Rollback()
    {
        try
        {
            _transaction?.Rollback();
        }
        finally
        {
            EndTransaction();
        }
    }

    protected virtual void EndTransaction()
    {
        _transaction?.Dispose();
        _transaction = null;
    }

    public virtual void Dispose()
    {
        _transaction?.Dispose();
        connection.Dispose();
    }
}
