/*
 * Checks both sides of the split between operator and player paths. Requests without credentials
 * go to console and admin paths in various spellings and must be turned away, while a player's
 * whole round is watched through the server's own authentication metric, which must stay still.
 */
using System.Diagnostics.Metrics;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// Sessions, authorization and anti-forgery run for the console and the admin API only: every spelling of their
/// paths that routing accepts still meets them, and the reward routes answer without them.
/// </summary>
public sealed class OperatorPathTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    /// <summary>
    /// %63 is an encoded c, so those paths route like /console. Console pages redirect to the
    /// sign-in page, a sign-in posted without an anti-forgery token gets 400, and the admin API
    /// answers 401 instead of redirecting.
    /// </summary>
    [Theory]
    [InlineData("GET", "/console/players", HttpStatusCode.Redirect)]
    [InlineData("GET", "/CONSOLE/Players", HttpStatusCode.Redirect)]
    [InlineData("GET", "/%63onsole/players", HttpStatusCode.Redirect)]
    [InlineData("POST", "/console/signout", HttpStatusCode.Redirect)]
    [InlineData("POST", "/Console/signin", HttpStatusCode.BadRequest)]
    [InlineData("POST", "/%63onsole/signin", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/admin/cashouts", HttpStatusCode.Unauthorized)]
    [InlineData("GET", "/ADMIN/cashouts", HttpStatusCode.Unauthorized)]
    public async Task Operator_paths_in_any_spelling_refuse_a_request_without_credentials(string method, string path, HttpStatusCode expected)
    {
        // Redirects aren't followed, so the redirect itself can be checked, and without cookies no
        // session or token can come along.
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(fixture.Server.BaseUrl) };
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (method == "POST")
        {
            request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["name"] = "olga", ["password"] = "guess" });
        }
        using var answer = await http.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
        if (expected == HttpStatusCode.Redirect)
        {
            Assert.Equal("/console/signin", answer.Headers.Location?.AbsolutePath);
        }
    }

    [Fact]
    public async Task A_players_requests_are_answered_without_authenticating_while_the_console_authenticates()
    {
        var meters = fixture.Server.Services.GetRequiredService<IMeterFactory>();
        long authentications = 0;
        using var listener = new MeterListener
        {
            InstrumentPublished = (instrument, listening) =>
            {
                // The listener hears every meter in the process. Comparing the scope with this
                // server's own meter factory keeps out servers started by other tests.
                if (instrument.Meter.Scope == meters && instrument.Name == "aspnetcore.authentication.authenticate.duration")
                {
                    listening.EnableMeasurementEvents(instrument);
                }
            },
        };
        // Measurements arrive on the threads that serve requests, hence the interlocked count.
        listener.SetMeasurementEventCallback<double>((_, _, _, _) => Interlocked.Increment(ref authentications));
        listener.Start();

        var device = fixture.NewDevice();
        Assert.Equal(HttpStatusCode.OK, (await device.LoginAsync()).Status);
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.Equal(1.5m, (await device.OpenAsync()).Json.GetProperty("sumCash").GetDecimal());
        Assert.Equal(HttpStatusCode.NoContent, (await device.CashRecordAsync()).Status);
        // Must be read before the console is opened below, as that request adds to the same count.
        Assert.Equal(0, Interlocked.Read(ref authentications));

        using var signIn = await fixture.Http.GetAsync("/console/signin");
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        // Shows that the listener does hear authentications; without it, the zero above could also
        // come from a wrong instrument name.
        Assert.True(Interlocked.Read(ref authentications) > 0);
    }
}
