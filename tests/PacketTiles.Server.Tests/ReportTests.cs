/*
 * Posts reports over HTTP and reads the table to see that the payload is stored without its frame.
 * A frame is four bytes for short payloads and eight for longer ones, and a body without any frame
 * is accepted too. Each test uses a fresh device id, which keeps its rows apart from those of
 * other tests on the same database.
 */
using System.Net;
using System.Text;
using Dapper;
using PacketTiles.Protocol;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The report collector: both framings, stored as sent, with a size limit.</summary>
public abstract class ReportTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    private async Task<HttpStatusCode> PostAsync(string path, byte[] body, string udid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        // The device id goes along because the rows are found by it afterwards.
        request.Headers.Add("deviceudid", udid);
        using var response = await fixture.Http.SendAsync(request);
        return response.StatusCode;
    }

    private async Task<string[]> StoredAsync(string udid)
    {
        await using var db = fixture.Database.Open();
        // Kind and payload are joined into one text, such as "event:ppp", so one comparison covers
        // both, and the order by id keeps the reports as they arrived.
        return (await db.QueryAsync<string>("SELECT kind || ':' || payload FROM reports WHERE udid = @udid ORDER BY id", new { udid })).ToArray();
    }

    [ServerFact]
    public async Task Short_and_long_framed_reports_are_stored_as_their_payloads()
    {
        var udid = Guid.NewGuid().ToString("N");
        // The Chinese characters take three bytes each in UTF-8, so a length counted in characters
        // would cut this text short.
        var shortText = "APPIdentifier:com.mivo.packettiles\nErrorCondition:空引用\n";
        var longText = new string('e', 40_000);
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync("/MusicError", ReportFraming.Frame(Encoding.UTF8.GetBytes(shortText)), udid));
        var longBody = ReportFraming.Frame(Encoding.UTF8.GetBytes(longText));
        Assert.Equal(40_008, longBody.Length);
        // The long frame begins with four zero bytes, followed by the total length with the high
        // byte first: 0x9C48 is 40,008, the payload plus the eight bytes of the frame itself.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x9C, 0x48 }, longBody[..6]);
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync("/event", longBody, udid));
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync("/event", Encoding.UTF8.GetBytes("""{"eventName":"raw"}"""), udid));
        Assert.Equal(["error:" + shortText, "event:" + longText, "event:{\"eventName\":\"raw\"}"], await StoredAsync(udid));
    }

    [ServerFact]
    public async Task The_framing_boundary_is_32768()
    {
        Assert.Equal(32_763 + 4, ReportFraming.Frame(new byte[32_763]).Length);
        // A short frame's total has to stay below 32,768: 32,763 + 4 = 32,767 still fits, whereas
        // 32,764 + 4 would reach it, so that payload gets the eight-byte frame.
        Assert.Equal(32_764 + 8, ReportFraming.Frame(new byte[32_764]).Length);
        var udid = Guid.NewGuid().ToString("N");
        var payload = Encoding.ASCII.GetBytes(new string('p', 32_764));
        // The first payload in the long form is sent as well, to show that the server reads the
        // frame at the very length where the form changes.
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync("/event", ReportFraming.Frame(payload), udid));
        Assert.Equal(["event:" + new string('p', 32_764)], await StoredAsync(udid));
    }

    [ServerFact]
    public async Task A_report_above_the_limit_is_refused_and_not_stored()
    {
        var udid = Guid.NewGuid().ToString("N");
        // The frame itself is well formed, so the refusal is due to size alone; the empty result
        // after it shows that no shortened report was kept.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await PostAsync("/event", ReportFraming.Frame(new byte[150_000]), udid));
        Assert.Empty(await StoredAsync(udid));
    }
}

public sealed class ReportsOnSqlite(ServerFixture<SqliteDatabase> fixture) : ReportTests<SqliteDatabase>(fixture);

public sealed class ReportsOnPostgres(ServerFixture<PostgresDatabase> fixture) : ReportTests<PostgresDatabase>(fixture);
