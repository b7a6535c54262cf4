using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;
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

/// <summary>Guesses sent together, with the real cost of a password check, on a server of this class's own.</summary>
public sealed class SignInRaceTests(SlowRefillConsoleServer server) : IClassFixture<SlowRefillConsoleServer>
{
    [Fact]
    public async Task A_hundred_guesses_at_once_check_no_more_passwords_than_the_allowance()
    {
        var operators = server.Server.Services.GetRequiredService<Operators>();
        using var console = new ConsoleHttp(server.Server);
        var form = await console.SignInFormAsync();
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(async i =>
        {
            using var answer = await console.SignInAsync(form, ConsoleServer.OperatorName, "guess " + i);
            return answer.StatusCode;
        }));
        Assert.InRange(operators.FailedSignIns, 1, 2);
        Assert.Equal(operators.FailedSignIns, answers.Count(a => a == HttpStatusCode.Unauthorized));
        Assert.Equal(100 - operators.FailedSignIns, answers.Count(a => a == HttpStatusCode.TooManyRequests));

        // what the burst left of the allowance goes one guess at a time; then even the right password waits
        for (int i = 0; i < 3 && operators.FailedSignIns < 2; i++)
        {
            using var guess = await console.SignInAsync(form, ConsoleServer.OperatorName, "one more guess");
            Assert.Equal(HttpStatusCode.Unauthorized, guess.StatusCode);
        }
        using var right = await console.SignInAsync(form, ConsoleServer.OperatorName, ConsoleServer.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.Contains("Too many failed sign-ins", await right.Content.ReadAsStringAsync());
        Assert.Equal(2, operators.FailedSignIns);
        form.Answer.Dispose();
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
