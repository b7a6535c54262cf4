using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace PacketTiles.Server.Bench;

/// <summary>
/// The local cluster that <c>deploy/local-cluster up DIR</c> runs, as the capacity run sees it: its addresses from the
/// environment (<c>deploy/cluster.env</c>'s <c>PT_*</c> names), its processes from DIR's PID files and postmaster.pid
/// files, the superuser's password from DIR/secrets.env.
/// </summary>
internal sealed class LocalCluster
{
    public const int Nodes = 3;
    public const int Instances = 3;

    private static readonly HttpClient Rest = new() { Timeout = TimeSpan.FromSeconds(5) };

    private readonly string _dir;

    private LocalCluster(string dir, string superuserPassword)
    {
        _dir = dir;
        var write = Address("PT_HAPROXY_WRITE");
        Primary = new NpgsqlConnectionStringBuilder
        {
            Host = write.Host, Port = write.Port, Username = "postgres", Password = superuserPassword, Database = "postgres",
            Timeout = 5, CommandTimeout = 5,
        }.ToString();
    }

    /// <summary>HAProxy's game port, the players' address.</summary>
    public static string GameUrl => "http://" + Setting("PT_HAPROXY_GAME");

    /// <summary>HAProxy's runtime API.</summary>
    public string HaproxySocket => Path.Combine(_dir, "run", "haproxy.sock");

    /// <summary>The primary's <c>postgres</c> database, as the superuser, through HAProxy's write port.</summary>
    public string Primary { get; }

    public static LocalCluster Open(string dir)
    {
        var secrets = File.ReadLines(Path.Combine(dir, "secrets.env"))
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return new LocalCluster(Path.GetFullPath(dir), secrets["PT_SUPERUSER_PASSWORD"]);
    }

    /// <summary>Each database node's role as Patroni's REST API tells it (leader, sync_standby, replica), by node number.</summary>
    public static async Task<Dictionary<int, string>> RolesAsync()
    {
        for (int n = 1; n <= Nodes; n++)
        {
            try
            {
                using var cluster = JsonDocument.Parse(await Rest.GetStringAsync(
                    $"http://{Address($"PT_PG{n}").Host}:{Setting($"PT_PG{n}_REST_PORT")}/cluster"));
                return cluster.RootElement.GetProperty("members").EnumerateArray().ToDictionary(
                    m => int.Parse(m.GetProperty("name").GetString()!.AsSpan("pg".Length), CultureInfo.InvariantCulture),
                    m => m.GetProperty("role").GetString()!);
            }
            catch (HttpRequestException)
            {
            }
        }
        throw new InvalidOperationException("no database node's Patroni answers");
    }

    /// <summary>CPU seconds of node <paramref name="n"/>'s postmaster and its backends so far, those that ended included.</summary>
    public double PostmasterCpuSeconds(int n)
    {
        int postmaster = PostmasterId(n);
        var own = ProcStat.Read(postmaster) ?? throw new InvalidOperationException($"pg{n}'s postmaster {postmaster} does not run");
        return own.OwnSeconds + own.ChildrenSeconds + ProcStat.ChildrenOf(postmaster).Sum(c => c.OwnSeconds + c.ChildrenSeconds);
    }

    /// <summary>CPU seconds so far of a process the cluster started by name (haproxy, game1, …).</summary>
    public double CpuSeconds(string name) =>
        ProcStat.Read(ProcessId(name))?.OwnSeconds ?? throw new InvalidOperationException($"{name} does not run");

    /// <summary>The cores node <paramref name="n"/>'s postmaster may run on (a taskset list).</summary>
    public string PostmasterCores(int n) => Cores(PostmasterId(n));

    /// <summary>The cores a process the cluster started by name may run on.</summary>
    public string Cores(string name) => Cores(ProcessId(name));

    private static string Cores(int pid) =>
        File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)).Split(':')[1].Trim();

    private int PostmasterId(int n) =>
        int.Parse(File.ReadLines(Path.Combine(_dir, $"pg{n}", "data", "postmaster.pid")).First(), CultureInfo.InvariantCulture);

    private int ProcessId(string name) =>
        int.Parse(File.ReadAllText(Path.Combine(_dir, "run", name + ".pid")).Trim(), CultureInfo.InvariantCulture);

    /// <summary>Game server <paramref name="n"/>'s metrics address.</summary>
    public static string MetricsUrl(int n) => $"http://{Setting($"PT_GAME{n}_METRICS")}/metrics";

    private static string Setting(string name) =>
        Environment.GetEnvironmentVariable(name) ?? throw new InvalidOperationException($"{name} is not set: run through deploy/capacity, or export deploy/cluster.env");

    private static (string Host, int Port) Address(string name)
    {
        var address = Setting(name);
        int colon = address.LastIndexOf(':');
        return (address[..colon], int.Parse(address[(colon + 1)..], CultureInfo.InvariantCulture));
    }
}
