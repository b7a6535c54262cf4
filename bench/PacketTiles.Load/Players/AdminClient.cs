/*
 * Talks to one server over a single HttpClient and turns each unexpected status it checks into a
 * RunFailedException, which PopulationRun reports as exit code 2. A run reads the clock and the
 * configuration before it makes its players, moves the clock before each batch of due events and
 * once more to the end, then reads the books and uploads the summary. Replies that carry JSON go
 * through ReadAsync, which also disposes them.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Config;
using PacketTiles.Protocol.Economy;

namespace PacketTiles.Load.Players;

/// <summary>The admin routes a run needs (the economy clock, the books, the summary) and the served configuration.</summary>
internal sealed class AdminClient : IDisposable
{
    private static JsonSerializerOptions Json => ProtocolJson.Options;

    private readonly HttpClient _http;

    public AdminClient(Uri target, string token)
    {
        // The routes below have no leading slash, so they resolve under the target's path; the
        // target must end in a slash or its last path segment would be replaced.
        // PlayerOptions.Parse adds that slash.
        _http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = target, Timeout = TimeSpan.FromSeconds(120) };
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
    }

    public async Task<EconomyClockReading> ClockAsync() => await ReadAsync<EconomyClockReading>(await _http.GetAsync("admin/clock"), "GET /admin/clock");

    /// <summary>Moves the economy clock forward to <paramref name="nowMs"/>.</summary>
    public async Task AdvanceAsync(long nowMs)
    {
        var reading = await ReadAsync<EconomyClockReading>(
            await _http.PostAsJsonAsync("admin/clock", new EconomyClockAdvance(nowMs), Json), "POST /admin/clock");
        // A 200 is not enough: events are about to run as if it were exactly nowMs, so a clock
        // that is not simulated or stands at another moment ends the run.
        if (!reading.simulated || reading.nowMs != nowMs)
        {
            throw new RunFailedException($"the clock answered {reading} to an advance to {nowMs}");
        }
    }

    public async Task<EconomyBooks> BooksAsync() => await ReadAsync<EconomyBooks>(await _http.GetAsync("admin/economy/books"), "GET /admin/economy/books");

    public async Task UploadAsync(SimulationSummary summary)
    {
        // This route must answer 201 rather than 200, so it does not go through ReadAsync.
        using var response = await _http.PostAsJsonAsync("admin/economy/simulations", summary, Json);
        if (response.StatusCode != HttpStatusCode.Created)
        {
            throw new RunFailedException($"POST /admin/economy/simulations answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        }
    }

    /// <summary>The configuration group the game would load, read with the game's reader.</summary>
    public async Task<GameConfigGroup<GameConfig>> GameConfigAsync()
    {
        var text = await _http.GetStringAsync("config/gameconfig?v=1.0.0&t=0");
        return GameConfigGroup<GameConfig>.TryParse(text, out var group, out var error)
            ? group
            : throw new RunFailedException("the served configuration is not one the game reads: " + error);
    }

    private static async Task<T> ReadAsync<T>(HttpResponseMessage response, string what)
    {
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            // The body is put in the message for a status other than 200; a 200 whose JSON is the
            // literal null also fails, so callers never get null.
            return response.StatusCode == HttpStatusCode.OK
                ? JsonSerializer.Deserialize<T>(text, Json) ?? throw new RunFailedException($"{what} answered null")
                : throw new RunFailedException($"{what} answered {(int)response.StatusCode}: {text}");
        }
    }

    public void Dispose() => _http.Dispose();
}
