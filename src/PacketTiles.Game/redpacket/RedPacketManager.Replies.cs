using System.Globalization;
using System.Text;
using System.Text.Json;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Rules;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>Whether a reply waits for the step; a script's settle waits until every one has been applied.</summary>
    public bool HasPendingWork => isInit && NetworkManager.HasBufferedMessage();

    // one reply a frame; the rest wait for later frames in arrival order
    protected override void Update()
    {
        if (!isInit || NetworkManager.GetBufferedMessage() is not { } message) return;
        var text = Encoding.UTF8.GetString(message.Payload);
        if (isOpenLog)
        {
            Log.Info("收到服务器消息" + message.Type);
            Log.Info("收到服务器消息" + NetworkText.Bounded(text));
        }
        try
        {
            Apply(message.Type, text);
        }
        catch (JsonException e)
        {
            // whatever the server sends, the game goes on: the reply is dropped and the next one is handled
            Log.Error("Reply to " + message.Type + " is not valid JSON, dropped: " + NetworkText.Bounded(e.Message));
            if (message.Type == RewardRoutes.CashOrders) ShowOrdersNotLoaded();
        }
    }

    void Apply(string type, string text)
    {
        switch (type)
        {
            case RewardRoutes.Login:
                OnLogin(GCBase.Read<GCLogin>(text));
                break;
            case RewardRoutes.LookAd:
                OnLookAd(GCBase.Read<GCLookAd>(text));
                break;
            // the balance is set before the panels show it, so their balance line is the one after this reply
            case RewardRoutes.Cash:
                var opened = GCBase.Read<GCCash>(text);
                isHaveRedCash = opened.hasRedPacket;
                SetPlayerMoney(opened.sumCash);
                ShowHaveOpen(opened.redMoney);
                break;
            case RewardRoutes.CashTrigger:
                var result = GCBase.Read<GCCashTrigger>(text);
                SetPlayerMoney(result.surplusCash);
                if (msgHandleDic.TryGetValue(type, out var handler)) Guarded(() => handler(result));
                break;
            case RewardRoutes.CashRecord:
                OnCashRecord(GCBase.Read<GCCashRecord>(text));
                break;
            case RewardRoutes.CashOrders:
                OnCashOrders(GCBase.Read<GCCashOrders>(text));
                break;
        }
    }

    void OnLogin(GCLogin login)
    {
        playerId = login.id;
        isHaveRedCash = login.hasRedPacket;
        currRedPacketInterval = PacketTimers.AfterLogin(failedRedPacketInterval);
        SetPlayerMoney(login.sumCash);
        if (isOpenLog) Log.Info("用户ID:" + login.id);
        PlayerPrefs.SetString("PlayerId", playerId.ToString(CultureInfo.InvariantCulture));
        RequestCashRecord();
        RefreshState();
        if (redPacketListener is { } listener) Guarded(listener.onInitSuccess);
    }

    void OnLookAd(GCLookAd lookAd)
    {
        isHaveRedCash = lookAd.hasRedPacket;
        currRedPacketInterval = PacketTimers.AfterLookAd(isHaveRedCash, successRedPacketInterval, failedRedPacketInterval);
        if (isHaveRedCash) ShowWaitOpen();
    }

    void OnCashRecord(GCCashRecord record)
    {
        lastCashRecord ??= new CashRecord();
        lastCashRecord.cashDate = OrderDate(record.createTime);
        lastCashRecord.cashNum = record.cashNum;
        lastCashRecord.cashID = OrderNumber(record.uuid);
        RefreshState();
    }

    /// <summary>The order number as the panels show it: the order's first 8 characters (all of a shorter one), then the player id.</summary>
    string OrderNumber(string? uuid)
    {
        uuid ??= "";
        if (uuid.Length < 8) Log.Warning("Cash-out order id shorter than 8 characters: \"" + uuid + "\"");
        return uuid[..Math.Min(8, uuid.Length)] + playerId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The order's creation time (decimal milliseconds since 1970 UTC) as the player reads it; empty when it is no such time.</summary>
    static string OrderDate(string? createTime)
    {
        var date = long.TryParse(createTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var millis) ? OrderDate(millis) : "";
        if (date.Length == 0)
            Log.Warning("Cash record without a valid creation time: " + (createTime is null ? "none" : NetworkText.Bounded(createTime)));
        return date;
    }

    static string OrderDate(long millis) => OrderTime.Text(millis, Lang.Instance.Language, GameRun.Current.Clock.LocalTimeZone);

    // a handler or listener that throws must not stop the step, nor the game
    static void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
