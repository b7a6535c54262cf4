using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace PacketTiles.Server.Bench;

/// <summary>
/// HAProxy's runtime API on its socket: which game servers of the backend take requests. A server in maintenance
/// takes none and is not checked; put back, it takes requests once its checks pass.
/// </summary>
internal sealed class HaproxyRuntime(string socket)
{
    private const string Backend = "game-servers";

    /// <summary>game1 to game<paramref name="count"/> take requests and the others none, once HAProxy says so.</summary>
    public async Task UseAsync(int count)
    {
        for (int n = 1; n <= LocalCluster.Instances; n++)
        {
            await SendAsync($"set server {Backend}/game{n} state {(n <= count ? "ready" : "maint")}");
        }
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var states = await StatesAsync();
            if (Enumerable.Range(1, LocalCluster.Instances).All(n => states.GetValueOrDefault($"game{n}") == (n <= count ? "UP" : "MAINT")))
            {
                return;
            }
            if (waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException($"HAProxy's game servers are not {count} up: {string.Join(", ", states)}");
            }
            await Task.Delay(200);
        }
    }

    /// <summary>Each game server's status as HAProxy's statistics give it (UP, DOWN, MAINT, …).</summary>
    private async Task<Dictionary<string, string>> StatesAsync()
    {
        var csv = await SendAsync("show stat");
        var header = csv.Split('\n')[0].TrimStart('#', ' ').Split(',');
        int name = Array.IndexOf(header, "svname"), status = Array.IndexOf(header, "status");
        return csv.Split('\n').Skip(1).Select(l => l.Split(','))
            .Where(f => f.Length > status && f[0] == Backend && f[name].StartsWith("game", StringComparison.Ordinal))
            .ToDictionary(f => f[name], f => f[status]);
    }

    // one command a connection: HAProxy answers it and closes
    private async Task<string> SendAsync(string command)
    {
        using var connection = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await connection.ConnectAsync(new UnixDomainSocketEndPoint(socket));
        await connection.SendAsync(Encoding.ASCII.GetBytes(command + "\n"));
        var answer = new StringBuilder();
        var buffer = new byte[8192];
        for (int read; (read = await connection.ReceiveAsync(buffer)) > 0;)
        {
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return answer.ToString();
    }
}
