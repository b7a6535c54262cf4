/*
 * Turns each player request into a store call and shapes the committed result into the protocol's
 * reply. Most routes hand the store a shortcut, which may answer from the committed player, and a
 * change, which runs when the shortcut gives none; cash-out always goes through a change. Login
 * calls the store itself because its shortcut also compares device facts, while the others share
 * the private ReadElseWriteAsync. The rules for packets, players and orders live in Packets,
 * Players and CashOuts. Metrics are touched after the store call has returned, so a call that
 * throws counts nothing.
 */
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;
using PacketTiles.Protocol;
using PacketTiles.Server.Metrics;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>
/// The reward routes' work: each request that changes something is one change in the database, answered once
/// it is durable. Where the committed player shows that nothing would change, the store may answer from a read.
/// Grants, opens and cash-outs are counted once stored, so a batch run again never counts twice.
/// </summary>
internal sealed class RewardService(IStore store, CommittedPlayers committed, PacketDraw draw, PersonalDataProtector protector,
    IOptions<EconomyOptions> options, RewardMetrics metrics)
{
    private readonly EconomyOptions _rules = options.Value;

    /// <summary>A known player starting again with the same device facts, seen lately, changes nothing and is answered from a read.</summary>
    public Task<LoginReply> LoginAsync(PlayerKey key, LoginRequest request, CancellationToken ct) =>
        store.ReadElseWriteAsync(key.Shard,
            async uow => await Players.FindUnchangedByLogin(uow, key, committed.Find(key), request.device, request.deviceidfa, request.appversion) is { } player
                ? Answer(Login(player))
                : Shortcut<LoginReply>.None,
            async uow => Login(await Players.Login(uow, key, request.device, request.deviceidfa, request.appversion)), ct);

    /// <summary>
    /// Works on a committed row or on one a change just returned. WireId is a checked cast, so an
    /// id past the 32-bit range throws instead of wrapping.
    /// </summary>
    private static LoginReply Login(PlayerRow player) => new()
    {
        id = player.WireId,
        hasRedPacket = player.PendingPacketId is not null,
        sumCash = Money.Yuan(player.BalanceFen),
        maxPassedID = player.MaxPassedId,
        surplusTurntableNum = 0,
    };

    public async Task<LookAdReply> LookAdAsync(PlayerKey key, CancellationToken ct)
    {
        // A waiting packet or a refusal (daily cap or interval) is settled from the committed row
        // alone. Only a due grant needs the change, where Packets.LookAd tests the same limits
        // again before inserting.
        var (waiting, granted) = await ReadElseWriteAsync(key,
            (_, player, now) => Packets.LookAdWithoutGrant(player, now, _rules) is bool waiting
                ? Answer((waiting, false))
                : Shortcut<(bool, bool)>.None,
            async uow => await Packets.LookAd(uow, key, _rules), ct);
        // True only when this request inserted the packet; one that was already waiting gives
        // waiting without granted.
        if (granted)
        {
            metrics.Granted();
        }
        return new LookAdReply { hasRedPacket = waiting };
    }

    public async Task<CashReply?> OpenAsync(PlayerKey key, CancellationToken ct)
    {
        // Answer(null) and None differ here: the first ends the request with no reply because
        // nothing waits, the second sends it on to open the packet. The change can still return
        // null if the packet is gone by then.
        var reply = await ReadElseWriteAsync(key,
            (_, player, _) => player.PendingPacketId is null ? Answer<CashReply?>(null) : Shortcut<CashReply?>.None,
            async uow => await Packets.Open(uow, key, draw) is { } opened
                ? new CashReply { redMoney = Money.Yuan(opened.AmountFen), sumCash = Money.Yuan(opened.BalanceFen), hasRedPacket = false, isIndulge = false }
                : null, ct);
        if (reply is not null)
        {
            metrics.Opened();
        }
        return reply;
    }

    /// <summary>
    /// The best level never goes down: with 12 stored, passing 9 is answered 12 without a write,
    /// while passing 13 runs the change and stores 13.
    /// </summary>
    public Task<GamePassReply> GamePassAsync(PlayerKey key, int passedId, CancellationToken ct) =>
        ReadElseWriteAsync(key,
            (_, player, _) => passedId <= player.MaxPassedId ? Answer(new GamePassReply { maxPassedID = player.MaxPassedId }) : Shortcut<GamePassReply>.None,
            async uow => new GamePassReply { maxPassedID = (await Players.Pass(uow, key, passedId)).MaxPassedId }, ct);

    /// <summary>The turntable is not offered: no spins are left.</summary>
    public Task<TurnTableTriggerReply> TurntableAsync(PlayerKey key, CancellationToken ct) =>
        ReadElseWriteAsync(key,
            (_, player, _) => Answer(Turntable(player)),
            async uow => Turntable(await Players.Ensure(uow, key)), ct);

    public async Task<CashTriggerReply> CashOutAsync(PlayerKey key, CashTriggerRequest form, CancellationToken ct)
    {
        var refusal = CashOuts.CheckForm(form.realName, form.aliPayAccount, form.phoneNumber);
        // Sealed once before the change, so a repeated run of the change reuses the same sealed
        // form. The null-forgiving marks rely on CheckForm having returned null. The amount passed
        // in is the settings' CashOutFen, not the form's cashNum.
        var sealedForm = refusal is null
            ? SealedForm.Seal(_rules.CashOutFen, form.realName!, form.aliPayAccount!, form.phoneNumber!, protector)
            : null;
        // A refused form still runs a change: Ensure makes or touches the player and supplies the
        // balance for the reply, but no order is requested.
        var result = await store.WriteAsync(key.Shard, async uow => sealedForm is not null
            ? await CashOuts.Request(uow, key, sealedForm, form.cashNum, _rules)
            : new CashOutResult(CashOutOutcome.FormRefused, (await Players.Ensure(uow, key)).BalanceFen, "", refusal!), ct);
        // Refused forms are counted too, each under its own outcome.
        metrics.CashOut(result.Outcome);
        return new CashTriggerReply
        {
            isCash = result.Accepted,
            surplusCash = Money.Yuan(result.BalanceFen),
            uuid = result.Uuid,
            TIP = result.Tip,
        };
    }

    /// <summary>
    /// A known player is always answerable by the shortcut, with null when there is no order; an
    /// unseen device is made first and then looked up the same way.
    /// </summary>
    public Task<CashRecordReply?> CashRecordAsync(PlayerKey key, CancellationToken ct) =>
        ReadElseWriteAsync(key,
            async (uow, player, _) => Answer(CashRecord(await CashOuts.Latest(uow, player.Id))),
            async uow => CashRecord(await CashOuts.Latest(uow, (await Players.Ensure(uow, key)).Id)), ct);

    public Task<CashOrdersReply> CashOrdersAsync(PlayerKey key, CancellationToken ct) =>
        ReadElseWriteAsync(key,
            async (uow, player, _) => Answer(CashOrders(await CashOuts.Page(uow, player.Id, CashOrdersReply.MostOrders))),
            async uow => CashOrders(await CashOuts.Page(uow, (await Players.Ensure(uow, key)).Id, CashOrdersReply.MostOrders)), ct);

    /// <summary>
    /// The page must hold at least one row even for a player without orders, since balance and
    /// total come from the first. A row with no Uuid carries no order and is dropped; the others
    /// must have amount, time and status. The total is the row's own, not the length of the list.
    /// </summary>
    private static CashOrdersReply CashOrders(IReadOnlyList<OrderPageRow> page) => new()
    {
        sumCash = Money.Yuan(page[0].BalanceFen),
        orders = page.Where(row => row.Uuid is not null).Select(row => new CashOrder
        {
            uuid = row.Uuid!,
            cashNum = Money.Yuan(row.AmountFen!.Value),
            createTime = row.CreatedMs!.Value,
            status = row.Status!,
            paid = row.PaidMs is not null,
        }).ToList(),
        total = checked((int)page[0].Total),
    };

    private static TurnTableTriggerReply Turntable(PlayerRow player) =>
        new() { surplusTurntableNum = 0, sumCash = Money.Yuan(player.BalanceFen) };

    /// <summary>
    /// The amount here is whole yuan with the fraction cut off: 1050 fen gives 10, where CashOrders
    /// gives 10.50. The time is the millisecond count as text.
    /// </summary>
    private static CashRecordReply? CashRecord(CashOrderRow? order) => order is null
        ? null
        : new CashRecordReply
        {
            uuid = order.Uuid,
            cashNum = (int)(order.AmountFen / 100),
            createTime = order.CreatedMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

    private static Shortcut<T> Answer<T>(T value) => Shortcut<T>.Answer(value);

    /// <summary>
    /// The shortcut sees the committed player, kept in memory or read (a device not seen yet always takes the change, which makes it);
    /// the change decides again inside its transaction, so a shortcut only ever skips a change that would do nothing.
    /// </summary>
    private Task<T> ReadElseWriteAsync<T>(PlayerKey key, Func<UnitOfWork, PlayerRow, long, Shortcut<T>> shortcut,
        Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct) =>
        ReadElseWriteAsync(key, (uow, player, now) => ValueTask.FromResult(shortcut(uow, player, now)), work, ct);

    /// <summary>
    /// The kept player is preferred and the database is read only when none is kept. The shard is
    /// the device id alone, so players of different packages on one device share it.
    /// </summary>
    private Task<T> ReadElseWriteAsync<T>(PlayerKey key, Func<UnitOfWork, PlayerRow, long, ValueTask<Shortcut<T>>> shortcut,
        Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct) =>
        store.ReadElseWriteAsync(key.Shard, async uow =>
            (committed.Find(key) ?? await Players.Find(uow, key)) is { } player ? await shortcut(uow, player, uow.EconomyNowMs) : Shortcut<T>.None, work, ct);
}
