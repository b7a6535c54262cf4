using System.Net.Http.Headers;

namespace PacketTiles.Load;

/// <summary>
/// An operator at the admin API: approves every order under review and marks it paid, and marks paid every approved
/// order still unpaid (one whose answer was lost), journalling each review the server acknowledged.
/// </summary>
internal sealed class FailoverOperator(HttpClient http, Journal journal, string token)
{
    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            foreach (var uuid in await ListAsync("pending%20review", unpaidOnly: false))
            {
                if (await ReviewAsync($"/admin/cashouts/{uuid}/approve", "approved", uuid))
                {
                    await ReviewAsync($"/admin/cashouts/{uuid}/paid?reference=failover-{uuid}", "paid", uuid);
                }
            }
            foreach (var uuid in await ListAsync("approved", unpaidOnly: true))
            {
                await ReviewAsync($"/admin/cashouts/{uuid}/paid?reference=failover-{uuid}", "paid", uuid);
            }
            await Task.Delay(500, stop).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    private async Task<List<string>> ListAsync(string status, bool unpaidOnly)
    {
        var (answered, json) = await FailoverLoad.SendAsync(http, Request(HttpMethod.Get, $"/admin/cashouts?status={status}&limit=1000"));
        return answered != 200 ? [] : json.EnumerateArray()
            .Where(o => !unpaidOnly || o.GetProperty("paidTime").ValueKind == System.Text.Json.JsonValueKind.Null)
            .Select(o => o.GetProperty("uuid").GetString()!).ToList();
    }

    private async Task<bool> ReviewAsync(string path, string kind, string uuid)
    {
        long started = Journal.Now;
        var (status, _) = await FailoverLoad.SendAsync(http, Request(HttpMethod.Post, path));
        journal.Asked(kind, started, status);
        bool done = status is 200 or 204;
        if (done)
        {
            journal.Acknowledged(kind, 0, uuid, 0);
        }
        return done;
    }

    private HttpRequestMessage Request(HttpMethod method, string path)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }
}
