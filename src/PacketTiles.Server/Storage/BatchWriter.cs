using System.Diagnostics;
using System.Threading.Channels;
using PacketTiles.Server.Metrics;

namespace PacketTiles.Server.Storage;

/// <summary>
/// One writer loop on its own thread and its own connection: it takes the queued changes, runs up to
/// <c>maxBatch</c> of them in one transaction, commits, and only then completes each caller (group commit).
/// A batch that the database rolled back runs again one change at a time, so one bad change fails alone; a change
/// that meets a deadlock or a serialization failure alone runs once more. Not so when the batch lost its connection
/// (no change of it is to blame), nor when its commit ended without an answer: then its changes may have been kept,
/// running them again could keep them twice, and their callers learn that the outcome is unknown. The connection
/// is opened again for the next batch.
/// When the runner interleaves changes, a batch holds at most one change per key; later ones wait their turn.
/// A batch runs its changes in the order of their keys, so that writers of other instances, doing the same,
/// take the rows' locks in one order and never wait for each other in a circle. A change asked to run alone
/// (one that locks rows of other keys than its own) gets a transaction of its own. Where the commit is not
/// durable when it returns, a <see cref="WalSync"/> answers the callers once it is. Where a <see cref="FailStop"/>
/// is given, a commit without an answer trips it, and once tripped no change runs.
/// </summary>
internal sealed class BatchWriter : IAsyncDisposable
{
    private readonly Channel<WorkItem> _queue;
    private readonly Func<StatementRunner> _open;
    private readonly EconomyClock _clock;
    private readonly int _maxBatch;
    private readonly ILogger _log;
    private readonly StorageMetrics? _metrics;
    private readonly WalSync? _sync;
    private readonly FailStop? _halt;
    private readonly Action? _lost;
    private readonly WatchedChanges? _watched;
    private readonly ReconnectBackoff _backoff = new();
    private readonly Thread _thread;
    private readonly List<WorkItem> _batch = [];
    private readonly Queue<WorkItem> _held = new();
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private StatementRunner? _runner;
    private long _connections;

    public BatchWriter(string name, Func<StatementRunner> open, EconomyClock clock, int maxBatch, ILogger log, StorageMetrics? metrics,
        WalSync? sync = null, FailStop? halt = null, Action? lost = null, WatchedChanges? watched = null)
    {
        _open = open;
        _watched = watched;
        _lost = lost;
        _metrics = metrics;
        _sync = sync;
        _halt = halt;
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
            if (_batch.Count > 0)
            {
                RunBatch();
            }
        }
        _runner?.Dispose();
    }

    private void RunBatch()
    {
        if (TryRun(_batch) is not { } failure)
        {
            return;
        }
        bool wasAlone = _batch.Count == 1;
        if (!CanRunAgain(failure) || (wasAlone && !Conflicts.IsRetryable(failure.Error)))
        {
            foreach (var item in _batch)
            {
                item.Fail(failure.Error);
            }
            return;
        }
        foreach (var item in _batch)
        {
            var alone = TryRun([item]);
            if (alone is { } conflict && !wasAlone && CanRunAgain(conflict) && Conflicts.IsRetryable(conflict.Error))
            {
                alone = TryRun([item]);
            }
            if (alone is { } failed)
            {
                item.Fail(failed.Error);
            }
        }
    }

    /// <summary>Whether the changes of a failed run may run again: the database rolled them back and the connection is still there.</summary>
    private bool CanRunAgain(Failure failure) => failure.RolledBack && _runner is not null;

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

    /// <summary>Runs the items in one transaction; on success completes them once the commit is durable, else says how it failed.</summary>
    private Failure? TryRun(List<WorkItem> items)
    {
        if (_halt is { IsStopped: true })
        {
            return new Failure(_halt.Refusal(), RolledBack: false);
        }
        long commit = 0;
        bool committing = false;
        try
        {
            // a connection lost while idle (a failover, a proxy that ended it) is opened again, not failed on
            if (_runner is { Connection.State: not System.Data.ConnectionState.Open })
            {
                _runner.Dispose();
                _runner = null;
            }
            if (_runner is null)
            {
                _runner = Reopen();
                if (_connections++ > 0)
                {
                    _metrics?.Reconnected();
                }
            }
            _runner.Begin();
            _watched?.Began();
            var uow = _clock.Start(_runner);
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
            _watched?.Committing();
            commit = _sync?.Committing() ?? 0;
            committing = true;
            long commitStarted = Stopwatch.GetTimestamp();
            _runner.Commit();
            _metrics?.Committed(items.Count, Stopwatch.GetElapsedTime(commitStarted));
        }
        catch (Exception ex)
        {
            if (Conflicts.IsDeadlock(ex))
            {
                _metrics?.Deadlocked();
            }
            // before the commit nothing is kept; a commit that failed is rolled back only when the database said so
            bool rolledBack = !committing || Conflicts.IsRefusedCommit(ex);
            bool lost = _runner is not { Connection.State: System.Data.ConnectionState.Open };
            AfterFailure(items.Count, ex, rolledBack);
            _watched?.Ended(rolledBack);
            if (lost)
            {
                // the pool's idle connections went the same way: readers should not each find that out on a player's request
                _lost?.Invoke();
            }
            if (commit != 0)
            {
                // a failed commit returned too: reads that waited for it go on, or fail once the store has stopped
                _sync!.Committed(commit, static _ => { });
            }
            if (!rolledBack)
            {
                return new Failure(new StorageUnavailableException("the commit ended without an answer: the changes may or may not be kept", ex), RolledBack: false);
            }
            // a connection that broke between statements can surface as "Connection is not open": the database's fault, not the change's
            return new Failure(lost && !StorageUnavailableException.IsStorageFault(ex)
                ? new StorageUnavailableException("the connection to the database was lost; the changes were rolled back", ex) : ex, RolledBack: true);
        }
        if (_sync is null)
        {
            foreach (var item in items)
            {
                item.Complete();
            }
            return null;
        }
        var answered = items.ToArray();
        var keep = _watched?.Committed();
        _sync.Committed(commit, syncError =>
        {
            // a failed sync empties the view before any caller hears of it
            keep?.Invoke(syncError);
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
        return null;
    }

    /// <summary>A new connection, once the back-off after failed opens has passed.</summary>
    private StatementRunner Reopen()
    {
        if (_backoff.Due() is { Ticks: > 0 } wait)
        {
            // the writer's own thread: changes queue meanwhile and go in the next batch
            Thread.Sleep(wait);
        }
        try
        {
            var runner = _open();
            _backoff.Succeeded();
            return runner;
        }
        catch
        {
            _backoff.Failed();
            throw;
        }
    }

    private void AfterFailure(int count, Exception ex, bool rolledBack)
    {
        try
        {
            _runner?.Rollback();
        }
        catch (Exception rollbackError) when (StorageUnavailableException.IsStorageFault(rollbackError) || rollbackError is InvalidOperationException)
        {
            _log.LogWarning("rollback failed: {Error}", rollbackError.Message);
        }
        // a connection whose last transaction has no known end is not used again
        if (!rolledBack || _runner is { Connection.State: not System.Data.ConnectionState.Open })
        {
            _runner?.Dispose();
            _runner = null;
        }
        if (!rolledBack)
        {
            _log.LogError("the commit of {Count} changes ended without an answer, so whether they were kept is unknown: {Error}", count, ex.Message);
            _halt?.Stop($"a commit ended without an answer ({ex.Message})");
        }
        else if (StorageUnavailableException.IsStorageFault(ex))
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

    /// <summary>How a run failed: <paramref name="RolledBack"/> when the database is known to have kept nothing of it.</summary>
    private readonly record struct Failure(Exception Error, bool RolledBack);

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
            // each caller its own exception: one thrown on many threads would gather all their stack traces
            _done.TrySetException(error is StorageUnavailableException ? new StorageUnavailableException(error.Message, error)
                : Conflicts.IsRefusal(error) ? new ChangeRefusedException("the database refused the change", error)
                : StorageUnavailableException.IsStorageFault(error) ? new StorageUnavailableException("the database failed while the change ran; it was rolled back", error)
                : error);
    }
}
