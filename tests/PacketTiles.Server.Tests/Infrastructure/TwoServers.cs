namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>Two server instances in this process on one fresh PostgreSQL database, each with its own data folder.</summary>
public sealed class TwoServers : IAsyncLifetime
{
    public PostgresDatabase Database { get; } = new();

    public TestClock Clock { get; } = new();

    public RunningServer A { get; private set; } = null!;

    public RunningServer B { get; private set; } = null!;

    public HttpClient HttpA { get; private set; } = null!;

    public HttpClient HttpB { get; private set; } = null!;

    /// <summary>A data folder of its own for a further instance.</summary>
    public string NewDataDir() => Path.Combine(Database.DataDir, Guid.NewGuid().ToString("N"));

    /// <summary>One more instance on the same database, with settings changed from the test ones.</summary>
    public Task<RunningServer> StartAsync(IDictionary<string, string?>? changes = null)
    {
        var settings = TestServers.Settings();
        foreach (var (key, value) in changes ?? new Dictionary<string, string?>())
        {
            settings[key] = value;
        }
        return TestServers.StartAsync(Database, NewDataDir(), Clock, settings);
    }

    public async Task InitializeAsync()
    {
        await Database.InitializeAsync();
        if (!Database.Available)
        {
            return;
        }
        A = await StartAsync();
        B = await StartAsync();
        HttpA = TestServers.Client(A);
        HttpB = TestServers.Client(B);
    }

    public async Task DisposeAsync()
    {
        HttpA?.Dispose();
        HttpB?.Dispose();
        foreach (var server in new[] { A, B })
        {
            if (server is not null)
            {
                await server.DisposeAsync();
            }
        }
        await Database.DisposeAsync();
    }
}
