using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Win32.SafeHandles;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Tests;

/// <summary>
/// The writer's commits and the reads beside it are answered only after a sync of the log that began once the
/// commit had returned; a sync that fails reaches whoever waited for it, and stops the store for good.
/// </summary>
public sealed class WalSyncTests : IAsyncLifetime
{
    private readonly string _database = Path.Combine(Directory.CreateTempSubdirectory("packettiles-walsync-").FullName, "test.db");
    private readonly List<string> _events = [];
    private readonly SemaphoreSlim _flushes = new(0);
    private readonly FailStop _halt = new(NullLogger.Instance);
    private Func<Exception?> _flushFault = () => null;
    private WalSync _sync = null!;

    public Task InitializeAsync()
    {
        File.WriteAllBytes(_database + "-wal", [0]);
        _sync = new WalSync(_database, _halt, Flush);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Frees a flush that is still blocked, and later ones, before the sync is disposed;
        // otherwise disposal could wait on it.
        _flushes.Release(100);
        await _sync.DisposeAsync();
        Directory.Delete(Path.GetDirectoryName(_database)!, recursive: true);
    }

    // each flush waits for the test to let it go, so the test decides when the disk has caught up
    private void Flush(SafeFileHandle _)
    {
        // Recorded before the wait, so a test can tell that a flush has begun while it is still
        // held.
        Record("flush");
        _flushes.Wait();
        if (_flushFault() is { } fault)
        {
            throw fault;
        }
    }

    private void Record(string what)
    {
        lock (_events)
        {
            _events.Add(what);
        }
    }

    private Task<Exception?> Commit()
    {
        // Keeps the awaiting test from running on inside the WalSync callback.
        var answered = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        long commit = _sync.Committing();
        _sync.Committed(commit, error =>
        {
            // Recorded before the result is set, so the entry is in the list once the task has
            // ended.
            Record("answer " + commit);
            answered.SetResult(error);
        });
        return answered.Task;
    }

    [Fact]
    public async Task A_commit_is_answered_after_a_flush_that_began_once_it_returned()
    {
        var first = Commit();
        // The first flush must have begun before the second commit is made, or one flush could
        // cover both.
        await WaitFor(() => Count("flush") == 1);
        // the second commit returns while the first one's flush runs: that flush does not cover it
        var second = Commit();
        _flushes.Release();
        Assert.Null(await first);
        await WaitFor(() => Count("flush") == 2);
        // Only one permit was released, so the second flush is still held and its commit cannot be
        // answered.
        Assert.False(second.IsCompleted);
        _flushes.Release();
        Assert.Null(await second);

        Assert.Equal(["flush", "answer 1", "flush", "answer 2"], _events);
    }

    [Fact]
    public async Task A_read_waits_for_a_commit_it_may_have_seen_and_not_when_all_is_on_disk()
    {
        Assert.True(_sync.WhenReadDurable().IsCompletedSuccessfully);

        // Announced but not yet returned: a read from now on may have seen this commit and has to
        // wait.
        long commit = _sync.Committing();
        var read = _sync.WhenReadDurable();
        // Permits are given in advance, so a held flush cannot be what keeps the read waiting.
        _flushes.Release(10);
        await Task.Delay(50);
        Assert.False(read.IsCompleted, "the commit has not returned: no flush covers it yet");

        _sync.Committed(commit, _ => { });
        await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(_sync.WhenReadDurable().IsCompletedSuccessfully);
    }

    [Fact]
    public async Task A_failed_flush_reaches_the_commit_and_the_read_that_waited()
    {
        _flushFault = () => new IOException("disk gone");
        var commit = Commit();
        var read = _sync.WhenReadDurable();
        _flushes.Release(10);

        // The commit receives the failure as a value and the read as a thrown exception; both see
        // the IOException as StorageUnavailableException.
        Assert.IsType<StorageUnavailableException>(await commit);
        await Assert.ThrowsAsync<StorageUnavailableException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task After_a_failed_flush_no_commit_or_read_is_answered_as_durable_though_later_flushes_would_succeed()
    {
        _flushFault = () => new IOException("disk gone");
        var covered = Commit();
        await WaitFor(() => Count("flush") == 1);
        // returns while the failing flush runs: it is in the log as well, and no later flush can vouch for it
        var uncovered = Commit();
        _flushes.Release();
        Assert.IsType<StorageUnavailableException>(await covered.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.IsType<StorageUnavailableException>(await uncovered.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(_halt.IsStopped);

        _flushFault = () => null;
        _flushes.Release(10);
        Assert.IsType<StorageUnavailableException>(await Commit().WaitAsync(TimeSpan.FromSeconds(10)));
        await Assert.ThrowsAsync<StorageUnavailableException>(() => _sync.WhenReadDurable().WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Count("flush"));
    }

    private int Count(string what)
    {
        lock (_events)
        {
            return _events.Count(e => e == what);
        }
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        // The limit uses real time, so a condition that never comes true fails the test instead of
        // hanging it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            await Task.Delay(5);
        }
    }
}
