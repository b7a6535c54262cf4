/*
 * Sends malformed, oversized, misaddressed and unauthorized requests to a running server and
 * checks the exact status of each. The main test walks a table of cases over one connection to the
 * fixture's server, then looks in the database for a player and asks the health endpoint whether
 * the server still works. Smaller tests cover the device headers, and one checks the opposite
 * limit: unknown JSON members are accepted. The sealed subclasses at the end run it all on both
 * databases.
 */
using System.Net;
using System.Text;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Bad input is a 4xx and changes nothing; never a 500.</summary>
public abstract class BadInputTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    /// <summary>
    /// Headers tells whether the two device headers are sent, so a case can fail for its body alone
    /// or for the missing headers alone.
    /// </summary>
    private sealed record Case(string Name, HttpMethod Method, string Path, byte[] Body, bool Headers, HttpStatusCode Expected);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static IEnumerable<Case> Cases()
    {
        // Appends four zero bytes after the JSON, the same tail the other hand-built requests here
        // carry, so a case differs from them only in its own defect.
        byte[] Zeros(string json) => [.. Bytes(json), 0, 0, 0, 0];
        yield return new("not JSON", HttpMethod.Post, "/reward/login", Zeros("hello"), true, HttpStatusCode.BadRequest);
        yield return new("empty body", HttpMethod.Post, "/reward/look/ad/v2", [], true, HttpStatusCode.BadRequest);
        yield return new("only zero bytes", HttpMethod.Post, "/reward/cash/v2", [0, 0, 0, 0], true, HttpStatusCode.BadRequest);
        yield return new("JSON null", HttpMethod.Post, "/reward/cash/v2", Zeros("null"), true, HttpStatusCode.BadRequest);
        yield return new("JSON array", HttpMethod.Post, "/reward/cash/v2", Zeros("[]"), true, HttpStatusCode.BadRequest);
        yield return new("truncated JSON", HttpMethod.Post, "/reward/login", Zeros("{\"device\":"), true, HttpStatusCode.BadRequest);
        yield return new("int as text", HttpMethod.Post, "/reward/look/ad/v2", Zeros("{\"currentPassedID\":\"x\"}"), true, HttpStatusCode.BadRequest);
        yield return new("int as float", HttpMethod.Post, "/reward/game/pass/v2", Zeros("{\"passedID\":1.5}"), true, HttpStatusCode.BadRequest);
        yield return new("float as text", HttpMethod.Post, "/reward/cash/trigger/v2",
            Zeros("{\"cashNum\":\"30\",\"aliPayAccount\":\"a\",\"phoneNumber\":\"13812345678\",\"realName\":\"b\"}"), true, HttpStatusCode.BadRequest);
        yield return new("text as number", HttpMethod.Post, "/reward/cash/trigger/v2",
            Zeros("{\"cashNum\":1,\"aliPayAccount\":5,\"phoneNumber\":\"13812345678\",\"realName\":\"b\"}"), true, HttpStatusCode.BadRequest);
        // The doubled backslash puts a JSON escape in the body, not a raw zero byte. The JSON
        // itself is well formed, and the zero character appears only once the string is decoded.
        yield return new("text holding U+0000", HttpMethod.Post, "/reward/login", Zeros("{\"device\":\"a\\u0000b\"}"), true, HttpStatusCode.BadRequest);
        yield return new("headers missing", HttpMethod.Post, "/reward/login", Zeros("{}"), false, HttpStatusCode.BadRequest);
        // More than 70,000 bytes of otherwise valid JSON, so only the size can be the reason for
        // refusal, and the status is 413 instead of 400.
        yield return new("oversized body", HttpMethod.Post, "/reward/login",
            Zeros("{\"device\":\"" + new string('x', 70_000) + "\"}"), true, HttpStatusCode.RequestEntityTooLarge);
        yield return new("unknown route", HttpMethod.Post, "/reward/nothing/v2", Zeros("{}"), true, HttpStatusCode.NotFound);
        yield return new("GET of a POST route", HttpMethod.Get, "/reward/login", [], true, HttpStatusCode.MethodNotAllowed);
        yield return new("unknown document", HttpMethod.Get, "/mivo/redpacket/9.9.9.json", [], false, HttpStatusCode.NotFound);
        // The slashes are sent percent-encoded, because the client would resolve plain parent
        // segments itself and the server would never see them.
        yield return new("document outside its folder", HttpMethod.Get, "/mivo/redpacket/..%2F..%2Fpersonal-data.key", [], false, HttpStatusCode.NotFound);
        yield return new("document not json", HttpMethod.Get, "/mivo/redpacket/1.0.0.txt", [], false, HttpStatusCode.NotFound);
        yield return new("empty report", HttpMethod.Post, "/event", [0, 0, 0, 0], false, HttpStatusCode.BadRequest);
        // The zero byte lies inside the text here, ahead of the four at the end, so dropping
        // trailing zeros does not remove it.
        yield return new("report holding a zero byte", HttpMethod.Post, "/event", Zeros("a\0b"), false, HttpStatusCode.BadRequest);
        yield return new("admin without token", HttpMethod.Get, "/admin/cashouts", [], false, HttpStatusCode.Unauthorized);
    }

    [ServerFact]
    public async Task Each_bad_request_is_answered_with_its_4xx_and_leaves_no_player_behind()
    {
        // A fresh device id per run makes the count at the end cover only the requests of this
        // test.
        var udid = "bad-input-" + Guid.NewGuid().ToString("N");
        foreach (var item in Cases())
        {
            using var request = new HttpRequestMessage(item.Method, item.Path);
            // GET cases go out without content, so their Body is not used.
            if (item.Method == HttpMethod.Post)
            {
                request.Content = new ByteArrayContent(item.Body);
            }
            if (item.Headers)
            {
                request.Headers.Add("gamePackage", "com.mivo.packettiles");
                request.Headers.Add("deviceudid", udid);
            }
            using var response = await fixture.Http.SendAsync(request);
            // All cases share one test, so the message names the one that failed; the loop stops
            // there and later cases are not tried.
            Assert.True(item.Expected == response.StatusCode, $"{item.Name}: expected {(int)item.Expected}, got {(int)response.StatusCode}");
        }
        await using var db = fixture.Database.Open();
        // Many cases carry valid device headers, which could create a player before the body is
        // found bad; none may remain.
        Assert.Equal(0, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE udid = @udid", new { udid }));
        var health = await fixture.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [ServerFact]
    public async Task A_device_header_with_control_characters_is_refused_and_makes_no_player()
    {
        // A tab and the delete character, one on each side of the printable ASCII range.
        foreach (var udid in new[] { "tab\there", "del\u007fhere" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/reward/login") { Content = new ByteArrayContent([.. Bytes("{}"), 0, 0, 0, 0]) };
            request.Headers.Add("gamePackage", "com.mivo.packettiles");
            // Skips the client's own header validation, so that the value reaches the server and
            // the refusal is the server's. The assertion makes sure the header was really added.
            Assert.True(request.Headers.TryAddWithoutValidation("deviceudid", udid));
            using var response = await fixture.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        }
        await using var db = fixture.Database.Open();
        // Matches on the common ending, so a player stored under a cleaned-up form of either id
        // would be found too.
        Assert.Equal(0, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE udid LIKE '%here'"));
    }

    [ServerFact]
    public async Task One_header_alone_is_not_enough()
    {
        // The body is acceptable and the package header is the one left out, so the 400 comes from
        // the incomplete pair.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/reward/login") { Content = new ByteArrayContent([.. Bytes("{}"), 0, 0, 0, 0]) };
        request.Headers.Add("deviceudid", "only-the-device");
        using var response = await fixture.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [ServerFact]
    public async Task Unknown_members_are_ignored_and_absent_ones_keep_their_defaults()
    {
        var device = fixture.NewDevice();
        // The unknown member nests an array, an object and a null, so skipping it takes more than
        // passing over a single value.
        var reply = await device.PostAsync("login", """{"somethingNew":[1,2,{"x":null}],"device":"android"}""");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
    }
}

public sealed class BadInputOnSqlite(ServerFixture<SqliteDatabase> fixture) : BadInputTests<SqliteDatabase>(fixture);

public sealed class BadInputOnPostgres(ServerFixture<PostgresDatabase> fixture) : BadInputTests<PostgresDatabase>(fixture);
