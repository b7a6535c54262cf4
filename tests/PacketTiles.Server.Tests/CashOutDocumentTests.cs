/*
 * Follows the cash-out amount from the server's setting into the configuration documents it
 * serves. Each test starts a server, edits the game configuration through the admin interface,
 * stops it, and starts a second one on the same database and data directory. With a changed
 * setting the amounts must follow and the other edits must stay; with the same setting no document
 * may be rewritten.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using PacketTiles.Server.Documents;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Every served configuration offers the cash-out amount the server pays, also after the setting changes.</summary>
public abstract class CashOutDocumentTests<TDb> : IAsyncLifetime where TDb : TestDatabase, new()
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so every test has its
    /// own database, while the servers started within one test share it.
    /// </summary>
    public TDb Database { get; } = new();

    public Task InitializeAsync() => Database.InitializeAsync();

    public Task DisposeAsync() => Database.DisposeAsync();

    private Task<RunningServer> StartAsync(int cashOutYuan)
    {
        var settings = TestServers.Settings();
        settings["Economy:CashOutYuan"] = cashOutYuan.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return TestServers.StartAsync(Database, Database.DataDir, new TestClock(), settings);
    }

    private static async Task<JsonElement> GetAsync(RunningServer server, string path)
    {
        using var http = TestServers.Client(server);
        // Clone detaches the element from its JsonDocument, so it stays usable on its own after
        // this method returns.
        return JsonDocument.Parse(await http.GetStringAsync(path)).RootElement.Clone();
    }

    [ServerFact]
    public async Task A_changed_setting_becomes_the_amount_of_every_served_document_at_the_next_start_with_the_operators_edits_kept()
    {
        // an operator's group: the first variant waits longer between ads, the second names no amount (the default 30 is paid)
        var edited = JsonNode.Parse(DefaultDocuments.GameConfigGroup(30))!;
        edited["configs"]![0]!["adLoadInterval"] = 45;
        edited["configs"]![1]!.AsObject().Remove("getCashLimit");
        // The block disposes the first server before the second one starts on the same database.
        await using (var first = await StartAsync(30))
        {
            using var http = TestServers.Client(first);
            await new Admin(http).OkAsync(HttpMethod.Put, "/admin/documents?name=gameconfig.json", edited.ToJsonString());
        }

        await using var second = await StartAsync(50);
        var group = await GetAsync(second, "/config/gameconfig");
        var variants = group.GetProperty("configs").EnumerateArray().ToArray();
        // Both variants must show 50: the one that held 30 and the one whose amount was removed.
        Assert.Equal([50, 50], variants.Select(v => v.GetProperty("getCashLimit").GetInt32()));
        // The operator's 45 survives the change of amount, and the untouched variant keeps its 30.
        Assert.Equal([45, 30], variants.Select(v => v.GetProperty("adLoadInterval").GetInt32()));
        Assert.All(variants, v => Assert.Equal(second.RewardUrl, v.GetProperty("Urls")[0].GetProperty("urls")[0].GetString()));
        foreach (var version in new[] { "1.0.0", "test/1.0.0" })
        {
            var redPacket = await GetAsync(second, $"/mivo/redpacket/{version}.json");
            Assert.Equal(50, redPacket.GetProperty("getCashLimit").GetInt32());
            Assert.Equal([second.RewardUrl], redPacket.GetProperty("remoteUrl").EnumerateArray().Select(u => u.GetString()));
        }

        // the operator's version offers 30, which this server no longer pays
        using var admin = TestServers.Client(second);
        var history = await new Admin(admin).OkAsync(HttpMethod.Get, "/admin/documents/versions?name=gameconfig.json");
        // Single also requires that exactly one version in the history came from an admin, so the
        // rewrite at the second start must carry another source.
        var operatorsVersion = history.EnumerateArray().Single(v => v.GetProperty("source").GetString() == "admin").GetProperty("version").GetInt32();
        var (status, reason) = await new Admin(admin).SendAsync(HttpMethod.Post, $"/admin/documents/restore?name=gameconfig.json&version={operatorsVersion}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("configs[0].getCashLimit must be 50, the cash-out amount this server pays (it is 30)", reason.GetString());
        // The refused restore must leave the served configuration the same down to its raw text.
        Assert.Equal(group.GetRawText(), (await GetAsync(second, "/config/gameconfig")).GetRawText());
    }

    [ServerFact]
    public async Task A_start_with_the_same_setting_changes_no_document()
    {
        await using (var first = await StartAsync(30))
        {
            using var http = TestServers.Client(first);
            // A text replacement leaves the rest of the document as it was, formatting included.
            // It changes every matching interval, not just that of the first variant.
            await new Admin(http).OkAsync(HttpMethod.Put, "/admin/documents?name=gameconfig.json",
                DefaultDocuments.GameConfigGroup(30).Replace("\"adLoadInterval\": 30", "\"adLoadInterval\": 45", StringComparison.Ordinal));
        }

        await using var second = await StartAsync(30);
        using var admin = TestServers.Client(second);
        var served = await new Admin(admin).OkAsync(HttpMethod.Get, "/admin/documents");

        // This source would mark a document rewritten because the setting changed, so none may
        // carry it after two starts with 30.
        Assert.All(served.EnumerateArray(), d => Assert.NotEqual("cash-out setting", d.GetProperty("source").GetString()));
        // The operator's edit must still be the version served, not merely one kept in the
        // history.
        Assert.Equal("admin", served.EnumerateArray().Single(d => d.GetProperty("name").GetString() == DocumentStore.GameConfig).GetProperty("source").GetString());
    }
}

public sealed class CashOutDocumentsOnSqlite : CashOutDocumentTests<SqliteDatabase>;

public sealed class CashOutDocumentsOnPostgres : CashOutDocumentTests<PostgresDatabase>;
