/*
 * Takes settings the server can start with, spoils one of them, and expects the start to throw an
 * InvalidOperationException whose message contains that setting's name. A database is made for
 * each case and disposed of whatever the outcome.
 */
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Settings that would break the economy or the limits refuse the start and name the setting.</summary>
public sealed class SettingsTests
{
    [Theory]
    [InlineData("Economy:CashOutYuan", "0", null, null)]
    [InlineData("Economy:CashOutYuan", "-30", null, null)]
    [InlineData("Economy:MaxPacketFen", "50", "Economy:MinPacketFen", "100")]
    [InlineData("Economy:GrantMinIntervalSeconds", "-1", null, null)]
    [InlineData("Limits:Burst", "0", null, null)]
    [InlineData("Server:MaxBatch", "0", null, null)]
    [InlineData("Server:KnownProxies", "10.0.0.5;proxy.example.com", null, null)]
    [InlineData("Server:Clock", "fast", null, null)]
    [InlineData("Security:AdminToken", "", "Server:Clock", "simulated")]
    public async Task A_wrong_setting_refuses_the_start_naming_it(string setting, string value, string? other, string? otherValue)
    {
        var settings = TestServers.Settings();
        settings[setting] = value;
        // Some cases need a pair: a maximum packet of 50 is set against a minimum of 100, and the
        // message must still name the first of the two.
        if (other is not null)
        {
            settings[other] = otherValue;
        }
        var database = new SqliteDatabase();
        await database.InitializeAsync();
        try
        {
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
                TestServers.StartAsync(database, database.DataDir, new TestClock(), settings));
            Assert.Contains(setting, refused.Message);
            // The server was given this same folder for its data, so a missing file shows that the
            // refusal came before the store was created.
            Assert.False(File.Exists(Path.Combine(database.DataDir, "packettiles.db")), "nothing is opened before the settings are checked");
        }
        finally
        {
            await database.DisposeAsync();
        }
    }
}
