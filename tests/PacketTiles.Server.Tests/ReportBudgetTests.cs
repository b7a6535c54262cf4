/*
 * Fills the report store through the public /event route and checks which reports survive its size
 * budget. ReportBudgetServer lowers the budget to 20,000 bytes, and the tests send numbered
 * payloads of 1,000 bytes so that the survivors can be told by their labels. One test relies on
 * the pruning the server does by itself while reports come in; the other calls PruneAsync to check
 * the exact limit. The sealed classes at the end run both tests on each database.
 */
using System.Net;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Protocol;
using PacketTiles.Server.Reports;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

public sealed class ReportBudgetServer<TDb> : ServerFixture<TDb> where TDb : TestDatabase, new()
{
    public const int Budget = 20_000;

    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Limits:ReportStoreBytes"] = Budget.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return settings;
    }
}

/// <summary>The reports stay within their size budget: the oldest go first, the newest are kept.</summary>
public abstract class ReportBudgetTests<TDb>(ReportBudgetServer<TDb> fixture) : IClassFixture<ReportBudgetServer<TDb>>, IAsyncLifetime
    where TDb : TestDatabase, new()
{
    private const int Size = 1000;

    // the tests share one server: each starts from an empty store
    public async Task InitializeAsync()
    {
        await using var db = fixture.Database.Open();
        await db.ExecuteAsync("DELETE FROM reports");
    }

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Payloads are ASCII, so characters and bytes count the same. The 204 is asserted here because
    /// a refused report would shift every later count.
    /// </summary>
    private async Task PostAsync(string payload)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/event")
        {
            Content = new ByteArrayContent(ReportFraming.Frame(System.Text.Encoding.ASCII.GetBytes(payload))),
        };
        using var response = await fixture.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    private static string Label(int i) => i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Numbered(7) is "0007" followed by 996 times 'r', which makes 1,000 bytes.
    /// </summary>
    private static string Numbered(int i) => Label(i).PadRight(Size, 'r');

    private async Task<string[]> KeptAsync()
    {
        await using var db = fixture.Database.Open();
        // Reads just the label of each report, in the order of id; the tests post one report at a
        // time, so that is also the order of arrival.
        return (await db.QueryAsync<string>("SELECT SUBSTR(payload, 1, 4) FROM reports ORDER BY id")).ToArray();
    }

    [ServerFact]
    public async Task Past_the_budget_the_oldest_reports_are_deleted_and_the_newest_kept()
    {
        const int reports = 40;
        for (int i = 0; i < reports; i++)
        {
            await PostAsync(Numbered(i));
        }

        // The range below is 19,000 to 21,250 bytes, so 19 to 21 of the 40 reports may remain.
        var kept = (await KeptAsync()).Select(int.Parse).ToArray();
        // at most one sixteenth of the budget is stored between two prunes
        Assert.InRange(kept.Length * Size, ReportBudgetServer<TDb>.Budget - Size, ReportBudgetServer<TDb>.Budget + ReportBudgetServer<TDb>.Budget / 16);
        // Requires an unbroken run up to the last report: with 20 kept, exactly 20 to 39.
        Assert.Equal(Enumerable.Range(reports - kept.Length, kept.Length), kept);
    }

    [ServerFact]
    public async Task Reports_adding_up_to_exactly_the_budget_are_all_kept_and_one_byte_more_drops_the_oldest()
    {
        var collector = fixture.Server.Services.GetRequiredService<ReportCollector>();
        // 20,000 / 1,000 = 20 reports, which fill the budget to the byte.
        const int reports = ReportBudgetServer<TDb>.Budget / Size;
        for (int i = 0; i < reports; i++)
        {
            await PostAsync(Numbered(i));
        }
        var numbered = Enumerable.Range(0, reports).Select(Label).ToArray();

        // Called directly because the server's own pruning lets some bytes gather first, which
        // would blur the exact limit.
        await collector.PruneAsync();
        Assert.Equal(numbered, await KeptAsync());

        // Brings the store to 20,001 bytes. Dropping report 0000 leaves 19,001, so exactly one
        // report has to go.
        await PostAsync("z");
        await collector.PruneAsync();
        var kept = await KeptAsync();
        Assert.Equal([.. numbered[1..], "z"], kept);
    }
}

public sealed class ReportBudgetOnSqlite(ReportBudgetServer<SqliteDatabase> fixture) : ReportBudgetTests<SqliteDatabase>(fixture);

public sealed class ReportBudgetOnPostgres(ReportBudgetServer<PostgresDatabase> fixture) : ReportBudgetTests<PostgresDatabase>(fixture);
