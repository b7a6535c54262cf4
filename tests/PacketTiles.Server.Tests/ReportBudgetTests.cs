/*
 * Fills the report store past a small size budget and checks which reports survive. A fixture
 * subclass lowers the budget through the settings, the test posts numbered reports one after
 * another, and the kept numbers are then read straight from the table. The count relies on the
 * table holding this test's reports alone.
 */
using System.Net;
using Dapper;
using PacketTiles.Protocol;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

public sealed class ReportBudgetServer<TDb> : ServerFixture<TDb> where TDb : TestDatabase, new()
{
    /// <summary>
    /// Kept as a constant so that the setting and the expected range cannot drift apart.
    /// </summary>
    public const int Budget = 20_000;

    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Limits:ReportStoreBytes"] = Budget.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return settings;
    }
}

/// <summary>The reports stay within their size budget: the oldest go first, the newest are kept.</summary>
public abstract class ReportBudgetTests<TDb>(ReportBudgetServer<TDb> fixture) : IClassFixture<ReportBudgetServer<TDb>>
    where TDb : TestDatabase, new()
{
    [ServerFact]
    public async Task Past_the_budget_the_oldest_reports_are_deleted_and_the_newest_kept()
    {
        const int reports = 40, size = 1000;
        for (int i = 0; i < reports; i++)
        {
            // The number comes first, padded to four digits, so that each report can be recognised
            // later by its first four characters; the filler makes every payload exactly 1000
            // bytes.
            var payload = System.Text.Encoding.ASCII.GetBytes($"{i:D4}".PadRight(size, 'r'));
            // The 40 reports bring 40,000 bytes, twice the budget, so about half of them have to
            // go.
            using var request = new HttpRequestMessage(HttpMethod.Post, "/event") { Content = new ByteArrayContent(ReportFraming.Frame(payload)) };
            using var response = await fixture.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }

        await using var db = fixture.Database.Open();
        // Ordering by id gives the order of arrival, which the comparison below needs.
        var kept = (await db.QueryAsync<string>("SELECT SUBSTR(payload, 1, 4) FROM reports ORDER BY id")).Select(int.Parse).ToArray();
        // at most one sixteenth of the budget is stored between two prunes
        Assert.InRange(kept.Length * size, ReportBudgetServer<TDb>.Budget - size, ReportBudgetServer<TDb>.Budget + ReportBudgetServer<TDb>.Budget / 16);
        // With 20 kept, the numbers must be 20 to 39 without a gap. A store that dropped new
        // reports or random ones would pass the size check but fail here.
        Assert.Equal(Enumerable.Range(reports - kept.Length, kept.Length), kept);
    }
}

public sealed class ReportBudgetOnSqlite(ReportBudgetServer<SqliteDatabase> fixture) : ReportBudgetTests<SqliteDatabase>(fixture);

public sealed class ReportBudgetOnPostgres(ReportBudgetServer<PostgresDatabase> fixture) : ReportBudgetTests<PostgresDatabase>(fixture);
