using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace PacketTiles.Server.Storage;

/// <summary>
/// Read-only connections beside the single writer, each keeping its prepared statements. In WAL mode they
/// read the last committed state without waiting for the writer, so reads run on every core at once.
/// </summary>
internal sealed class SqliteReaders(string connectionString, EconomyClock clock) : IDisposable
{
    private readonly ConcurrentQueue<SqliteStatements> _idle = new();
    private readonly int _keep = Environment.ProcessorCount * 2;

    /// <summary>Runs a read on an idle reader (or a new one) and gives its answer.</summary>
    public T Read<T>(Func<UnitOfWork, ValueTask<T>> read)
    {
        var reader = _idle.TryDequeue(out var idle) ? idle : Open();
        bool healthy = false;
        try
        {
            var result = read(clock.Start(reader));
            // SQLite answers every statement at once, so the read is complete here
            var answer = result.IsCompleted ? result.Result : throw new InvalidOperationException("a read waited for something other than its statements");
            healthy = true;
            return answer;
        }
        finally
        {
            if (healthy && _idle.Count < _keep)
            {
                _idle.Enqueue(reader);
            }
            else
            {
                reader.Dispose();
            }
        }
    }

    private SqliteStatements Open()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            return new SqliteStatements(connection);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw new StorageUnavailableException("the database cannot be opened", ex);
        }
    }

    public void Dispose()
    {
        while (_idle.TryDequeue(out var reader))
        {
            reader.Dispose();
        }
    }
}
