using System.Net;
using System.Text;
using System.Text.Json;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>One reply: its status, its text and, for a 200, its JSON object.</summary>
public sealed record Reply(HttpStatusCode Status, string Text, string? ContentType)
{
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;
}

/// <summary>A game installation speaking the reward protocol as the game does.</summary>
public sealed class Device(HttpClient http, string udid, string package = "com.mivo.packettiles")
{
    public string Udid { get; } = udid;

    /// <summary>A device id of the game's shape: a GUID and the installation time.</summary>
    public static string NewUdid() => Guid.NewGuid().ToString("D") + "-1767225600000";

    public string Package { get; } = package;

    /// <summary>POSTs a route with the JSON text followed by four zero bytes (or without them) and no Content-Type.</summary>
    public async Task<Reply> PostAsync(string route, string json, bool zeros = true)
    {
        var text = Encoding.UTF8.GetBytes(json);
        var body = zeros ? [.. text, 0, 0, 0, 0] : text;
        using var request = new HttpRequestMessage(HttpMethod.Post, "/reward/" + route) { Content = new ByteArrayContent(body) };
        request.Headers.Add("gamePackage", Package);
        request.Headers.Add("deviceudid", Udid);
        using var response = await http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    public Task<Reply> LoginAsync() =>
        PostAsync("login", $$"""{"device":"android","deviceidfa":"idfa-{{Udid[..8]}}","appversion":"1.0.0","deviceudid":"{{Udid}}","gamePackage":"{{Package}}"}""");

    public Task<Reply> LookAdAsync() => PostAsync("look/ad/v2", """{"currentPassedID":-1}""");

    public Task<Reply> OpenAsync() => PostAsync("cash/v2", "{}");

    public Task<Reply> CashRecordAsync() => PostAsync("cash/record/v2", "{}");

    public Task<Reply> CashOrdersAsync() => PostAsync("cash/orders/v2", "{}");

    public Task<Reply> CashOutAsync(string name = "张三", string account = "zhangsan@example.com", string phone = "13812345678", float amount = 1) =>
        PostAsync("cash/trigger/v2", JsonSerializer.Serialize(new { cashNum = amount, aliPayAccount = account, phoneNumber = phone, realName = name }));
}
