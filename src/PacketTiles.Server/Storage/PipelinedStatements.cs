using System.Data.Common;
using System.Threading.Tasks.Sources;
using Npgsql;

namespace PacketTiles.Server.Storage;

/// <summary>
/// PostgreSQL: the statements of all changes in a batch are collected and sent together, one round trip per
/// step (every change's first statement, then every next one the answers lead to), so a batch costs a few
/// round trips however many changes it holds. Each answer continues its change at once, on the writer's thread.
/// </summary>
internal sealed class PipelinedStatements(NpgsqlConnection connection) : StatementRunner(connection)
{
    private readonly int _writerThread = Environment.CurrentManagedThreadId;
    private List<Pending> _waiting = [];
    private List<Pending> _sent = [];

    public override bool Interleaves => true;

    protected override ValueTask<T> ReadAsync<T>(string sql, object? args, Func<DbDataReader, T> read) =>
        Add(new Query<T>(sql, args, read)).Result;

    public override ValueTask<int> ExecuteAsync(string sql, object? args) => Add(new Count(sql, args)).Result;

    public override bool RunPending()
    {
        if (_waiting.Count == 0)
        {
            return false;
        }
        (_sent, _waiting) = (_waiting, _sent);
        try
        {
            Send();
        }
        finally
        {
            // a batch that failed must leave nothing behind for the next transaction to send again
            _sent.Clear();
        }
        return true;
    }

    private void Send()
    {
        using (var batch = new NpgsqlBatch(connection, (NpgsqlTransaction?)Transaction))
        {
            foreach (var pending in _sent)
            {
                batch.BatchCommands.Add(pending.Command);
            }
            // only statements that return rows have a result set, in the order they were sent
            using var reader = batch.ExecuteReader();
            bool first = true;
            foreach (var pending in _sent)
            {
                if (pending.ReturnsRows)
                {
                    if (!first)
                    {
                        reader.NextResult();
                    }
                    first = false;
                    pending.Read(reader);
                }
            }
        }
        foreach (var pending in _sent)
        {
            pending.Complete();
        }
    }

    protected override void EndTransaction()
    {
        _waiting.Clear();
        _sent.Clear();
        base.EndTransaction();
    }

    private TPending Add<TPending>(TPending pending) where TPending : Pending
    {
        if (Environment.CurrentManagedThreadId != _writerThread)
        {
            throw new InvalidOperationException("a change went on off its writer's thread");
        }
        _waiting.Add(pending);
        return pending;
    }

    private abstract class Pending
    {
        protected Pending(string sql, object? args)
        {
            Command = new NpgsqlBatchCommand(sql);
            foreach (var property in args is null ? [] : Arguments.Of(args.GetType()))
            {
                var parameter = Arguments.Describe(Command.CreateParameter(), property);
                parameter.Value = Arguments.Value(property, args!);
                Command.Parameters.Add(parameter);
            }
        }

        public NpgsqlBatchCommand Command { get; }

        public virtual bool ReturnsRows => false;

        public virtual void Read(DbDataReader reader)
        {
        }

        public abstract void Complete();
    }

    /// <summary>A statement whose answer is awaited; its continuation runs inline when the answer is set.</summary>
    private abstract class Pending<TResult>(string sql, object? args) : Pending(sql, args), IValueTaskSource<TResult>
    {
        private ManualResetValueTaskSourceCore<TResult> _core;

        public ValueTask<TResult> Result => new(this, _core.Version);

        protected void SetResult(TResult result) => _core.SetResult(result);

        public TResult GetResult(short token) => _core.GetResult(token);

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);
    }

    private sealed class Query<T>(string sql, object? args, Func<DbDataReader, T> read) : Pending<T>(sql, args)
    {
        private T _result = default!;

        public override bool ReturnsRows => true;

        public override void Read(DbDataReader reader) => _result = read(reader);

        public override void Complete() => SetResult(_result);
    }

    private sealed class Count(string sql, object? args) : Pending<int>(sql, args)
    {
        public override void Complete() => SetResult(Command.RecordsAffected);
    }
}
