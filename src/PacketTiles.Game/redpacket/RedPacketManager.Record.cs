using System.Globalization;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    const string LoadingText = "正在加载…";
    const string NoOrdersText = "暂无提现记录";
    const string NotLoadedText = "记录加载失败，请稍后再试";

    /// <summary>The orders of the last list the server sent, newest first; empty before the first.</summary>
    public IReadOnlyList<GCCashOrder> cashOrders { get; private set; } = [];

    /// <summary>The page of <see cref="cashOrders"/> the record shows, from 0.</summary>
    public int recordPageIndex { get; private set; }

    // a list was asked for and neither it nor a failure has come
    bool _ordersAwaited;

    int OrderPages => Math.Max(1, (cashOrders.Count + recordRows.Length - 1) / recordRows.Length);

    /// <summary>Opens the cash record and asks for the orders as they stand now; they show when the reply comes.</summary>
    public void OpenCashRecord()
    {
        if (lastCashRecord == null) return;
        ObjShowAnim(cashRecord, true);
        ShowRecordStatus(LoadingText);
        _ordersAwaited = true;
        RequestCashOrders();
    }

    public void CloseCashRecord() => PopOut(cashRecord, cashRecord);

    public void ShowPreviousOrders() => ShowOrdersPage(recordPageIndex - 1);

    public void ShowNextOrders() => ShowOrdersPage(recordPageIndex + 1);

    // the list and the balance of one moment: a rejected order's amount is in the balance again
    void OnCashOrders(GCCashOrders reply)
    {
        _ordersAwaited = false;
        SetPlayerMoney(reply.sumCash);
        allRedNum.text = BalanceLine();
        cashOrders = (reply.orders ?? []).Where(o => o != null).Take(CashOrdersReply.MostOrders).ToList();
        var shown = cashOrders.Count;
        recordNewest.text = string.Format(CultureInfo.InvariantCulture, Lang.Instance.translate("仅显示最近{0}笔提现"), shown);
        recordNewest.gameObject.SetActive(reply.total > shown);
        if (shown == 0)
        {
            ShowRecordStatus(NoOrdersText);
            return;
        }
        recordStatus.gameObject.SetActive(false);
        ShowOrdersPage(0);
    }

    // a failure while the list is awaited leaves the record saying so, not loading for ever
    void ShowOrdersNotLoaded()
    {
        if (!_ordersAwaited) return;
        _ordersAwaited = false;
        ShowRecordStatus(NotLoadedText);
    }

    void ShowRecordStatus(string key)
    {
        foreach (var slot in recordRows) slot.row.SetActive(false);
        recordPager.SetActive(false);
        recordNewest.gameObject.SetActive(false);
        recordStatus.text = Lang.Instance.translate(key);
        recordStatus.gameObject.SetActive(true);
    }

    void ShowOrdersPage(int page)
    {
        if (cashOrders.Count == 0) return;
        recordPageIndex = Math.Clamp(page, 0, OrderPages - 1);
        for (var i = 0; i < recordRows.Length; i++)
        {
            var index = recordPageIndex * recordRows.Length + i;
            recordRows[i].row.SetActive(index < cashOrders.Count);
            if (index < cashOrders.Count) ShowOrder(recordRows[i], cashOrders[index]);
        }
        recordPager.SetActive(OrderPages > 1);
        recordPage.text = string.Format(CultureInfo.InvariantCulture, Lang.Instance.translate("第{0}/{1}页"), recordPageIndex + 1, OrderPages);
        recordPreviousButton.gameObject.SetActive(recordPageIndex > 0);
        recordNextButton.gameObject.SetActive(recordPageIndex < OrderPages - 1);
    }

    void ShowOrder(CashOrderSlot slot, GCCashOrder order)
    {
        var lang = Lang.Instance;
        var state = CashOrderStates.Of(order);
        slot.amount.text = string.Format(CultureInfo.InvariantCulture, lang.translate("{0}元"), Yuan(order.cashNum));
        slot.state.text = state == CashOrderState.Other ? NetworkText.Bounded(order.status, NetworkText.ScreenLength) : lang.translate(StateText(state));
        slot.state.color = orderStateColors[(int)state];
        slot.date.text = OrderDate(order.createTime);
        slot.number.text = string.Format(CultureInfo.InvariantCulture, lang.translate("订单号 {0}"), OrderNumber(order.uuid));
        var note = NoteText(state);
        slot.note.text = note == null ? "" : lang.translate(note);
        slot.note.color = slot.state.color;
        slot.note.gameObject.SetActive(note != null);
    }

    static string StateText(CashOrderState state) => state switch
    {
        CashOrderState.PendingReview => "审核中",
        CashOrderState.Approved => "已通过",
        CashOrderState.Paid => "已到账",
        _ => "未通过",
    };

    // what the state means for the money, where the state's word alone does not say it
    static string? NoteText(CashOrderState state) => state switch
    {
        CashOrderState.Approved => "等待打款",
        CashOrderState.Rejected => "金额已退回您的余额",
        _ => null,
    };
}
