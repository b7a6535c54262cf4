using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;

namespace PacketTiles.Server.Bench;

/// <summary>
/// Each mix checked from the server's side, once: the server on SQLite, its pool made where the mix needs one,
/// then triggers that count, inside the writer's own transactions, what its database saw change, and a few seconds
/// of the mix. A change through the writer either makes its player or writes when the player was seen, so players
/// made and seen together are the answers that changed the database; the rest were answered from a read.
/// </summary>
internal static class CompositionCheck
{
    private const double Seconds = 3;

    private static readonly (string Kind, string Table, string Event)[] Counted =
    [
        ("players made", "players", "INSERT"),
        ("players seen", "players", "UPDATE OF seen_ms"),
        ("packets granted", "packets", "INSERT"),
        ("packets opened", "packets", "UPDATE OF opened_ms"),
        ("levels passed", "players", "UPDATE OF max_passed_id"),
        ("cash-outs", "cash_orders", "INSERT"),
    ];

    public static async Task<List<string>> RunAsync(BenchOptions options, Target target, IEnumerable<string> mixes)
    {
        var lines = new List<string>();
        foreach (var mix in mixes)
        {
            await using var running = await MixRun.StartAsync(options, target, mix);
            await using (var db = Open(running, SqliteOpenMode.ReadWrite))
            {
                await db.ExecuteAsync("CREATE TABLE bench_changes (kind TEXT PRIMARY KEY, n INTEGER NOT NULL)");
                for (int i = 0; i < Counted.Length; i++)
                {
                    var (kind, table, when) = Counted[i];
                    await db.ExecuteAsync("INSERT INTO bench_changes VALUES (@kind, 0)", new { kind });
                    await db.ExecuteAsync($"CREATE TRIGGER bench_count_{i} AFTER {when} ON {table} BEGIN UPDATE bench_changes SET n = n + 1 WHERE kind = '{kind}'; END");
                }
            }
            var load = (await LoadRun.RunAsync(options, running, new Phase(mix, 64, 0, 0, Seconds))).Load;
            await using (var db = Open(running, SqliteOpenMode.ReadOnly))
            {
                var seen = (await db.QueryAsync<(string Kind, long N)>("SELECT kind, n FROM bench_changes")).ToDictionary(c => c.Kind, c => c.N);
                long answers = load.Routes.Values.Sum();
                long changed = seen["players made"] + seen["players seen"];
                lines.Add($"{mix}: {answers:N0} answers ({string.Join(", ", load.Routes.Select(r => $"{r.Key} {r.Value:N0}"))}); "
                    + $"{changed:N0} changed the database ({Share(changed, answers)}): "
                    + string.Join(", ", Counted.Select(c => $"{c.Kind} {seen[c.Kind]:N0}")));
            }
            Console.WriteLine("composition, " + lines[^1]);
        }
        return lines;
    }

    private static string Share(long part, long whole) => whole == 0 ? "none" : (part / (double)whole).ToString("P1", CultureInfo.InvariantCulture);

    private static SqliteConnection Open(Target.Running running, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = running.SqliteFile, Mode = mode, DefaultTimeout = 30 }.ToString());
        connection.Open();
        return connection;
    }
}
