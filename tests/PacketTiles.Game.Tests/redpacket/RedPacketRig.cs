using System.Text;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Game.Screens;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The red-packet layer in a run of its own, made as the services make it (its dispatcher first), on a fake wall
/// clock, with a loopback reward server that records requests and answers what a test sets (204 by default).
/// </summary>
public sealed class RedPacketRig : IAsyncDisposable
{
    readonly LogCapture _log = new();

    RedPacketRig(HttpLoopbackServer server, string? language, bool runOnServer)
    {
        Server = server;
        Run = new TestRun(language: language, server: runOnServer ? RunAddresses.OnServer(server.BaseUrl) : null);
        _ = PacketTiles.Game.RedPacket.Net.MainThreadDispatcher.Instance;
        RedPacketLayer.Build();
        Run.Step();
    }

    public HttpLoopbackServer Server { get; }
    public TestRun Run { get; }
    public RedPacketManager Red => RedPacketManager.Instance;
    public Listener Opener { get; } = new();

    /// <summary>The loopback server as a reward server base URL.</summary>
    public string RewardUrl => Server.Url(RewardRoutes.Group);

    /// <param name="runOnServer">The loopback server is also the run's game server (its configuration documents); else the run is offline.</param>
    public static RedPacketRig Start(string? language = "cn", bool runOnServer = false) =>
        new(Started.Now(() => HttpLoopbackServer.StartAsync()), language, runOnServer);

    /// <summary>Starts the layer as the start-up does: verbose log, one server, intervals of 50 and 30 seconds.</summary>
    public void Init()
    {
        Red.IsOpenLog(true);
        Red.Init([RewardUrl], Opener, 50f, 30f, 30);
    }

    /// <summary>Answers the route with this JSON from now on.</summary>
    public void Answer(string route, string json) => Server.Answer(RewardRoutes.Group + "/" + route, 200, Encoding.UTF8.GetBytes(json));

    /// <summary>A reply as the transport hands it over, without a request.</summary>
    public static void Deliver(string route, string payload) =>
        NetworkManager.messsageBuffer!.DecodeMsg(Encoding.UTF8.GetBytes(payload), route);

    /// <summary>
    /// Steps frames until a few in a row had no request in flight, nothing waiting for the main loop and no reply
    /// left to apply (10 s of real time at most): a routine sees its finished request only in the next frame.
    /// </summary>
    public void Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        for (var quiet = 0; quiet < 3; quiet = Busy ? 0 : quiet + 1)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("still busy after 10 s: " + string.Join(", ", PendingWork.Describe(Run.Run, Run.World)));
            if (Busy) Thread.Sleep(1);
            Run.Step();
        }
    }

    bool Busy => PendingWork.Any(Run.Run, Run.World);

    /// <summary>Runs frames for that much game time (tweens and routines); the wall clock stays where it is.</summary>
    public void RunFor(float seconds) => Run.RunFor(seconds);

    /// <summary>The routes the game sent, in the order it sent them (the wire may reorder them).</summary>
    public List<string> Sent() => Logged("向服务器发送").Select(t => t["向服务器发送".Length..]).ToList();

    public List<string> Paths() => Server.Received.Select(r => r.Path[(RewardRoutes.Group.Length + 1)..]).ToList();

    public List<string> Errors => _log.Texts(LogLevel.Error);

    public List<string> Logged(string prefix) => _log.Texts(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public string? Bubble => BubbleManager.Instance is { tipsBG.enabled: true } bubble ? bubble.tipsText.text : null;

    public async ValueTask DisposeAsync()
    {
        _log.Dispose();
        Run.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Opens a packet at once, as the tile-style holder does for a small balance.</summary>
    public sealed class Listener : RedPacketListener
    {
        public int InitSuccesses { get; private set; }
        public void onOpen() => RedPacketManager.Instance.OpenRedPacket();
        public void onInitSuccess() => InitSuccesses++;
    }
}
