using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json;
using PacketTiles.Protocol;

namespace PacketTiles.Load;

/// <summary>
/// <c>failover --target URL --journal DIR [--devices N] [--pause-ms MS] [--admin-token-file FILE] [--cash-out-yuan N]</c>:
/// players who keep changing something (a packet granted and opened, a level passed, now and then a cash-out) and
/// an operator who approves each order and marks it paid, until SIGTERM or Ctrl+C; every acknowledged change and
/// every change asked for go into the journal. A change answered otherwise is not asked again: its outcome is the
/// database's to show.
/// </summary>
internal static class FailoverLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        string Option(string name, string? fallback = null) => CommandArgs.Option(args, name, fallback);
        var target = new Uri(Option("--target"));
        int devices = int.Parse(Option("--devices", "100"), CultureInfo.InvariantCulture);
        var pause = TimeSpan.FromMilliseconds(int.Parse(Option("--pause-ms", "200"), CultureInfo.InvariantCulture));
        int cashOutYuan = int.Parse(Option("--cash-out-yuan", "1"), CultureInfo.InvariantCulture);
        var token = File.ReadAllText(Option("--admin-token-file")).Trim();

        using var stop = new CancellationTokenSource();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.Cancel(); });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var journal = new Journal(Option("--journal"));
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = devices + 4 })
        {
            BaseAddress = target,
            Timeout = TimeSpan.FromSeconds(30),
        };
        var players = Enumerable.Range(0, devices)
            .Select(_ => Task.Run(() => new FailoverPlayer(http, journal, pause, cashOutYuan).RunAsync(stop.Token))).ToList();
        var operatorRun = Task.Run(() => new FailoverOperator(http, journal, token).RunAsync(stop.Token));
        await Task.WhenAll([.. players, operatorRun]);
        Console.WriteLine("failover load: stopped");
        return 0;
    }

    /// <summary>Sends and gives the status (0: no answer) and the JSON of a successful answer.</summary>
    internal static async Task<(int Status, JsonElement Json)> SendAsync(HttpClient http, HttpRequestMessage request)
    {
        using (request)
        {
            try
            {
                using var response = await http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                var json = response.StatusCode == HttpStatusCode.OK && text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default;
                return ((int)response.StatusCode, json);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
            {
                return (0, default);
            }
        }
    }
}

/// <summary>One player: logs in, then grants and opens, passes levels and cashes out, journalling what was acknowledged.</summary>
internal sealed class FailoverPlayer(HttpClient http, Journal journal, TimeSpan pause, int cashOutYuan)
{
    private readonly string _udid = $"{Guid.NewGuid()}-1767225600000";
    private long _id;

    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && _id == 0)
        {
            var (status, json) = await FailoverLoad.SendAsync(http, Traffic.Reward(RewardRoutes.Login,
                """{"device":"android","deviceidfa":"failover","appversion":"1.0.0"}""", _udid));
            if (status == 200)
            {
                _id = json.GetProperty("id").GetInt64();
            }
            else
            {
                await Pause(stop);
            }
        }
        for (int cycle = 1; !stop.IsCancellationRequested; cycle++)
        {
            var (granted, grant) = await WriteAsync(RewardRoutes.LookAd, """{"currentPassedID":-1}""");
            if (granted == 200 && grant.GetProperty("hasRedPacket").GetBoolean())
            {
                var (opened, open) = await WriteAsync(RewardRoutes.Cash, "{}");
                if (opened == 200)
                {
                    journal.Acknowledged("open", _id, "", Fen(open.GetProperty("sumCash").GetDecimal()));
                }
            }
            var (passed, pass) = await WriteAsync(RewardRoutes.GamePass, $$"""{"passedID":{{cycle}}}""");
            if (passed == 200)
            {
                journal.Acknowledged("pass", _id, "", pass.GetProperty("maxPassedID").GetInt64());
            }
            if (cycle % 4 == 0)
            {
                var (asked, cashOut) = await WriteAsync(RewardRoutes.CashTrigger, $$"""
                    {"cashNum":{{cashOutYuan}},"aliPayAccount":"player@example.com","phoneNumber":"13812345678","realName":"张三"}
                    """);
                if (asked == 200 && cashOut.GetProperty("isCash").GetBoolean())
                {
                    journal.Acknowledged("order", _id, cashOut.GetProperty("uuid").GetString()!, Fen(cashOut.GetProperty("surplusCash").GetDecimal()));
                }
            }
            await Pause(stop);
        }
    }

    private async Task<(int Status, JsonElement Json)> WriteAsync(string route, string body)
    {
        long started = Journal.Now;
        var answer = await FailoverLoad.SendAsync(http, Traffic.Reward(route, body, _udid));
        journal.Asked(route, started, answer.Status);
        return answer;
    }

    private static long Fen(decimal yuan) => (long)Math.Round(yuan * 100);

    private Task Pause(CancellationToken stop) => Task.Delay(pause, stop).ContinueWith(_ => { }, TaskScheduler.Default);
}
