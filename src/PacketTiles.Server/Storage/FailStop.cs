namespace PacketTiles.Server.Storage;

/// <summary>
/// Trips once, when the store can no longer tell what is on disk (a sync of the log failed, or a commit ended
/// without an answer): after a failed sync the kernel may have dropped the pages it could not write, so what the
/// process reads may not be what the disk holds. From then on the store takes no change and answers no read;
/// a restart recovers from what is really on disk.
/// </summary>
internal sealed class FailStop(ILogger log)
{
    private readonly TaskCompletionSource<string> _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes with the reason once tripped; its continuations never run on the thread that tripped it.</summary>
    public Task<string> Stopped => _stopped.Task;

    public bool IsStopped => _stopped.Task.IsCompleted;

    public void Stop(string reason)
    {
        if (_stopped.TrySetResult(reason))
        {
            log.LogCritical("storage stopped for good: {Reason}; the server must restart to recover from what is on disk", reason);
        }
    }

    /// <summary>What a caller meets once the store has stopped.</summary>
    public StorageUnavailableException Refusal() => new($"the store stopped: {_stopped.Task.Result}");

    public void ThrowIfStopped()
    {
        if (IsStopped)
        {
            throw Refusal();
        }
    }
}
