using System.Data.Common;
using Dapper;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>One audit line: who did what to which subject, when.</summary>
public sealed record AuditLine(string Operator, string Action, string Subject, long AtMs);

/// <summary>The audit table: written in the transaction of the change it records, never changed afterwards.</summary>
internal static class Audit
{
    public static ValueTask<int> WriteAsync(UnitOfWork uow, string actor, string action, string subject) =>
        uow.ExecuteAsync("INSERT INTO audit (operator, action, subject, at_ms) VALUES (@actor, @action, @subject, @now)",
            new { actor, action, subject, now = uow.NowMs });

    public static async Task<IReadOnlyList<AuditLine>> LatestAsync(DbConnection connection, int count, CancellationToken ct) =>
        (await connection.QueryAsync<AuditLine>(new CommandDefinition(
            "SELECT operator AS Operator, action AS Action, subject AS Subject, at_ms AS AtMs FROM audit ORDER BY id DESC LIMIT @count",
            new { count }, cancellationToken: ct))).ToList();
}
