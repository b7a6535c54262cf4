using PacketTiles.Server.Tests.Infrastructure;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>Two server instances on one PostgreSQL database: a session signed by one is honoured by the other.</summary>
public sealed class SharedSessionTests(TwoServers servers) : IClassFixture<TwoServers>, IAsyncLifetime
{
    private readonly Browser _browser = new();

    public Task InitializeAsync() => servers.Database.Available ? _browser.InitializeAsync() : Task.CompletedTask;

    public Task DisposeAsync() => _browser.DisposeAsync();

    [PostgresFact]
    public async Task A_session_made_on_one_instance_works_on_the_other()
    {
        await ConsoleServer.AddOperatorAsync(servers.A, ConsoleServer.OperatorName, ConsoleServer.Password);
        var page = await _browser.NewPageAsync(servers.A.BaseUrl);
        await ConsoleServer.SignInAsync(page);
        await Expect(page.Locator(".who")).ToContainTextAsync(ConsoleServer.OperatorName);

        // cookies belong to the host, not the port: the same browser session now asks the other instance
        await page.GotoAsync(servers.B.BaseUrl + "/console/cashouts");
        await Expect(page.Locator("h1")).ToHaveTextAsync("Cash-outs");
        await Expect(page.Locator(".who")).ToContainTextAsync(ConsoleServer.OperatorName);
        await page.Context.CloseAsync();
    }
}
