using System.Diagnostics;
using System.Threading.Channels;
using PacketTiles.Server.Metrics;

namespace PacketTiles.Server.Storage;

/// <summary>
/// One writer loop on its own thread and its own connection: it takes the queued changes, runs up to
/// <c>maxBatch</c> of them in one transaction, commits, and only then completes each caller (group commit).
/// A batch that fails is rolled back and its changes run again one by one, so one bad change fails alone;
/// a change that meets a deadlock or a serialization failure alone runs once more.
/// When the runner interleaves changes, a batch holds at most one change per key; later ones wait their turn.
/// A batch runs its changes in the order of their keys, so that writers of other instances, doing the same,
/// take the rows' locks in one order and never wait for each other in a circle. A change asked to run alone
/// (one that locks rows of other keys than its own) gets a transaction of its own. Where the commit is not
/// durable when it returns, a <see cref="WalSync"/> answers the callers once it is.
/// </summary>
internal sealed class BatchWriter : IAsyncDisposable
{
    private readonly Channel<WorkItem> _queue;
    private readonly Func<StatementRunner> _open;
    private readonly TimeProvider _clock;
    private readonly int _maxBatch;
    private readonly ILogger _log;
    private readonly StorageMetrics _metrics;
    private readonly WalSync? _sync;
    private readonly Thread _thread;
    private readonly List<WorkItem> _batch = [];
    private readonly Queue<WorkItem> _held = new();
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private StatementRunner? _runner;
    private long _connections;

    public BatchWriter(string name, Func<StatementRunner> open, TimeProvider clock, int maxBatch, ILogger log, StorageMetrics metrics,
        WalSync? sync = null)
    {
        _open = open;
        _metrics = metrics;
        _sync = sync;
        _clock = clock;
        _maxBatch = Math.Max(1, maxBatch);
        _log = log;
        _queue = Channel.CreateBounded<WorkItem>(new BoundedChannelOptions(20_000)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            // a new change wakes the waiting loop at once, not through a thread-pool item that waits its turn
            AllowSynchronousContinuations = true,
        });
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _thread.Start();
    }

    public async Task<T> EnqueueAsync<T>(string key, bool alone, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct)
    {
        var item = new WorkItem<T>(key, alone, work);
        await _queue.Writer.WriteAsync(item, ct);
        return await item.Task;
    }

    private void Loop()
    {
        var reader = _queue.Reader;
        while (_held.Count > 0 || reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            TakeBatch(reader);
            if (_batch.Count == 0)
            {
                continue;
            }
            if (TryRun(_batch, out var error))
            {
                continue;
            }
            bool wasAlone = _batch.Count == 1;
            if (wasAlone && !Conflicts.IsRetryable(error))
            {
                _batch[0].Fail(error!);
                continue;
            }
            foreach (var item in _batch)
            {
                if (!TryRun([item], out var oneError) && !(!wasAlone && Conflicts.IsRetryable(oneError) && TryRun([item], out oneError)))
                {
                    item.Fail(oneError!);
                }
            }
        }
        _runner?.Dispose();
    }

    /// <summary>The held-back changes first, then the queued ones, in order of arrival for each key.</summary>
    private void TakeBatch(ChannelReader<WorkItem> reader)
    {
        _batch.Clear();
        _keys.Clear();
        for (int held = _held.Count; held > 0; held--)
        {
            Take(_held.Dequeue());
        }
        while (_batch.Count < _maxBatch && reader.TryRead(out var item))
        {
            Take(item);
        }
        _batch.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    private void Take(WorkItem item)
    {
        bool interleaves = _runner?.Interleaves ?? true;
        bool fits = _batch.Count == 0 || (!item.Alone && !_batch[0].Alone);
        if (fits && _batch.Count < _maxBatch && (!interleaves || _keys.Add(item.Key)))
        {
            _batch.Add(item);
        }
        else
        {
            _held.Enqueue(item);
        }
    }

    /// <summary>Runs the items in one transaction; on success completes them once the commit is durable.</summary>
    private bool TryRun(List<WorkItem> items, out Exception? error)
    {
        long commit = 0;
        try
        {
            if (_runner is null)
            {
                _runner = _open();
                if (_connections++ > 0)
                {
                    _metrics.Reconnected();
                }
            }
            _runner.Begin();
            var uow = new UnitOfWork(_runner, _clock.GetUtcNow());
            foreach (var item in items)
            {
                item.Start(uow);
            }
            while (_runner.RunPending())
            {
            }
            foreach (var item in items)
            {
                item.ThrowIfUnfinished();
            }
            commit = _sync?.Committing() ?? 0;
            long committing = Stopwatch.GetTimestamp();
            _runner.Commit();
            _metrics.Committed(items.Count, Stopwatch.GetElapsedTime(committing));
        }
        catch (Exception ex)
        {
            if (Conflicts.IsDeadlock(ex))
            {
                _metrics.Deadlocked();
            }
            if (commit != 0)
            {
                // a failed commit returned too: reads that waited for it go on
                _sync!.Committed(commit, static _ => { });
            }
            error = ex;
            RollBack(items.Count, ex);
            return false;
        }
        error = null;
        if (_sync is null)
        {
            foreach (var item in items)
            {
                item.Complete();
            }
            return true;
        }
        var answered = items.ToArray();
        _sync.Committed(commit, syncError =>
        {
            foreach (var item in answered)
            {
                if (syncError is null)
                {
                    item.Complete();
                }
                else
                {
                    item.Fail(syncError);
                }
            }
        });
        return true;
    }

    private void RollBack(int count, Exception ex)
    {
        try
        {
            _runner?.Rollback();
        }
        catch (Exception rollbackError) when (StorageUnavailableException.IsStorageFault(rollbackError) || rollbackError is InvalidOperationException)
        {
            _log.LogWarning("rollback failed: {Error}", rollbackError.Message);
        }
        if (_runner is { Connection.State: not System.Data.ConnectionState.Open })
        {
            _runner.Dispose();
            _runner = null;
        }
        if (StorageUnavailableException.IsStorageFault(ex))
        {
            _log.LogWarning("storage write failed ({Count} changes rolled back): {Error}", count, ex.Message);
        }
        else
        {
            _log.LogError(ex, "change failed and was rolled back");
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(() => _thread.Join());
    }

    private abstract class WorkItem(string key, bool alone)
    {
        public string Key { get; } = key;

        public bool Alone { get; } = alone;

        /// <summary>Runs the change until it completes or waits for its runner.</summary>
        public abstract void Start(UnitOfWork uow);

        /// <summary>Throws the change's own error, or says it never finished.</summary>
        public abstract void ThrowIfUnfinished();

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class WorkItem<T>(string key, bool alone, Func<UnitOfWork, ValueTask<T>> work) : WorkItem(key, alone)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Task<T>? _run;

        public Task<T> Task => _done.Task;

        public override void Start(UnitOfWork uow)
        {
            try
            {
                _run = work(uow).AsTask();
            }
            catch (Exception ex)
            {
                _run = System.Threading.Tasks.Task.FromException<T>(ex);
            }
        }

        public override void ThrowIfUnfinished()
        {
            if (!_run!.IsCompleted)
            {
                throw new InvalidOperationException("a change waited for something other than its statements");
            }
            _run.GetAwaiter().GetResult();
        }

        public override void Complete() => _done.TrySetResult(_run!.Result);

        public override void Fail(Exception error) =>
            _done.TrySetException(Conflicts.IsRefusal(error) ? new ChangeRefusedException("the database refused the change", error)
                : StorageUnavailableException.IsStorageFault(error) ? new StorageUnavailableException("the change was not stored", error)
                : error);
    }
}
