/*
 * Posts load-run summaries to the admin endpoint and checks which are accepted. One valid summary
 * is the base: the refusal cases change or remove a single field of its JSON, so the 400 can be
 * put down to that field. The accepted case sends it whole and expects it back unchanged.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using PacketTiles.Protocol.Economy;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The load program's summaries are stored whole and checked: a missing field or a figure out of range is refused.</summary>
public sealed class SimulationSummaryTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    /// <summary>
    /// A null medianDaysToCashOut is valid here, yet the field itself must be present: the cases
    /// below include one where it is removed and refused.
    /// </summary>
    private static readonly SimulationSummary Valid = new(players: 1000, days: 30, seed: 7, storage: "postgres",
        packetsGrantedPerPlayerDay: 21.5, packetsOpenedPerPlayerDay: 20.25, yuanGrantedPer1000PlayerDays: 9120, videosPerYuanPaid: 14.2,
        shareReachingCashOut: 0.12, medianDaysToCashOut: null, owedYuanAtEnd: 15_000.5, paidYuanPerDay: 120, finishedAtMs: 1_767_225_600_000);

    private static string With(string field, JsonNode? value)
    {
        // The record is serialized anew on each call, so a change made for one case cannot leak
        // into the next.
        var json = JsonSerializer.SerializeToNode(Valid)!.AsObject();
        if (value is null)
        {
            json.Remove(field);
        }
        else
        {
            json[field] = value;
        }
        return json.ToJsonString();
    }

    /// <summary>
    /// Values are JSON text, so a string needs its own quotes inside the literal, and a C# null
    /// takes the field out.
    /// </summary>
    public static TheoryData<string, string?> Refused() => new()
    {
        { "players", null },
        { "medianDaysToCashOut", null },
        { "players", "0" },
        { "days", "0" },
        { "days", "367" },
        { "storage", "\"mysql\"" },
        { "storage", "null" },
        { "shareReachingCashOut", "1.5" },
        { "shareReachingCashOut", "-0.1" },
        { "videosPerYuanPaid", "-1" },
        { "medianDaysToCashOut", "-2" },
        { "owedYuanAtEnd", "\"many\"" },
        { "finishedAtMs", "0" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_summary_with_a_field_missing_or_out_of_range_is_refused(string field, string? value)
    {
        var (status, _) = await new Admin(fixture.Http).SendAsync(HttpMethod.Post, "/admin/economy/simulations",
            With(field, value is null ? null : JsonNode.Parse(value) ?? JsonValue.Create((string?)null)));
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public async Task A_whole_summary_is_stored_as_sent()
    {
        var sent = JsonSerializer.Serialize(Valid);
        var (status, echoed) = await new Admin(fixture.Http).SendAsync(HttpMethod.Post, "/admin/economy/simulations", sent);
        Assert.Equal(HttpStatusCode.Created, status);
        // The raw text is compared, so field order and number formatting must survive too, not
        // just the values.
        Assert.Equal(sent, echoed.GetRawText());
        // The body is the one just accepted, so the 401 can come only from the credential.
        Assert.Equal(HttpStatusCode.Unauthorized, (await new Admin(fixture.Http, "guess").SendAsync(HttpMethod.Post, "/admin/economy/simulations", sent)).Status);
    }
}
