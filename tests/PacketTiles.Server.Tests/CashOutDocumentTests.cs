/*
 * Starts two servers in turn on one database and data directory, with a different cash-out setting
 * for the second, and compares the red-packet document each serves.
 */
using System.Text.Json;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The red-packet document offers the cash-out amount the server pays, also after the setting changes.</summary>
public sealed class CashOutDocumentTests
{
    [Fact]
    public async Task A_changed_cash_out_setting_becomes_the_served_amount_at_the_next_start_and_the_rest_stays()
    {
        // Owned by the test instead of a fixture, because it must outlive the first server; the
        // finally block releases it even when a start fails.
        var database = new SqliteDatabase();
        await database.InitializeAsync();
        try
        {
            var settings = TestServers.Settings();
            // The first server is disposed at the end of this statement, before the setting
            // changes and the second one opens the same directory.
            await using (var first = await TestServers.StartAsync(database, database.DataDir, new TestClock(), settings))
                Assert.Equal(1, (await RedPacketDocumentAsync(first)).GetProperty("getCashLimit").GetInt32());

            settings["Economy:CashOutYuan"] = "5";
            await using var second = await TestServers.StartAsync(database, database.DataDir, new TestClock(), settings);
            var served = await RedPacketDocumentAsync(second);

            Assert.Equal(5, served.GetProperty("getCashLimit").GetInt32());
            Assert.Equal([second.RewardUrl], served.GetProperty("remoteUrl").EnumerateArray().Select(u => u.GetString()));
        }
        finally
        {
            await database.DisposeAsync();
        }
    }

    static async Task<JsonElement> RedPacketDocumentAsync(RunningServer server)
    {
        using var http = TestServers.Client(server);
        // Clone detaches the element from the parsed document, so it does not depend on that
        // document's lifetime.
        return JsonDocument.Parse(await http.GetStringAsync("/mivo/redpacket/1.0.0.json")).RootElement.Clone();
    }
}
