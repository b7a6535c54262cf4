using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Console.Tests;

/// <summary>A fact that needs PostgreSQL: reported as skipped when PACKETTILES_TEST_POSTGRES is not set.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresDatabase.AdminConnection is null)
        {
            Skip = $"{PostgresDatabase.Variable} is not set";
        }
    }
}
