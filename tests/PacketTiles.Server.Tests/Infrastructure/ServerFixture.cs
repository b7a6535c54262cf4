using System.Net;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>
/// The real server on a loopback port (Kestrel, port 0) over a fresh database, one per test class,
/// with a hand-moved clock and test rules: every packet is 1.50 yuan and the cash-out amount is 1 yuan.
/// </summary>
public class ServerFixture<TDatabase> : IAsyncLifetime where TDatabase : TestDatabase, new()
{
    public const string AdminToken = TestServers.AdminToken;

    public TDatabase Database { get; } = new();

    public TestClock Clock { get; } = new();

    public RunningServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    protected virtual IDictionary<string, string?> Settings() => TestServers.Settings();

    public Device NewDevice(string? udid = null) => new(Http, udid ?? Device.NewUdid());

    /// <summary>A new player who has opened <paramref name="packets"/> packets of 1.50 yuan each.</summary>
    public async Task<Device> NewPlayerWithPacketsAsync(int packets)
    {
        var device = NewDevice();
        for (int i = 0; i < packets; i++)
        {
            // One second more than the 30 of GrantMinIntervalSeconds. The default settings also
            // set DailyGrantCap to 5, and five packets move the clock only 155 seconds, so larger
            // counts need other settings.
            Clock.Advance(TimeSpan.FromSeconds(31));
            // The ad comes before the open because it grants the packet; checking the flag here
            // shows a refused grant at its cause.
            Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            Assert.Equal(HttpStatusCode.OK, (await device.OpenAsync()).Status);
        }
        return device;
    }

    public async Task InitializeAsync()
    {
        await Database.InitializeAsync();
        if (!Database.Available)
        {
            return;
        }
        Server = await TestServers.StartAsync(Database, Database.DataDir, Clock, Settings());
        Http = TestServers.Client(Server);
    }

    public async Task DisposeAsync()
    {
        // The null checks matter when initialization stopped early or failed, as the database must
        // still be cleaned up.
        Http?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        await Database.DisposeAsync();
    }
}

/// <summary>How the tests start a server in this process and talk to it.</summary>
public static class TestServers
{
    public const string AdminToken = "test-admin-token";

    /// <summary>
    /// Builds a new dictionary on each call, so an override can alter its copy without affecting
    /// other fixtures. Equal minimum and maximum make amounts predictable: 3 packets are 450 fen,
    /// or 4.50 yuan.
    /// </summary>
    public static IDictionary<string, string?> Settings() => new Dictionary<string, string?>
    {
        ["Economy:CashOutYuan"] = "1",
        ["Economy:MinPacketFen"] = "150",
        ["Economy:MaxPacketFen"] = "150",
        ["Economy:GrantMinIntervalSeconds"] = "30",
        ["Economy:DailyGrantCap"] = "5",
        ["Limits:PermitsPerSecond"] = "100000",
        ["Limits:Burst"] = "100000",
        ["Limits:MaxReportBodyBytes"] = "100000",
        ["Limits:ReportsPerMinutePerAddress"] = "0",
        ["Limits:ReportsPerSecond"] = "0",
        ["Security:AdminToken"] = AdminToken,
        ["Security:DataKey"] = TestKeys.DataKey,
    };

    public static Task<RunningServer> StartAsync(TestDatabase database, string dataDir, TimeProvider clock, IDictionary<string, string?> settings) =>
        ServerHost.StartAsync(Options(database, dataDir, clock, settings));

    /// <summary>How a test hosts the server; <paramref name="walFlush"/> stands in for the disk's flush of the SQLite log.</summary>
    internal static ServerHostOptions Options(TestDatabase database, string dataDir, TimeProvider clock, IDictionary<string, string?> settings,
        WalFlush? walFlush = null, bool stopWithStorage = true) => new()
        {
            DataDir = dataDir,
            Port = 0,
            Storage = database.Storage,
            Connection = database.Connection,
            Settings = new Dictionary<string, string?>(settings),
            Clock = clock,
            WalFlush = walFlush,
            StopWithStorage = stopWithStorage,
        };

    /// <summary>
    /// Allows many parallel requests without queueing in the client, and leaves compressed replies
    /// as they were sent.
    /// </summary>
    public static HttpClient Client(RunningServer server) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 512, AutomaticDecompression = DecompressionMethods.None })
        {
            BaseAddress = new Uri(server.BaseUrl),
            Timeout = TimeSpan.FromSeconds(30),
        };
}
