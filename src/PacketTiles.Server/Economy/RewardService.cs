using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;
using PacketTiles.Server.Protocol;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>The reward routes' work: each request is one change in the database, answered once it is durable.</summary>
internal sealed class RewardService(IStore store, PacketDraw draw, PersonalDataProtector protector, IOptions<EconomyOptions> options)
{
    private readonly EconomyOptions _rules = options.Value;

    public Task<GCLogin> LoginAsync(PlayerKey key, CGLogin request, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow =>
        {
            var player = Players.Login(uow, key, request.device, request.deviceidfa, request.appversion);
            return new GCLogin
            {
                id = player.WireId,
                hasRedPacket = player.PendingPacketId is not null,
                sumCash = Money.Yuan(player.BalanceFen),
                maxPassedID = player.MaxPassedId,
                surplusTurntableNum = 0,
            };
        }, ct);

    public Task<GCLookAd> LookAdAsync(PlayerKey key, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow => new GCLookAd { hasRedPacket = Packets.LookAd(uow, key, _rules) }, ct);

    public Task<GCCash?> OpenAsync(PlayerKey key, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow => Packets.Open(uow, key, draw) is { } opened
            ? new GCCash { redMoney = Money.Yuan(opened.AmountFen), sumCash = Money.Yuan(opened.BalanceFen), hasRedPacket = false, isIndulge = false }
            : null, ct);

    public Task<GCGamePass> GamePassAsync(PlayerKey key, int passedId, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow =>
        {
            var player = Players.Ensure(uow, key);
            int best = Math.Max(player.MaxPassedId, passedId);
            if (best != player.MaxPassedId)
            {
                uow.Execute("UPDATE players SET max_passed_id = @best WHERE id = @Id", new { best, player.Id });
            }
            return new GCGamePass { maxPassedID = best };
        }, ct);

    /// <summary>The turntable is not offered: no spins are left.</summary>
    public Task<GCTurnTableTrigger> TurntableAsync(PlayerKey key, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow => new GCTurnTableTrigger
        {
            surplusTurntableNum = 0,
            sumCash = Money.Yuan(Players.Ensure(uow, key).BalanceFen),
        }, ct);

    public Task<GCCashTrigger> CashOutAsync(PlayerKey key, CGCashTrigger form, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow =>
        {
            var refusal = CashOuts.CheckForm(form.realName, form.aliPayAccount, form.phoneNumber);
            var result = refusal is null
                ? CashOuts.Request(uow, key, form.realName!, form.aliPayAccount!, form.phoneNumber!, form.cashNum, _rules, protector)
                : new CashOutResult(false, Players.Ensure(uow, key).BalanceFen, "", refusal);
            return new GCCashTrigger
            {
                isCash = result.Accepted,
                surplusCash = Money.Yuan(result.BalanceFen),
                uuid = result.Uuid,
                TIP = result.Tip,
            };
        }, ct);

    public Task<GCCashRecord?> CashRecordAsync(PlayerKey key, CancellationToken ct) =>
        store.WriteAsync(key.Shard, uow => CashOuts.Latest(uow, key) is { } order
            ? new GCCashRecord
            {
                uuid = order.Uuid,
                cashNum = (int)(order.AmountFen / 100),
                createTime = order.CreatedMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
            }
            : null, ct);
}
