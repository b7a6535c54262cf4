/*
 * Plays the same six players through several fresh servers and compares what their packets pay.
 * PlayAsync builds a database, clock and server for one seed, and its caller passes in the order
 * in which the players act: one after another, reversed, or all at once. Equal amounts per player
 * under one seed show that arrival order has no influence; a second seed shows that the seed has
 * one.
 */
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>A seed repeats the packets' amounts player by player, whatever order the players' requests come in.</summary>
public sealed class PacketDrawTests
{
    /// <summary>
    /// Fixed ids, not fresh ones, because a player's amounts are compared between runs and so must
    /// belong to the same id each time.
    /// </summary>
    private static readonly string[] Udids = Enumerable.Range(0, 6).Select(i => $"0000000{i}-0000-0000-0000-000000000000-1767225600000").ToArray();

    /// <summary>Each player's amounts, in yuan, when every player opens three packets in the given order of players.</summary>
    private static async Task<Dictionary<string, decimal[]>> PlayAsync(int seed, Func<string[], Func<string, Task>, Task> inOrder)
    {
        // The bounds of 1 and 150 fen allow 0.01 to 1.50 yuan, wide enough for two seeds to differ
        // visibly.
        var settings = TestServers.Settings();
        (settings["Economy:Seed"], settings["Economy:CashOutYuan"], settings["Economy:MinPacketFen"], settings["Economy:MaxPacketFen"]) =
            (seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "30", "1", "150");
        var database = new SqliteDatabase();
        await database.InitializeAsync();
        var clock = new TestClock();
        var amounts = Udids.ToDictionary(u => u, _ => new List<decimal>());
        try
        {
            await using var server = await TestServers.StartAsync(database, database.DataDir, clock, settings);
            using var http = TestServers.Client(server);
            for (int round = 0; round < 3; round++)
            {
                // Moves past the wait between grants once per round, before anyone plays, so the
                // whole round happens at one server time.
                clock.Advance(TimeSpan.FromSeconds(31));
                await inOrder(Udids, async udid =>
                {
                    var device = new Device(http, udid);
                    Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
                    var opened = (await device.OpenAsync()).Json.GetProperty("redMoney").GetDecimal();
                    // Under Task.WhenAll several players can finish on different threads at once.
                    lock (amounts)
                    {
                        amounts[udid].Add(opened);
                    }
                });
            }
        }
        finally
        {
            // The server is declared inside the try, so it is already disposed when its database
            // goes.
            await database.DisposeAsync();
        }
        return amounts.ToDictionary(p => p.Key, p => p.Value.ToArray());
    }

    private static async Task InTurn(IEnumerable<string> udids, Func<string, Task> play)
    {
        foreach (var udid in udids)
        {
            await play(udid);
        }
    }

    [Fact]
    public async Task The_same_seed_gives_each_player_the_same_amounts_in_any_order_and_another_seed_others()
    {
        var forward = await PlayAsync(42, InTurn);
        var backward = await PlayAsync(42, (udids, play) => InTurn(udids.Reverse(), play));
        var together = await PlayAsync(42, (udids, play) => Task.WhenAll(udids.Select(play)));
        var otherSeed = await PlayAsync(43, InTurn);

        foreach (var udid in Udids)
        {
            Assert.Equal(forward[udid], backward[udid]);
            Assert.Equal(forward[udid], together[udid]);
        }
        // the draw has 150 amounts: six players' eighteen packets all alike under two seeds would be no draw
        Assert.NotEqual(forward.Values.SelectMany(a => a), otherSeed.Values.SelectMany(a => a));
        // One fixed amount per player would give at most six distinct values, so more than six
        // shows that the amounts also vary between a player's own packets.
        Assert.True(forward.Values.SelectMany(a => a).Distinct().Count() > 6, "the amounts vary");
    }
}
