using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>Guessing passwords: an address that failed too often is refused for a while, even with the right password.</summary>
public sealed class SignInThrottleTests(SlowRefillConsoleServer server) : IClassFixture<SlowRefillConsoleServer>
{
    [Fact]
    public async Task Failed_sign_ins_are_throttled_per_address()
    {
        var page = await server.Browser.NewPageAsync(server.Server.BaseUrl);
        IResponse? answer = null;
        for (int i = 0; i <= 10; i++)
        {
            answer = await page.RunAndWaitForResponseAsync(() => ConsoleServer.SignInAsync(page, password: "wrong " + i),
                r => r.Request.Method == "POST");
        }
        Assert.Equal(429, answer!.Status);
        answer = await page.RunAndWaitForResponseAsync(() => ConsoleServer.SignInAsync(page), r => r.Request.Method == "POST");
        Assert.Equal(429, answer.Status);
        await Expect(page.Locator(".error")).ToContainTextAsync("Too many failed sign-ins");
        await page.Context.CloseAsync();
    }
}

/// <summary>
/// The console's server with two failed sign-ins a minute: its bucket refills every 30 s, never while the test signs
/// in, however slow the machine (at ten a minute a token came back after 6 s and the eleventh try went through).
/// </summary>
public sealed class SlowRefillConsoleServer : ConsoleServer
{
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Limits:AdminFailuresPerMinute"] = "2";
        return settings;
    }
}
