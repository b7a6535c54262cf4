using System.Data.Common;
using Dapper;

namespace PacketTiles.Server.Storage;

/// <summary>One change running inside a writer's open transaction, with the server's clock read for it.</summary>
internal sealed class UnitOfWork(DbConnection connection, DbTransaction transaction, DateTimeOffset now)
{
    public DateTimeOffset Now { get; } = now;

    public long NowMs => Now.ToUnixTimeMilliseconds();

    public T QuerySingle<T>(string sql, object? args = null) =>
        connection.QuerySingle<T>(sql, args, transaction);

    public T? QueryFirstOrDefault<T>(string sql, object? args = null) =>
        connection.QueryFirstOrDefault<T>(sql, args, transaction);

    public IEnumerable<T> Query<T>(string sql, object? args = null) =>
        connection.Query<T>(sql, args, transaction);

    public int Execute(string sql, object? args = null) =>
        connection.Execute(sql, args, transaction);
}
