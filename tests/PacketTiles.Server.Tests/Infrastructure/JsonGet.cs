using System.Net;
using System.Text.Json;

namespace PacketTiles.Server.Tests.Infrastructure;

public static class JsonGet
{
    /// <summary>GETs a path that must answer 200 with JSON, and reads the answer.</summary>
    public static async Task<JsonElement> GetJsonAsync(this HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
