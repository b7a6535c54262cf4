using System.Net;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>
/// The real server on a loopback port (Kestrel, port 0) over a fresh database, one per test class,
/// with a hand-moved clock and test rules: every packet is 1.50 yuan and the cash-out amount is 1 yuan.
/// </summary>
public class ServerFixture<TDatabase> : IAsyncLifetime where TDatabase : TestDatabase, new()
{
    public const string AdminToken = "test-admin-token";

    public TDatabase Database { get; } = new();

    public TestClock Clock { get; } = new();

    public RunningServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    protected virtual IDictionary<string, string?> Settings() => new Dictionary<string, string?>
    {
        ["Economy:CashOutYuan"] = "1",
        ["Economy:MinPacketFen"] = "150",
        ["Economy:MaxPacketFen"] = "150",
        ["Economy:GrantMinIntervalSeconds"] = "30",
        ["Economy:DailyGrantCap"] = "5",
        ["Limits:PermitsPerSecond"] = "100000",
        ["Limits:Burst"] = "100000",
        ["Limits:MaxReportBodyBytes"] = "100000",
        ["Security:AdminToken"] = AdminToken,
    };

    public Device NewDevice(string? udid = null) => new(Http, udid ?? Guid.NewGuid().ToString("D") + "-1767225600000");

    public async Task InitializeAsync()
    {
        await Database.InitializeAsync();
        if (!Database.Available)
        {
            return;
        }
        Server = await ServerHost.StartAsync(new ServerHostOptions
        {
            DataDir = Database.DataDir,
            Port = 0,
            Storage = Database.Storage,
            Connection = Database.Connection,
            Settings = new Dictionary<string, string?>(Settings()),
            Clock = Clock,
        });
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, AutomaticDecompression = DecompressionMethods.None })
        {
            BaseAddress = new Uri(Server.BaseUrl),
            Timeout = TimeSpan.FromSeconds(30),
        };
    }

    public async Task DisposeAsync()
    {
        Http?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        await Database.DisposeAsync();
    }
}
