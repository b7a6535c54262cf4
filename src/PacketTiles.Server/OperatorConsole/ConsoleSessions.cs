using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The console's sessions, kept in the database that every instance shares: the cookie carries only a random
/// key, and sign-out, disabling the operator or the end of the session deletes the row, so a replayed cookie
/// opens nothing anywhere. Every request looks its session up; a found one is kept here for
/// <see cref="CacheTime"/>, so an instance refuses a session ended on another at most that much later.
/// "Last seen" is written when the cookie slides, not on every page, which would cost a sync each.
/// </summary>
internal sealed class ConsoleSessions(IStore store, TimeProvider clock) : ITicketStore
{
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(5);

    private const int KeyBytes = 32;

    private readonly Dictionary<string, Cached> _cache = new(StringComparer.Ordinal);

    // counts the ends of sessions, so that a look-up that raced one does not keep what it read
    private long _ends;

    private sealed record Cached(byte[] Ticket, string Operator, DateTimeOffset Until);

    private sealed class Row
    {
        public byte[] Ticket { get; set; } = [];
        public string Operator { get; set; } = "";
    }

    public Task<string> StoreAsync(AuthenticationTicket ticket) => StoreAsync(ticket, CancellationToken.None);

    public async Task<string> StoreAsync(AuthenticationTicket ticket, CancellationToken cancellationToken)
    {
        var key = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(KeyBytes));
        var hash = Hash(key);
        var name = ticket.Principal.Operator();
        var bytes = TicketSerializer.Default.Serialize(ticket);
        var expires = ExpiresMs(ticket);
        await store.WriteAsync(Operators.ShardOf(name), async uow =>
        {
            // the operator's sessions that ended unseen go with its next sign-in
            await uow.ExecuteAsync("DELETE FROM console_sessions WHERE operator = @name AND (expires_ms <= @now OR signed_in_ms <= @oldest)",
                new { name, now = uow.NowMs, oldest = OldestSignInMs(uow.NowMs) });
            return await uow.ExecuteAsync(
                "INSERT INTO console_sessions (key_hash, operator, ticket, signed_in_ms, expires_ms, last_seen_ms)"
                + " VALUES (@hash, @name, @bytes, @now, @expires, @now)",
                new { hash, name, bytes, expires, now = uow.NowMs });
        }, cancellationToken);
        return key;
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket) => RenewAsync(key, ticket, CancellationToken.None);

    /// <summary>The cookie slid: the row takes the new end and "last seen"; a row already deleted stays deleted.</summary>
    public async Task RenewAsync(string key, AuthenticationTicket ticket, CancellationToken cancellationToken)
    {
        var hash = Hash(key);
        var bytes = TicketSerializer.Default.Serialize(ticket);
        var expires = ExpiresMs(ticket);
        await store.WriteAsync(Operators.ShardOf(ticket.Principal.Operator()), uow => uow.ExecuteAsync(
            "UPDATE console_sessions SET ticket = @bytes, expires_ms = @expires, last_seen_ms = @now WHERE key_hash = @hash",
            new { hash, bytes, expires, now = uow.NowMs }), cancellationToken);
        lock (_cache)
        {
            _cache.Remove(hash);
        }
    }

    public Task<AuthenticationTicket?> RetrieveAsync(string key) => RetrieveAsync(key, CancellationToken.None);

    public async Task<AuthenticationTicket?> RetrieveAsync(string key, CancellationToken cancellationToken)
    {
        var hash = Hash(key);
        var now = clock.GetUtcNow();
        long ends;
        lock (_cache)
        {
            if (_cache.TryGetValue(hash, out var cached) && cached.Until > now)
            {
                return TicketSerializer.Default.Deserialize(cached.Ticket);
            }
            ends = _ends;
        }
        Row? row;
        await using (var db = await store.OpenReadAsync(cancellationToken))
        {
            // an operator disabled while it signed in has a row no look-up may find
            row = await db.QueryFirstOrDefaultAsync<Row>(new CommandDefinition(
                "SELECT s.ticket AS Ticket, s.operator AS Operator FROM console_sessions s JOIN operators o ON o.name = s.operator"
                + " WHERE s.key_hash = @hash AND o.disabled_ms IS NULL",
                new { hash }, cancellationToken: cancellationToken));
        }
        lock (_cache)
        {
            foreach (var stale in _cache.Where(c => c.Value.Until <= now).Select(c => c.Key).ToList())
            {
                _cache.Remove(stale);
            }
            if (row is not null && _ends == ends)
            {
                _cache[hash] = new Cached(row.Ticket, row.Operator, now + CacheTime);
            }
        }
        return row is null ? null : TicketSerializer.Default.Deserialize(row.Ticket);
    }

    public Task RemoveAsync(string key) => RemoveAsync(key, CancellationToken.None);

    /// <summary>Sign-out and the end of a session; not cancelled with its request, so a sign-out that was asked for happens.</summary>
    public async Task RemoveAsync(string key, CancellationToken cancellationToken)
    {
        var hash = Hash(key);
        await store.WriteAsync("console-session", uow => uow.ExecuteAsync("DELETE FROM console_sessions WHERE key_hash = @hash", new { hash }));
        Forget(c => c.Key == hash);
    }

    /// <summary>Deletes an operator's sessions, in the transaction that disables it or sets its password.</summary>
    public static ValueTask<int> EndAllAsync(UnitOfWork uow, string name) =>
        uow.ExecuteAsync("DELETE FROM console_sessions WHERE operator = @name", new { name });

    /// <summary>After <see cref="EndAllAsync"/> committed: this instance keeps none of the operator's sessions either.</summary>
    public void Forget(string name) => Forget(c => c.Value.Operator == name);

    /// <summary>The oldest sign-in of a session still open at <paramref name="nowMs"/>.</summary>
    public static long OldestSignInMs(long nowMs) => nowMs - (long)ConsoleSession.Longest.TotalMilliseconds;

    private void Forget(Func<KeyValuePair<string, Cached>, bool> which)
    {
        lock (_cache)
        {
            _ends++;
            foreach (var key in _cache.Where(which).Select(c => c.Key).ToList())
            {
                _cache.Remove(key);
            }
        }
    }

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    private static long ExpiresMs(AuthenticationTicket ticket) =>
        (ticket.Properties.ExpiresUtc ?? throw new InvalidOperationException("a console session has an end")).ToUnixTimeMilliseconds();
}
