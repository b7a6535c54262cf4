using System.Data.Common;
using System.Threading.Channels;

namespace PacketTiles.Server.Storage;

/// <summary>
/// One writer loop on its own thread and its own connection: it takes the queued changes, runs up to
/// <c>maxBatch</c> of them in one transaction, commits, and only then completes each caller (group commit).
/// A batch that fails is rolled back and its changes run again one by one, so one bad change fails alone.
/// </summary>
internal sealed class BatchWriter : IAsyncDisposable
{
    private readonly Channel<WorkItem> _queue;
    private readonly Func<DbConnection> _open;
    private readonly TimeProvider _clock;
    private readonly int _maxBatch;
    private readonly ILogger _log;
    private readonly Thread _thread;
    private readonly List<WorkItem> _batch = [];
    private DbConnection? _connection;

    public BatchWriter(string name, Func<DbConnection> open, TimeProvider clock, int maxBatch, ILogger log)
    {
        _open = open;
        _clock = clock;
        _maxBatch = Math.Max(1, maxBatch);
        _log = log;
        _queue = Channel.CreateBounded<WorkItem>(new BoundedChannelOptions(20_000)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _thread.Start();
    }

    public async Task<T> EnqueueAsync<T>(Func<UnitOfWork, T> work, CancellationToken ct)
    {
        var item = new WorkItem<T>(work);
        await _queue.Writer.WriteAsync(item, ct);
        return await item.Task;
    }

    private void Loop()
    {
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            _batch.Clear();
            while (_batch.Count < _maxBatch && reader.TryRead(out var item))
            {
                _batch.Add(item);
            }
            if (_batch.Count == 0)
            {
                continue;
            }
            if (!TryRun(_batch, out var error))
            {
                if (_batch.Count == 1)
                {
                    _batch[0].Fail(error!);
                    continue;
                }
                foreach (var item in _batch)
                {
                    var one = new List<WorkItem>(1) { item };
                    if (!TryRun(one, out var oneError))
                    {
                        item.Fail(oneError!);
                    }
                }
            }
        }
        _connection?.Dispose();
    }

    /// <summary>Runs the items in one transaction; on success completes them after the commit.</summary>
    private bool TryRun(List<WorkItem> items, out Exception? error)
    {
        DbTransaction? tx = null;
        try
        {
            _connection ??= _open();
            tx = _connection.BeginTransaction();
            var now = _clock.GetUtcNow();
            foreach (var item in items)
            {
                item.Run(new UnitOfWork(_connection, tx, now));
            }
            tx.Commit();
            tx.Dispose();
        }
        catch (Exception ex)
        {
            error = ex;
            try
            {
                tx?.Rollback();
            }
            catch (Exception rollbackError) when (StorageUnavailableException.IsStorageFault(rollbackError) || rollbackError is InvalidOperationException)
            {
                _log.LogWarning("rollback failed: {Error}", rollbackError.Message);
            }
            tx?.Dispose();
            if (_connection is { State: not System.Data.ConnectionState.Open })
            {
                _connection.Dispose();
                _connection = null;
            }
            if (StorageUnavailableException.IsStorageFault(ex))
            {
                _log.LogWarning("storage write failed ({Count} changes rolled back): {Error}", items.Count, ex.Message);
            }
            else
            {
                _log.LogError(ex, "change failed and was rolled back");
            }
            return false;
        }
        foreach (var item in items)
        {
            item.Complete();
        }
        error = null;
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(() => _thread.Join());
    }

    private abstract class WorkItem
    {
        public abstract void Run(UnitOfWork uow);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class WorkItem<T>(Func<UnitOfWork, T> work) : WorkItem
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override void Run(UnitOfWork uow) => _result = work(uow);

        public override void Complete() => _done.TrySetResult(_result);

        public override void Fail(Exception error) =>
            _done.TrySetException(StorageUnavailableException.IsStorageFault(error)
                ? new StorageUnavailableException("the change was not stored", error)
                : error);
    }
}
