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

        var repeat = await onB.CashOutAsync(name: "王小明", phone: "13987654321");

        Assert.Equal(uuid, repeat.Json.GetProperty("uuid").GetString());
        var order = (await new Admin(servers.HttpB).OkAsync(HttpMethod.Get, "/admin/cashouts")).EnumerateArray()
            .Single(o => o.GetProperty("uuid").GetString() == uuid);
        Assert.True(order.GetProperty("readable").GetBoolean());
        Assert.Equal("139****4321", order.GetProperty("phoneNumber").GetString());
    }

    [ServerFact]
    public async Task What_one_instance_protects_for_a_cookie_the_other_opens_and_the_stored_keys_are_encrypted()
    {
        const string purpose = "console session";
        var sealedText = servers.A.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector(purpose).Protect("operator");

        Assert.Equal("operator", servers.B.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector(purpose).Unprotect(sealedText));
        await using var db = servers.Database.Open();
        var keys = (await db.QueryAsync<string>("SELECT xml FROM data_protection_keys")).ToArray();
        Assert.NotEmpty(keys);
        Assert.All(keys, xml => Assert.DoesNotContain("<masterKey", xml));
    }

    [ServerFact]
    public async Task A_document_saved_on_one_instance_is_served_by_the_other_and_restored_through_either()
    {
        const string name = "redpacket/shared.json";
        var onA = new Admin(servers.HttpA);
        await onA.OkAsync(HttpMethod.Put, $"/admin/documents?name={name}", """{"remoteUrl":["${base}/reward"],"getCashLimit":7}""");
        await onA.OkAsync(HttpMethod.Put, $"/admin/documents?name={name}", """{"remoteUrl":["${base}/reward"],"getCashLimit":8}""");
        var served = JsonDocument.Parse(await servers.HttpB.GetStringAsync("/mivo/redpacket/shared.json")).RootElement;
        Assert.Equal(8, served.GetProperty("getCashLimit").GetInt32());
        Assert.Equal(servers.B.RewardUrl, served.GetProperty("remoteUrl")[0].GetString());

        await new Admin(servers.HttpB).OkAsync(HttpMethod.Post, $"/admin/documents/restore?name={name}&version=1");

        var again = JsonDocument.Parse(await servers.HttpA.GetStringAsync("/mivo/redpacket/shared.json")).RootElement;
        Assert.Equal(7, again.GetProperty("getCashLimit").GetInt32());
        // the defaults were stored once, however many instances started
        await using var db = servers.Database.Open();
        Assert.Equal(1, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM documents WHERE name = 'gameconfig.json'"));
    }
}
