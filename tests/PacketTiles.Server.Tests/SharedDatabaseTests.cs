/*
 * Drives two running servers, A and B, that share one database and one test clock, sending part of
 * each story to one and the rest to the other. A player is a pair of devices with the same udid,
 * so money earned through A must be spendable through B. The tests cover start-up keys, cash-out
 * forms, cookie protection, documents and races between the instances. The class fixture keeps the
 * servers and the database for all the tests here, so each test uses new players or measures
 * against a count taken first.
 */
using System.Net;
using System.Text.Json;
using Dapper;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Two instances on one PostgreSQL database: whichever answers, players, keys and forms are the same.</summary>
public sealed class SharedDatabaseTests(TwoServers servers) : IClassFixture<TwoServers>
{
    /// <summary>The same installation talking to each instance.</summary>
    private (Device OnA, Device OnB) NewPlayer()
    {
        var udid = Device.NewUdid();
        return (new Device(servers.HttpA, udid), new Device(servers.HttpB, udid));
    }

    /// <summary>
    /// Grants through A and opens through B, so the returned player holds 1.5 only if both
    /// instances worked on the same account. The tests that cash out afterwards rely on that sum.
    /// </summary>
    private async Task<(Device OnA, Device OnB)> WithOnePacketOpenedAsync()
    {
        var (onA, onB) = NewPlayer();
        servers.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await onA.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.Equal(1.5m, (await onB.OpenAsync()).Json.GetProperty("sumCash").GetDecimal());
        return (onA, onB);
    }

    [ServerFact]
    public async Task An_instance_with_another_data_key_or_none_refuses_to_start()
    {
        // The new instance is started against the database the running pair already uses, so its
        // key can be compared with what is stored there. A different key and a missing one must
        // both be refused by name.
        var other = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            servers.StartAsync(new Dictionary<string, string?> { ["Security:DataKey"] = TestKeys.OtherDataKey }));
        Assert.Contains("Security:DataKey", other.Message);
        var none = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            servers.StartAsync(new Dictionary<string, string?> { ["Security:DataKey"] = null }));
        Assert.Contains("Security:DataKey", none.Message);
    }

    [ServerFact]
    public async Task A_form_sent_to_one_instance_is_read_and_recognised_by_the_other()
    {
        var (onA, onB) = await WithOnePacketOpenedAsync();
        var first = await onA.CashOutAsync(name: "王小明", phone: "13987654321");
        Assert.True(first.Json.GetProperty("isCash").GetBoolean());
        var uuid = first.Json.GetProperty("uuid").GetString();

        // The same name and phone sent again must give back the first order's uuid, which B can do
        // only by matching the form against what A stored.
        var repeat = await onB.CashOutAsync(name: "王小明", phone: "13987654321");

        Assert.Equal(uuid, repeat.Json.GetProperty("uuid").GetString());
        // Single also fails if the order is listed twice. The phone comes back masked to its first
        // three and last four digits, so 13987654321 reads 139****4321.
        var order = (await new Admin(servers.HttpB).OkAsync(HttpMethod.Get, "/admin/cashouts")).EnumerateArray()
            .Single(o => o.GetProperty("uuid").GetString() == uuid);
        Assert.True(order.GetProperty("readable").GetBoolean());
        Assert.Equal("139****4321", order.GetProperty("phoneNumber").GetString());
    }

    [ServerFact]
    public async Task What_one_instance_protects_for_a_cookie_the_other_opens_and_the_stored_keys_are_encrypted()
    {
        const string purpose = "console session";
        // Both sides must name the same purpose, since a protector for another purpose cannot open
        // the text. Unprotect throws when B has no access to the key A used.
        var sealedText = servers.A.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector(purpose).Protect("operator");

        Assert.Equal("operator", servers.B.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector(purpose).Unprotect(sealedText));
        await using var db = servers.Database.Open();
        var keys = (await db.QueryAsync<string>("SELECT xml FROM data_protection_keys")).ToArray();
        // Assert.All passes on an empty list, so the check below would prove nothing without this
        // one. An unencrypted key carries its secret in a masterKey element.
        Assert.NotEmpty(keys);
        Assert.All(keys, xml => Assert.DoesNotContain("<masterKey", xml));
    }

    [ServerFact]
    public async Task A_document_saved_on_one_instance_is_served_by_the_other_and_restored_through_either()
    {
        const string name = "redpacket/shared.json";
        var onA = new Admin(servers.HttpA);
        await onA.OkAsync(HttpMethod.Put, $"/admin/documents?name={name}", """{"remoteUrl":["${base}/reward"],"getCashLimit":1}""");
        // Saving the same name again makes version 2. The two versions differ in the length of
        // remoteUrl, one entry and then two, which is how the checks below tell them apart.
        await onA.OkAsync(HttpMethod.Put, $"/admin/documents?name={name}", """{"remoteUrl":["${base}/reward","${base}/reward"],"getCashLimit":1}""");
        var served = JsonDocument.Parse(await servers.HttpB.GetStringAsync("/mivo/redpacket/shared.json")).RootElement;
        Assert.Equal(2, served.GetProperty("remoteUrl").GetArrayLength());
        // The stored text keeps ${base} as it is, and the instance that serves the document fills
        // it in: saved through A, it carries B's own address here.
        Assert.Equal(servers.B.RewardUrl, served.GetProperty("remoteUrl")[0].GetString());

        await new Admin(servers.HttpB).OkAsync(HttpMethod.Post, $"/admin/documents/restore?name={name}&version=1");

        var again = JsonDocument.Parse(await servers.HttpA.GetStringAsync("/mivo/redpacket/shared.json")).RootElement;
        Assert.Equal(1, again.GetProperty("remoteUrl").GetArrayLength());
        // the defaults were stored once, however many instances started
        await using var db = servers.Database.Open();
        Assert.Equal(1, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM documents WHERE name = 'gameconfig.json'"));
    }

    /// <summary>
    /// Even calls go to A and odd ones to B, so 100 calls are split 50 and 50.
    /// </summary>
    private static Device Either(int i, (Device OnA, Device OnB) player) => i % 2 == 0 ? player.OnA : player.OnB;

    [ServerFact]
    public async Task Opens_and_cash_outs_sent_to_both_instances_at_once_happen_once()
    {
        var player = NewPlayer();
        servers.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await player.OnA.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());

        var opens = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Either(i, player).OpenAsync()));
        // The opens have all finished by now, so the money is there for every cash-out. Each call
        // has its own name, so the 100 forms differ and the single success cannot come from
        // treating them as repeats of one form.
        var cashOuts = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Either(i, player).CashOutAsync(name: "用户" + i)));

        Assert.Single(opens, r => r.Status == HttpStatusCode.OK);
        Assert.All(opens, r => Assert.Contains(r.Status, new[] { HttpStatusCode.OK, HttpStatusCode.NoContent }));
        Assert.All(cashOuts, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Single(cashOuts, r => r.Json.GetProperty("isCash").GetBoolean());
        // One packet of 1.5 less one cash-out of 1 leaves 0.5. A second open or a second cash-out
        // would change the sum.
        await Books.AssertBalanceAsync(servers.Database, player.OnA.Udid, 0.5m);
    }

    [ServerFact]
    public async Task An_order_approved_on_one_instance_and_rejected_on_the_other_at_once_is_reviewed_once()
    {
        var (onA, _) = await WithOnePacketOpenedAsync();
        var uuid = (await onA.CashOutAsync()).Json.GetProperty("uuid").GetString();

        var reviews = await Task.WhenAll(
            new Admin(servers.HttpA).SendAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/approve"),
            new Admin(servers.HttpB).SendAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/reject"));

        // Either review may win, so the statuses are sorted first: OK is 200 and Conflict 409,
        // whichever call got which.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Conflict], reviews.Select(r => r.Status).Order());
        // The rejection is the second task, hence index 1. Rejecting gives the 1 back, 0.5 + 1 =
        // 1.5, while approving leaves 0.5.
        var rejected = reviews[1].Status == HttpStatusCode.OK;
        await Books.AssertBalanceAsync(servers.Database, onA.Udid, rejected ? 1.5m : 0.5m);
    }

    [ServerFact]
    public async Task Two_instances_serving_the_same_devices_at_once_never_deadlock()
    {
        // ToArray matters: a lazy sequence would make new players with new udids each time it was
        // enumerated, and the two instances would no longer meet the same devices.
        var players = Enumerable.Range(0, 64).Select(_ => NewPlayer()).ToArray();
        var before = await DeadlocksAsync();
        for (int round = 0; round < 3; round++)
        {
            servers.Clock.Advance(TimeSpan.FromSeconds(31));
            // each instance meets the devices in the other order
            var replies = await Task.WhenAll(
                players.Select(p => p.OnA).Concat(players.Reverse().Select(p => p.OnB))
                    .Select(async d => new[] { await d.LookAdAsync(), await d.OpenAsync(), await d.LoginAsync() }));
            Assert.All(replies.SelectMany(r => r), r => Assert.Contains(r.Status, new[] { HttpStatusCode.OK, HttpStatusCode.NoContent }));
        }
        // a backend reports its counts when it goes idle, within a second
        await Task.Delay(1500);
        Assert.Equal(before, await DeadlocksAsync());
    }

    /// <summary>
    /// PostgreSQL keeps this count for the whole database and adds to it over time, so the test
    /// compares it with an earlier reading and not with zero.
    /// </summary>
    private async Task<long> DeadlocksAsync()
    {
        await using var db = servers.Database.Open();
        return await db.ExecuteScalarAsync<long>("SELECT deadlocks FROM pg_stat_database WHERE datname = current_database()");
    }
}
