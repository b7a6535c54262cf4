using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using PacketTiles.Server;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Console.Tests;

/// <summary>The real server on loopback over a fresh SQLite file, with one operator, and a browser to drive its console.</summary>
public class ConsoleServer : ServerFixture<SqliteDatabase>, IAsyncLifetime
{
    public const string OperatorName = "alice";
    public const string Password = "correct horse 电池";

    public Browser Browser { get; } = new();

    public new async Task InitializeAsync()
    {
        await base.InitializeAsync();
        await AddOperatorAsync(Server, OperatorName, Password);
        await Browser.InitializeAsync();
    }

    public new async Task DisposeAsync()
    {
        await Browser.DisposeAsync();
        await base.DisposeAsync();
    }

    public static Task AddOperatorAsync(RunningServer server, string name, string password) =>
        server.Services.GetRequiredService<Operators>().AddAsync(name, password);

    /// <summary>A new browser session signed in as <paramref name="name"/>.</summary>
    public async Task<IPage> SignedInAsync(string name = OperatorName, string password = Password, int width = 1280, int height = 800)
    {
        var page = await Browser.NewPageAsync(Server.BaseUrl, width, height);
        await SignInAsync(page, name, password);
        return page;
    }

    public static async Task SignInAsync(IPage page, string name = OperatorName, string password = Password)
    {
        await page.GotoAsync("/console/signin");
        await page.FillAsync("input[name=name]", name);
        await page.FillAsync("input[name=password]", password);
        await page.ClickAsync("button[type=submit]");
    }

    /// <summary>The browser session's console cookies, as the Cookie header that replays them from elsewhere.</summary>
    public static async Task<string> CookiesAsync(IPage page) =>
        string.Join("; ", (await page.Context.CookiesAsync()).Select(c => $"{c.Name}={c.Value}"));

    /// <summary>Whether <paramref name="cookies"/>, sent by a client of its own, still open a console page on <paramref name="server"/>.</summary>
    public static async Task<bool> OpensAsync(RunningServer server, string cookies)
    {
        using var console = new ConsoleHttp(server);
        using var answer = await console.GetAsync("/console/cashouts", cookies);
        Assert.True(answer.StatusCode is System.Net.HttpStatusCode.OK or System.Net.HttpStatusCode.Redirect, $"{answer.StatusCode}");
        return answer.StatusCode == System.Net.HttpStatusCode.OK;
    }

    /// <summary>A player's pending cash-out of 1 yuan, made through the reward routes as the game makes it; its uuid.</summary>
    public async Task<string> PendingOrderAsync(string name = "张三", string account = "zhangsan@example.com")
    {
        var device = await NewPlayerWithPacketsAsync(1);
        var reply = await device.CashOutAsync(name, account);
        return reply.Json.GetProperty("uuid").GetString()!;
    }

    /// <summary>Saves the page as a PNG under screenshots/ beside the test assembly, to be looked at.</summary>
    public static Task ShotAsync(IPage page, string name) =>
        page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png"), FullPage = true });
}
