using System.Text.RegularExpressions;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>
/// The operator console spoken to as plain HTTP: cookies are sent and read by hand and redirects are not followed,
/// so a test sees each answer as a browser is given it.
/// </summary>
public sealed partial class ConsoleHttp(RunningServer server) : IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false, MaxConnectionsPerServer = 512 })
    {
        BaseAddress = new Uri(server.BaseUrl),
        Timeout = TimeSpan.FromSeconds(60),
    };

    /// <summary>The sign-in form's anti-forgery cookie (as a Cookie header) and token, with the answer that carried them.</summary>
    public sealed record Form(string Cookie, string Token, HttpResponseMessage Answer);

    public async Task<HttpResponseMessage> GetAsync(string path, string? cookie = null, params (string Name, string Value)[] headers)
    {
        using var request = Request(HttpMethod.Get, path, cookie, headers);
        return await _http.SendAsync(request);
    }

    public async Task<Form> SignInFormAsync(params (string Name, string Value)[] headers)
    {
        var answer = await GetAsync("/console/signin", null, headers);
        var token = FormToken().Match(await answer.Content.ReadAsStringAsync()).Groups[1].Value;
        return new Form(CookieHeader(answer), token, answer);
    }

    public async Task<HttpResponseMessage> SignInAsync(Form form, string name, string password, params (string Name, string Value)[] headers)
    {
        using var request = Request(HttpMethod.Post, "/console/signin", form.Cookie, headers);
        request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["__af"] = form.Token, ["name"] = name, ["password"] = password });
        return await _http.SendAsync(request);
    }

    public static IEnumerable<string> SetCookies(HttpResponseMessage answer) =>
        answer.Headers.TryGetValues("Set-Cookie", out var values) ? values : [];

    /// <summary>The cookies an answer set, as the Cookie header that sends them back.</summary>
    public static string CookieHeader(HttpResponseMessage answer) =>
        string.Join("; ", SetCookies(answer).Select(c => c.Split(';')[0]));

    private static HttpRequestMessage Request(HttpMethod method, string path, string? cookie, (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(method, path);
        if (cookie is not null)
        {
            request.Headers.Add("Cookie", cookie);
        }
        foreach (var (name, value) in headers)
        {
            if (name == "Host")
            {
                request.Headers.Host = value;
            }
            else
            {
                request.Headers.Add(name, value);
            }
        }
        return request;
    }

    [GeneratedRegex("name=\"__af\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    public void Dispose() => _http.Dispose();
}
