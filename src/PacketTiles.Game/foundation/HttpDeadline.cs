using System.Globalization;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// The time limit of one exchange on the shared pool: its token ends whatever of the exchange still runs when
/// the limit passes, and a failure that the limit caused is named as a time-out, not by the stack's cancel text.
/// </summary>
internal sealed class HttpDeadline : IDisposable
{
    readonly CancellationTokenSource _cancel = new();
    readonly TimeSpan _limit;

    /// <param name="limit">Zero or less sets no limit.</param>
    public HttpDeadline(TimeSpan limit)
    {
        _limit = limit;
        if (limit > TimeSpan.Zero) _cancel.CancelAfter(limit);
    }

    public CancellationToken Token => _cancel.Token;

    /// <summary>Whether the limit ended the exchange; ask before <see cref="Cancel"/>, after which every cancellation looks like the limit's.</summary>
    public bool TimedOut(Exception e) => e is OperationCanceledException && _cancel.IsCancellationRequested;

    /// <summary>The failure as text; read it before <see cref="Cancel"/>, as <see cref="TimedOut"/>.</summary>
    public string FailureText(Exception e) =>
        TimedOut(e)
            ? string.Format(CultureInfo.InvariantCulture, "The request timed out after {0} ms", (long)_limit.TotalMilliseconds)
            : e.Message;

    /// <summary>Ends whatever of the exchange still runs.</summary>
    public void Cancel() => _cancel.Cancel();

    public void Dispose() => _cancel.Dispose();
}
