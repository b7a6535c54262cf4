using Dapper;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Storage;

using PacketTiles.Server.OperatorConsole.Records;

namespace PacketTiles.Server.OperatorConsole;

internal enum DisableOutcome { Disabled, NotEnabled, LastEnabled }

/// <summary>
/// Named operator accounts: added from the command line, disabled and enabled there or on the Operators page,
/// checked at sign-in. Disabling an operator or setting its password ends its sessions.
/// </summary>
internal sealed class Operators(IStore store, ConsoleSessions sessions)
{
    public const int MaxNameLength = 64;

    private long _failedSignIns;

    private sealed class Line
    {
        public string Name { get; set; } = "";
        public long CreatedMs { get; set; }
        public long? DisabledMs { get; set; }
        public long Sessions { get; set; }
        public long? LastSeenMs { get; set; }
    }

    /// <summary>Passwords this instance checked and found wrong since it started (unknown names included).</summary>
    public long FailedSignIns => Interlocked.Read(ref _failedSignIns);

    /// <summary>Adds an operator, or sets a new password for one (enabling it again); false when the name is not acceptable.</summary>
    public async Task<bool> AddAsync(string name, string password, CancellationToken ct = default)
    {
        if (!IsAcceptableName(name) || password.Length == 0)
        {
            return false;
        }
        var hash = OperatorPassword.Hash(password);
        await store.WriteAloneAsync(ShardOf(name), async uow =>
        {
            await uow.ExecuteAsync(
                "INSERT INTO operators (name, password_hash, created_ms) VALUES (@name, @hash, @now)"
                + " ON CONFLICT (name) DO UPDATE SET password_hash = excluded.password_hash, disabled_ms = NULL",
                new { name, hash, now = uow.NowMs });
            // a session signed in with the old password does not outlive it
            return await ConsoleSessions.EndAllAsync(uow, name);
        }, ct);
        sessions.Forget(name);
        return true;
    }

    /// <summary>
    /// Disables an operator and ends its sessions. With <paramref name="keepOneEnabled"/> the last enabled operator
    /// stays enabled, so that the console cannot lock out everyone.
    /// </summary>
    public async Task<DisableOutcome> DisableAsync(string name, string actor, bool keepOneEnabled, CancellationToken ct = default)
    {
        var outcome = await store.WriteAloneAsync(ShardOf(name), async uow =>
        {
            // touches every enabled row: two instances disabling the last two operators at once take turns,
            // and the second counts what the first left
            int enabled = await uow.ExecuteAsync("UPDATE operators SET disabled_ms = NULL WHERE disabled_ms IS NULL");
            if (await uow.QueryFirstOrDefaultAsync<string>("SELECT name FROM operators WHERE name = @name AND disabled_ms IS NULL", new { name }) is null)
            {
                return DisableOutcome.NotEnabled;
            }
            if (keepOneEnabled && enabled < 2)
            {
                return DisableOutcome.LastEnabled;
            }
            await uow.ExecuteAsync("UPDATE operators SET disabled_ms = @now WHERE name = @name", new { name, now = uow.NowMs });
            await ConsoleSessions.EndAllAsync(uow, name);
            await Audit.WriteAsync(uow, actor, "disable operator", "operator " + name);
            return DisableOutcome.Disabled;
        }, ct);
        if (outcome == DisableOutcome.Disabled)
        {
            sessions.Forget(name);
        }
        return outcome;
    }

    /// <summary>Enables a disabled operator with the password it had; false when there is no disabled operator of that name.</summary>
    public Task<bool> EnableAsync(string name, string actor, CancellationToken ct = default) =>
        store.WriteAloneAsync(ShardOf(name), async uow =>
        {
            if (await uow.ExecuteAsync("UPDATE operators SET disabled_ms = NULL WHERE name = @name AND disabled_ms IS NOT NULL", new { name }) == 0)
            {
                return false;
            }
            await Audit.WriteAsync(uow, actor, "enable operator", "operator " + name);
            return true;
        }, ct);

    /// <summary>Whether the name and password belong to an enabled operator; as slow for an unknown name as for a known one.</summary>
    public async Task<bool> VerifyAsync(string name, string password, CancellationToken ct)
    {
        string? hash;
        await using (var connection = await store.OpenReadAsync(ct))
        {
            hash = await connection.QueryFirstOrDefaultAsync<string>(new CommandDefinition(
                "SELECT password_hash FROM operators WHERE name = @name AND disabled_ms IS NULL", new { name }, cancellationToken: ct));
        }
        bool right = OperatorPassword.Verify(password, hash ?? OperatorPassword.Decoy) && hash is not null;
        if (!right)
        {
            Interlocked.Increment(ref _failedSignIns);
        }
        return right;
    }

    public async Task<bool> AnyEnabledAsync(CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        return await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM operators WHERE disabled_ms IS NULL", cancellationToken: ct)) > 0;
    }

    /// <summary>Every operator by name, with the sessions that are open now.</summary>
    public async Task<IReadOnlyList<OperatorLine>> ListAsync(long nowMs, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        return (await connection.QueryAsync<Line>(new CommandDefinition(
            "SELECT o.name AS Name, o.created_ms AS CreatedMs, o.disabled_ms AS DisabledMs,"
            + " (SELECT COUNT(*) FROM console_sessions s WHERE s.operator = o.name AND s.expires_ms > @now AND s.signed_in_ms > @oldest) AS Sessions,"
            + " (SELECT MAX(s.last_seen_ms) FROM console_sessions s WHERE s.operator = o.name AND s.expires_ms > @now AND s.signed_in_ms > @oldest) AS LastSeenMs"
            + " FROM operators o ORDER BY o.name",
            new { now = nowMs, oldest = ConsoleSessions.OldestSignInMs(nowMs) }, cancellationToken: ct)))
            .Select(l => new OperatorLine(l.Name, l.CreatedMs, l.DisabledMs, l.Sessions, l.LastSeenMs))
            .ToList();
    }

    public static bool IsAcceptableName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => char.IsLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>The writer key of an operator's changes and of its sessions', which then run in their order of arrival.</summary>
    public static string ShardOf(string name) => "operator:" + name;
}
