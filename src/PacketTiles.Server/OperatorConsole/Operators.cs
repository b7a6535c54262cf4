using Dapper;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>Named operator accounts: added and disabled from the command line, checked at sign-in and on every request.</summary>
internal sealed class Operators(IStore store)
{
    public const int MaxNameLength = 64;

    /// <summary>Adds an operator, or sets a new password for one (enabling it again); false when the name is not acceptable.</summary>
    public async Task<bool> AddAsync(string name, string password, CancellationToken ct = default)
    {
        if (!IsAcceptableName(name) || password.Length == 0)
        {
            return false;
        }
        var hash = OperatorPassword.Hash(password);
        await store.WriteAloneAsync("operator:" + name, async uow =>
            await uow.ExecuteAsync(
                "INSERT INTO operators (name, password_hash, created_ms) VALUES (@name, @hash, @now)"
                + " ON CONFLICT (name) DO UPDATE SET password_hash = excluded.password_hash, disabled_ms = NULL",
                new { name, hash, now = uow.NowMs }), ct);
        return true;
    }

    /// <summary>Disables an operator: its sessions end at their next request; false when there is no such operator.</summary>
    public Task<bool> DisableAsync(string name, CancellationToken ct = default) =>
        store.WriteAloneAsync("operator:" + name, async uow =>
            await uow.ExecuteAsync("UPDATE operators SET disabled_ms = @now WHERE name = @name AND disabled_ms IS NULL",
                new { name, now = uow.NowMs }) == 1, ct);

    /// <summary>Whether the name and password belong to an enabled operator; as slow for an unknown name as for a known one.</summary>
    public async Task<bool> VerifyAsync(string name, string password, CancellationToken ct)
    {
        var hash = await EnabledHashAsync(name, ct);
        return OperatorPassword.Verify(password, hash ?? OperatorPassword.Decoy) && hash is not null;
    }

    public async Task<bool> IsEnabledAsync(string name, CancellationToken ct) => await EnabledHashAsync(name, ct) is not null;

    public async Task<bool> AnyEnabledAsync(CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        return await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM operators WHERE disabled_ms IS NULL", cancellationToken: ct)) > 0;
    }

    public static bool IsAcceptableName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => char.IsLetterOrDigit(c) || c is '.' or '-' or '_');

    private async Task<string?> EnabledHashAsync(string name, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        return await connection.QueryFirstOrDefaultAsync<string>(new CommandDefinition(
            "SELECT password_hash FROM operators WHERE name = @name AND disabled_ms IS NULL", new { name }, cancellationToken: ct));
    }
}
