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
/// its answer waits in the same way (<see cref="WhenReadDurable"/>). A sync that fails trips the store's
/// <see cref="FailStop"/>: the commits it should have covered are already in the log and may or may not reach the
/// disk, so their callers, and every one after them, are answered that the outcome is unknown.
/// </summary>
internal sealed class WalSync : IAsyncDisposable
{
    private readonly string _walPath;
    private readonly WalFlush _flush;
    private readonly FailStop _halt;
    private readonly StorageMetrics? _metrics;
    private readonly Channel<Waiting> _queue = Channel.CreateUnbounded<Waiting>(new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = true });
    private readonly List<Waiting> _waiting = [];
    private readonly Thread _thread;
    private SafeFileHandle? _wal;
    private long _started;
    private long _returned;
    private long _synced;

    /// <param name="flush">Another flush of the log file than the disk's, to watch the order of syncs and answers or to fail one.</param>
    public WalSync(string databasePath, FailStop halt, WalFlush? flush = null, StorageMetrics? metrics = null)
    {
        _walPath = databasePath + "-wal";
        _flush = flush ?? Flush;
        _halt = halt;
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

    /// <summary>
    /// Completes once every commit that a read which has just ended could have seen is durable; fails once a sync
    /// has failed, since the read may have seen what never reaches the disk.
    /// </summary>
    public Task WhenReadDurable()
    {
        if (_halt.IsStopped)
        {
            return Task.FromException(_halt.Refusal());
        }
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
            if (_halt.IsStopped)
            {
                AnswerAll(_halt.Refusal());
                continue;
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
            if (Sync() is { } error)
            {
                // those not covered yet may be in the log too, and no later sync can vouch for what this one lost
                _halt.Stop($"the write-ahead log could not be synced ({error.Message})");
                AnswerAll(new StorageUnavailableException("the write-ahead log could not be synced: the change may or may not be kept", error));
                continue;
            }
            Volatile.Write(ref _synced, upTo);
            foreach (var ready in _waiting.Where(w => w.Commit <= upTo))
            {
                ready.Answer(null);
            }
            _waiting.RemoveAll(w => w.Commit <= upTo);
        }
        AnswerAll(new StorageUnavailableException("the store closed before the change was durable"));
    }

    private void AnswerAll(Exception error)
    {
        foreach (var waiting in _waiting)
        {
            waiting.Answer(error);
        }
        _waiting.Clear();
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
            return ex;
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

/// <summary>Makes the log file's data durable; throws <see cref="IOException"/> when it cannot.</summary>
internal delegate void WalFlush(SafeFileHandle log);
