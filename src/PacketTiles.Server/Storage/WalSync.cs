using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;
using PacketTiles.Server.Metrics;

namespace PacketTiles.Server.Storage;

/// <summary>
/// Makes SQLite's commits durable on a thread of its own, so the writer goes on with the next batch while the
/// last one reaches the disk. The writer commits without a sync; each commit's callers are answered only after
/// a sync of the write-ahead log that began once that commit had returned, which covers everything it wrote.
/// One sync answers every commit that returned before it. A read may see a commit that is not durable yet, so
/// its answer waits in the same way (<see cref="WhenReadDurable"/>).
/// </summary>
internal sealed class WalSync : IAsyncDisposable
{
    private readonly string _walPath;
    private readonly Action<SafeFileHandle> _flush;
    private readonly ILogger _log;
    private readonly StorageMetrics? _metrics;
    private readonly Channel<Waiting> _queue = Channel.CreateUnbounded<Waiting>(new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = true });
    private readonly List<Waiting> _waiting = [];
    private readonly Thread _thread;
    private SafeFileHandle? _wal;
    private long _started;
    private long _returned;
    private long _synced;

    public WalSync(string databasePath, ILogger log, StorageMetrics metrics) : this(databasePath, Flush, log, metrics)
    {
    }

    /// <summary>With another flush of the log file than the disk's, to watch the order of syncs and answers.</summary>
    internal WalSync(string databasePath, Action<SafeFileHandle> flush, ILogger log, StorageMetrics? metrics = null)
    {
        _walPath = databasePath + "-wal";
        _flush = flush;
        _log = log;
        _metrics = metrics;
        _thread = new Thread(Loop) { Name = "sqlite-sync", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Called by the writer before a commit; gives the commit's number for <see cref="Committed"/>.</summary>
    public long Committing() => Interlocked.Increment(ref _started);

    /// <summary>
    /// Called by the writer once commit <paramref name="commit"/> returned, whether it succeeded or not;
    /// <paramref name="answer"/> runs once it is durable (with null), or with the error when the sync failed.
    /// </summary>
    public void Committed(long commit, Action<Exception?> answer)
    {
        Volatile.Write(ref _returned, commit);
        _queue.Writer.TryWrite(new Waiting(commit, answer));
    }

    /// <summary>Completes once every commit that a read which has just ended could have seen is durable.</summary>
    public Task WhenReadDurable()
    {
        long seen = Volatile.Read(ref _started);
        if (Volatile.Read(ref _synced) >= seen)
        {
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiting = new Waiting(seen, error =>
        {
            if (error is null)
            {
                done.TrySetResult();
            }
            else
            {
                done.TrySetException(error);
            }
        });
        if (!_queue.Writer.TryWrite(waiting))
        {
            done.TrySetException(new StorageUnavailableException("the store is closing"));
        }
        return done.Task;
    }

    private void Loop()
    {
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult() || _waiting.Count > 0)
        {
            while (reader.TryRead(out var next))
            {
                _waiting.Add(next);
            }
            // what the sync covers: commits that returned before it begins
            long upTo = Volatile.Read(ref _returned);
            if (!_waiting.Exists(w => w.Commit <= upTo))
            {
                if (reader.Completion.IsCompleted)
                {
                    break;
                }
                continue;
            }
            var error = Sync();
            if (error is null)
            {
                Volatile.Write(ref _synced, upTo);
            }
            foreach (var ready in _waiting.Where(w => w.Commit <= upTo))
            {
                ready.Answer(error);
            }
            _waiting.RemoveAll(w => w.Commit <= upTo);
        }
        foreach (var left in _waiting)
        {
            left.Answer(new StorageUnavailableException("the store closed before the change was durable"));
        }
    }

    private Exception? Sync()
    {
        try
        {
            // the log appears with the first commit that wrote a page, and stays while the store keeps a connection open
            if (_wal is null && File.Exists(_walPath))
            {
                _wal = File.OpenHandle(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            if (_wal is not null)
            {
                long started = Stopwatch.GetTimestamp();
                _flush(_wal);
                _metrics?.Synced(Stopwatch.GetElapsedTime(started));
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("the write-ahead log could not be synced: {Error}", ex.Message);
            return new StorageUnavailableException("the change may not be durable", ex);
        }
    }

    // the log's data, not its times: what SQLite's own full sync does, without the file system's journal commit
    private static void Flush(SafeFileHandle file)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomAccess.FlushToDisk(file);
        }
        else if (FileData.fdatasync(file) != 0)
        {
            throw new IOException($"fdatasync failed: error {Marshal.GetLastPInvokeError()}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(() => _thread.Join());
        _wal?.Dispose();
    }

    private readonly record struct Waiting(long Commit, Action<Exception?> Answer);

    private static class FileData
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int fdatasync(SafeFileHandle file);
    }
}
