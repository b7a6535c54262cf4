using Npgsql;

namespace PacketTiles.Shared;

/// <summary>Drops a PostgreSQL database made for a test or a bench run; compiled into both.</summary>
internal static class PostgresDrop
{
    /// <summary>
    /// FORCE ends the connections left over, but not an autovacuum worker of another role (42501); a plain drop
    /// ends that one itself, once the database has no other connection.
    /// </summary>
    public static async Task DropAsync(NpgsqlConnection admin, string name)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name}{(attempt == 0 ? " WITH (FORCE)" : "")}", admin);
                await drop.ExecuteNonQueryAsync();
                return;
            }
            catch (PostgresException ex) when (ex.SqlState is "42501" or "55006" && attempt < 10)
            {
                await Task.Delay(500);
            }
        }
    }
}
