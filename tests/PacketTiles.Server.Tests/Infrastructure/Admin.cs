/*
 * Sends admin requests and returns the status together with the parsed reply. SendAsync accepts
 * any status, so tests can examine refusals, while OkAsync builds on it and fails the test unless
 * the status is 200.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>An operator calling the admin API with a bearer token.</summary>
public sealed class Admin(HttpClient http, string? token = TestServers.AdminToken)
{
    public async Task<(HttpStatusCode Status, JsonElement Json)> SendAsync(HttpMethod method, string path, string? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // Passing null explicitly sends the request without an Authorization header.
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        if (body is not null)
        {
            // ByteArrayContent sets no Content-Type of its own.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        }
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty or non-JSON reply gives a default element, whose kind is Undefined; reading a
        // property of it throws.
        return (response.StatusCode, text.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json"
            ? JsonDocument.Parse(text).RootElement.Clone()
            : default);
    }

    /// <summary>A call that must succeed; its JSON reply.</summary>
    public async Task<JsonElement> OkAsync(HttpMethod method, string path, string? body = null)
    {
        var (status, json) = await SendAsync(method, path, body);
        Assert.True(status == HttpStatusCode.OK, $"{method} {path}: {(int)status}");
        return json;
    }
}
