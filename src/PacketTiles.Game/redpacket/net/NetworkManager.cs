using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol;

namespace PacketTiles.Game.RedPacket.Net;

/// <summary>
/// The red-packet layer's door to the reward server: sends one request per call without waiting, carries each
/// reply back to the main thread into the message buffer, and runs the error handlers when a request fails.
/// No login state, no retry, no request list. Its buffer and handlers belong to the run; the statics here are
/// shortcuts into the current run. The server-certificate rule is the shared connection pool's
/// (<see cref="SharedHttp"/>): the platform's standard validation, fixed when its handler is made.
/// </summary>
public sealed class NetworkManager : Manager<NetworkManager>
{
    /// <summary>The preference key of the device identifier.</summary>
    public const string CommonUtils_UDID = GameUtils.CommonUtils_UDID;

    /// <summary>The epoch of <see cref="CurrentTimeMillis"/>.</summary>
    public static readonly DateTime Jan1st1970 = GameUtils.Jan1st1970;

    internal static NetworkState State => GameRun.Current.State<NetworkState>();

    /// <summary>The run's buffer of received messages; null before <see cref="Init"/>.</summary>
    public static MessageBuffer? messsageBuffer => State.messsageBuffer;

    /// <summary>The handlers to run on the main thread when a request fails; callers add theirs with +=.</summary>
    public static Action? errorHandlerAction
    {
        get => State.errorHandlerAction;
        set => State.errorHandlerAction = value;
    }

    /// <summary>Makes the run's buffer (a second call drops what the first held). Main thread, before any request.</summary>
    public static new void Init() => State.messsageBuffer = new MessageBuffer();

    /// <summary>
    /// Sends one request and returns at once: <paramref name="serverURL"/> is the full address, <paramref name="type"/>
    /// the route, <paramref name="payload"/> the UTF-8 JSON text, <paramref name="timeout"/> in milliseconds.
    /// Built here on the main thread, started on a pool thread; the request counts as in flight until its reply is handed over.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="Init"/> has not run in this run.</exception>
    public static void SendMessage(string serverURL, string type, byte[] payload, int timeout)
    {
        if (State.messsageBuffer == null)
            throw new InvalidOperationException("NetworkManager.Init() runs before the first request");
        var exchange = new RewardExchange(type);
        var client = new HTTPRequest(serverURL, "POST", timeout, exchange.OnReply);
        exchange.client = client;
        client.AddHeader(RewardHeaders.GamePackage, AppConfig.Instance.applicationID);
        client.AddHeader(RewardHeaders.DeviceUdid, GetUDID());
        client.SetPostBytes(RewardFraming.Frame(payload));
        ThreadPool.QueueUserWorkItem(static c => c.Start(), client, preferLocal: false);
    }

    public static bool HasBufferedMessage() => State.messsageBuffer?.HasBufferedMessage() ?? false;

    /// <summary>The first waiting message; null when none waits.</summary>
    public static Message? GetBufferedMessage() => State.messsageBuffer?.GetBufferedMessage();

    /// <summary>The installation's device identifier, made once and kept under <see cref="CommonUtils_UDID"/>.</summary>
    public static string GetUDID() => GameUtils.GetUDID();

    /// <summary>Whole milliseconds since 1970-01-01 UTC.</summary>
    public static long CurrentTimeMillis() => GameUtils.CurrentTimeMillis();

    /// <summary>Runs the run's error handlers, in the order they were added.</summary>
    public void ErrorCallBack() => State.ErrorCallBack();
}
