using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.RedPacket.Net;

/// <summary>
/// The red-packet client: the app-level client with one more signal. Every failure (-1), and a body that cannot
/// be written, queues the transport's error handlers on the red-packet dispatcher, so a request whose body fails
/// runs them twice.
/// </summary>
public sealed class HTTPRequest : Foundation.HTTPRequest
{
    /// <summary>Made on the main thread: takes the dispatcher and the run's transport state then.</summary>
    public HTTPRequest(string url, string method, int timeout, Action<HTTPResponse>? callback) : base(url, method, timeout, callback) =>
        Handoff = MainThreadHandoff.Capture();

    internal MainThreadHandoff Handoff { get; }

    protected override void OnTextCallback(int code, string content)
    {
        if (code == ERR_EXCEPTION) SignalError();
    }

    protected override void OnBodyWriteError() => SignalError();

    void SignalError() => Handoff.Post(Handoff.State.ErrorCallBack);
}
