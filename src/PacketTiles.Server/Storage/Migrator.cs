/*
 * Runs the scripts whose versions schema_migrations does not list yet and records each one there.
 * Load takes the scripts from the assembly's resources, and Apply compares them with the table.
 * Everything happens in one transaction, so a script that fails undoes the whole run, and both
 * stores call Apply before they create their writers.
 */
using System.Data.Common;
using Dapper;

namespace PacketTiles.Server.Storage;

/// <summary>Applies the versioned schema migrations of one database kind (embedded files NNNN_name.sql), each once, in order.</summary>
internal static class Migrator
{
    public static IReadOnlyList<(int Version, string Name, string Sql)> Load(string kind)
    {
        var assembly = typeof(Migrator).Assembly;
        var prefix = $"migrations/{kind}/";
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
            .Select(n =>
            {
                // With kind sqlite, migrations/sqlite/0002_users.sql gives the name 0002_users and
                // version 2; a name without an underscore throws.
                var name = n[prefix.Length..^".sql".Length];
                var version = int.Parse(name.AsSpan(0, name.IndexOf('_')), System.Globalization.CultureInfo.InvariantCulture);
                using var stream = assembly.GetManifestResourceStream(n)!;
                using var reader = new StreamReader(stream);
                return (version, name, reader.ReadToEnd());
            })
            .OrderBy(m => m.version)
            .ToList();
    }

    /// <summary>Brings the schema up to date; <paramref name="lockSql"/> serialises concurrent starts (PostgreSQL).</summary>
    public static void Apply(DbConnection connection, string kind, string? lockSql, DateTimeOffset now, ILogger log)
    {
        using var tx = connection.BeginTransaction();
        if (lockSql is not null)
        {
            // Comes before the table is created and read, so a start that had to wait sees the
            // versions the other one committed.
            connection.Execute(lockSql, transaction: tx);
        }
        connection.Execute(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_ms BIGINT NOT NULL)",
            transaction: tx);
        var applied = connection.Query<int>("SELECT version FROM schema_migrations", transaction: tx).ToHashSet();
        foreach (var (version, name, sql) in Load(kind))
        {
            if (applied.Contains(version))
            {
                continue;
            }
            connection.Execute(sql, transaction: tx);
            // The applied set is not extended here: a second file with the same version would run
            // too, then break the primary key.
            connection.Execute("INSERT INTO schema_migrations (version, name, applied_ms) VALUES (@version, @name, @now)",
                new { version, name, now = now.ToUnixTimeMilliseconds() }, tx);
            log.LogInformation("schema migration {Version} {Name} applied ({Kind})", version, name, kind);
        }
        tx.Commit();
    }
}
