using System.Data.Common;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace PacketTiles.Server.Storage;

/// <summary>
/// SQLite: each statement runs at once, on a command kept per SQL text. SQLite compiles a statement once per
/// command object, and compiling costs several times more than running it, so the commands are reused.
/// </summary>
internal sealed class SqliteStatements(SqliteConnection connection) : StatementRunner(connection)
{
    private readonly Dictionary<string, Prepared> _prepared = new(StringComparer.Ordinal);

    public override bool Interleaves => false;

    protected override ValueTask<T> ReadAsync<T>(string sql, object? args, Func<DbDataReader, T> read)
    {
        using var reader = Prepare(sql, args).ExecuteReader();
        return ValueTask.FromResult(read(reader));
    }

    public override ValueTask<int> ExecuteAsync(string sql, object? args) =>
        ValueTask.FromResult(Prepare(sql, args).ExecuteNonQuery());

    public override bool RunPending() => false;

    private DbCommand Prepare(string sql, object? args)
    {
        if (!_prepared.TryGetValue(sql, out var prepared))
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            prepared = new Prepared(command);
            _prepared.Add(sql, prepared);
        }
        prepared.Bind(Transaction, args);
        return prepared.Command;
    }

    public override void Dispose()
    {
        foreach (var prepared in _prepared.Values)
        {
            prepared.Command.Dispose();
        }
        base.Dispose();
    }

    /// <summary>A command with its parameters made once for the type of its arguments; each run only sets their values.</summary>
    private sealed class Prepared(SqliteCommand command)
    {
        private Type? _argsType;
        private (DbParameter Parameter, PropertyInfo Property)[] _bound = [];

        public SqliteCommand Command => command;

        public void Bind(DbTransaction? transaction, object? args)
        {
            command.Transaction = (SqliteTransaction?)transaction;
            var type = args?.GetType();
            if (type != _argsType)
            {
                command.Parameters.Clear();
                _bound = type is null ? [] : [.. Arguments.Of(type).Select(p => (Add(p), p))];
                _argsType = type;
            }
            foreach (var (parameter, property) in _bound)
            {
                parameter.Value = Arguments.Value(property, args!);
            }
        }

        private DbParameter Add(PropertyInfo property)
        {
            var parameter = Arguments.Describe(command.CreateParameter(), property);
            command.Parameters.Add(parameter);
            return parameter;
        }
    }
}
