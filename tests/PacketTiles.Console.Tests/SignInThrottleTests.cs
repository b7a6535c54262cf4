using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>Guessing passwords: an address that failed too often is refused for a while, even with the right password.</summary>
public sealed class SignInThrottleTests(ConsoleServer server) : IClassFixture<ConsoleServer>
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
