using System.Net;
using System.Text.Json;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// The live figures and the books over a small economy whose every figure is known by hand. Packets are 1.50
/// yuan, the cash-out 1 yuan. At T0 A and B open a packet each (no video: nothing before) and C only logs in; at
/// T0+30 s A opens a second (a video: 1.50 before it) and cashes out; two days later D is granted a packet it
/// does not open and B cashes out.
/// </summary>
public abstract class EconomyFiguresTests<TDb>(SimulatedClockServer<TDb> fixture) : IClassFixture<SimulatedClockServer<TDb>>
    where TDb : TestDatabase, new()
{
    private const double DayMs = 86_400_000;

    private async Task<(Device A, Device B)> PlayAsync()
    {
        var (a, b, c, d) = (fixture.NewDevice(), fixture.NewDevice(), fixture.NewDevice(), fixture.NewDevice());
        foreach (var device in new[] { a, b })
        {
            Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            await device.OpenAsync();
        }
        await c.LoginAsync();
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.True((await a.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        await a.OpenAsync();
        Assert.True((await a.CashOutAsync()).Json.GetProperty("isCash").GetBoolean());
        await fixture.AdvanceAsync(TimeSpan.FromDays(2));
        Assert.True((await d.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.True((await b.CashOutAsync()).Json.GetProperty("isCash").GetBoolean());
        return (a, b);
    }

    private Task<JsonElement> FiguresAsync(int days) => new Admin(fixture.Http).OkAsync(HttpMethod.Get, $"/admin/economy/figures?days={days}");

    private Task<JsonElement> BooksAsync() => new Admin(fixture.Http).OkAsync(HttpMethod.Get, "/admin/economy/books");

    private static void AssertFigures(JsonElement figures, long active, double granted, double opened, double yuanPer1000, long videos,
        double? videosPerYuan, double share, double? medianDays, decimal owed, decimal paid)
    {
        static double? Maybe(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : e.GetDouble();
        int days = figures.GetProperty("days").GetInt32();
        Assert.Equal(active, figures.GetProperty("activePlayers").GetInt64());
        Assert.Equal(granted, figures.GetProperty("packetsGrantedPerPlayerDay").GetDouble(), 9);
        Assert.Equal(opened, figures.GetProperty("packetsOpenedPerPlayerDay").GetDouble(), 9);
        Assert.Equal(yuanPer1000, figures.GetProperty("yuanGrantedPer1000PlayerDays").GetDouble(), 9);
        Assert.Equal(videos, figures.GetProperty("rewardedVideos").GetInt64());
        Assert.Equal(videosPerYuan, Maybe(figures.GetProperty("videosPerYuanPaid")));
        Assert.Equal(share, figures.GetProperty("shareReachingCashOut").GetDouble(), 9);
        Assert.Equal(medianDays is null, Maybe(figures.GetProperty("medianDaysToCashOut")) is null);
        Assert.Equal(medianDays ?? 0, Maybe(figures.GetProperty("medianDaysToCashOut")) ?? 0, 9);
        Assert.Equal(owed, figures.GetProperty("owedYuan").GetDecimal());
        Assert.Equal(paid, figures.GetProperty("paidYuan").GetDecimal());
        Assert.Equal(days * (long)DayMs, figures.GetProperty("toMs").GetInt64() - figures.GetProperty("fromMs").GetInt64());
    }

    [ServerFact]
    public async Task Each_figure_and_the_books_come_out_as_counted_by_hand()
    {
        var (a, _) = await PlayAsync();

        // the last day: B and D; D's grant, B's order of 1 yuan after 2 days and 30 s
        AssertFigures(await FiguresAsync(1), active: 2, granted: 1 / 2d, opened: 0, yuanPer1000: 0, videos: 0, videosPerYuan: 0,
            share: 1 / 2d, medianDays: 2 + 30_000 / DayMs, owed: 2.5m, paid: 1m);
        // the week: four players over seven days; four grants, three opens of 1.50, one of them with a video, two orders;
        // the median of 30 s and 2 days 30 s
        AssertFigures(await FiguresAsync(7), active: 4, granted: 4 / 28d, opened: 3 / 28d, yuanPer1000: 4.5 / 28 * 1000, videos: 1,
            videosPerYuan: 0.5, share: 2 / 4d, medianDays: 1 + 30_000 / DayMs, owed: 2.5m, paid: 2m);
        Assert.Equal("""{"balancesFen":250,"ledgerFen":250,"ordersFen":200,"debitedFen":200,"balanced":true}""", (await BooksAsync()).GetRawText());

        // a rejected order returns its amount and is no longer paid; the books still agree
        var order = (await a.CashRecordAsync()).Json.GetProperty("uuid").GetString();
        await new Admin(fixture.Http).OkAsync(HttpMethod.Post, $"/admin/cashouts/{order}/reject");
        Assert.Equal(1m, (await FiguresAsync(7)).GetProperty("paidYuan").GetDecimal());
        Assert.Equal("""{"balancesFen":350,"ledgerFen":350,"ordersFen":100,"debitedFen":100,"balanced":true}""", (await BooksAsync()).GetRawText());

        // a balance changed past the ledger shows
        await using (var db = fixture.Database.Open())
        {
            await db.ExecuteAsync("UPDATE players SET balance_fen = balance_fen + 1 WHERE udid = @Udid", new { a.Udid });
        }
        Assert.Equal("""{"balancesFen":351,"ledgerFen":350,"ordersFen":100,"debitedFen":100,"balanced":false}""", (await BooksAsync()).GetRawText());
    }

    [ServerFact]
    public async Task A_window_outside_one_to_366_days_is_refused()
    {
        foreach (var days in new[] { "0", "367", "-1", "week" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await new Admin(fixture.Http).SendAsync(HttpMethod.Get, $"/admin/economy/figures?days={days}")).Status);
        }
    }
}

public sealed class EconomyFiguresOnSqlite(SimulatedClockServer<SqliteDatabase> fixture) : EconomyFiguresTests<SqliteDatabase>(fixture);

public sealed class EconomyFiguresOnPostgres(SimulatedClockServer<PostgresDatabase> fixture) : EconomyFiguresTests<PostgresDatabase>(fixture);

/// <summary>The test server with packets of half a yuan, so a balance meets the free-open limit exactly.</summary>
public sealed class HalfYuanPacketServer : SimulatedClockServer<SqliteDatabase>
{
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        (settings["Economy:MinPacketFen"], settings["Economy:MaxPacketFen"], settings["Economy:CashOutYuan"]) = ("50", "50", "30");
        return settings;
    }
}

/// <summary>As the game decides it, an open needs a video only with more than half a yuan before it.</summary>
public sealed class RewardedVideoCountTests(HalfYuanPacketServer fixture) : IClassFixture<HalfYuanPacketServer>
{
    [Fact]
    public async Task Opens_at_nothing_and_at_exactly_half_a_yuan_need_no_video_and_the_one_above_does()
    {
        var device = fixture.NewDevice();
        for (int i = 0; i < 3; i++)
        {
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(30));
            Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            await device.OpenAsync();
        }
        var figures = await new Admin(fixture.Http).OkAsync(HttpMethod.Get, "/admin/economy/figures?days=1");
        Assert.Equal(1, figures.GetProperty("rewardedVideos").GetInt64());
        Assert.Equal(1.5m, figures.GetProperty("owedYuan").GetDecimal());
    }
}
