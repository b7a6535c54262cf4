using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Rules;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    const string NetworkFailureTip = "网络连接失败!";

    /// <summary>The cash-out button: the form once the balance exceeds the cash-out amount, else the not-enough panel.</summary>
    public void OpenCashTips()
    {
        if (RedPacketRules.MayCashOut(playerMoney, canGetCashLimit))
        {
            ShowFillInfo();
            return;
        }
        CashTipsLimit.text = Lang.Instance.Format("余额需超过{0}元才能提现", Yuan(canGetCashLimit));
        CashTipsProgress.Show(playerMoney, canGetCashLimit);
        cashTips.SetActive(true);
        ObjShowAnim(cashTipsObj, true);
    }

    public void CloseCashTips() => PopOut(cashTipsObj, cashTips);

    /// <summary>The form, with the amount it asks for; typing starts in the first field still empty.</summary>
    public void ShowFillInfo()
    {
        FillInfoAmount.text = CashOutAmountLine();
        ObjShowAnim(fillInfo, true);
        var fields = new[] { nameInput, acountInput, phoneInput };
        (Array.Find(fields, f => f.text.Length == 0) ?? nameInput).ActivateInputField();
    }

    public void ShowSubInfo()
    {
        SubInfoAmount.text = CashOutAmountLine();
        ObjShowAnim(SubInfo, true);
    }

    /// <summary>
    /// Submits the cash-out form: one bubble tip for the first failed check, else one cash-out request of the
    /// cash-out amount; further submits do nothing until its reply or a network failure.
    /// </summary>
    public void OnSubInfoHandle()
    {
        if (isHaveSub) return;
        if (CheckCashOutForm(nameInput.text, acountInput.text, phoneInput.text) is { } tip)
        {
            BubbleManager.Instance?.ShowTips(tip);
            return;
        }
        isHaveSub = true;
        new CGCashTrigger(acountInput.text, phoneInput.text, nameInput.text).SendMessage(RequestTimeout);
    }

    /// <summary>The cash-out reply: the confirmation with the order number, or the server's reason as a tip; then the new order is fetched.</summary>
    public void ReceiveSubResult(GCBase msg)
    {
        var result = (GCCashTrigger)msg;
        isHaveSub = false;
        if (result.isCash)
        {
            ShowSubInfo();
            acountText.text = Lang.Instance.Format("{0}（已绑定）", acountInput.text);
            idText.text = OrderNumber(result.uuid);
            // the panel under the form now tells the balance that is left, not the packet opened before
            ShowBalanceOnly();
        }
        else
        {
            BubbleManager.Instance?.ShowTips(NetworkText.Bounded(result.TIP, NetworkText.ScreenLength));
        }
        RefreshState();
        // the balance after this cash-out: the step has set it from the reply
        ShowBalanceLines();
        cashNum.text = Money(playerMoney);
        RequestCashRecord();
    }

    void ShowNetworkFailure()
    {
        ShowNetworkTip();
        isHaveSub = false;
        ShowOrdersNotLoaded();
    }

    // a failed request may ask twice (its body and its answer both fail): the tip already rising is enough
    void ShowNetworkTip()
    {
        if (BubbleManager.Instance is { } bubble && !bubble.IsShowing(NetworkFailureTip)) bubble.ShowTips(NetworkFailureTip);
    }

    /// <summary>The tip for the first failed form check, or null when the form may be sent (<see cref="CashOutForm.Check"/>).</summary>
    internal static string? CheckCashOutForm(string name, string account, string phone) => CashOutForm.Check(name, account, phone);

    /// <summary>Closes the form and the confirmation together, and the cash record if it is open.</summary>
    public void CloseInfo()
    {
        if (fillInfo.activeSelf) PopOut(fillInfo, fillInfo);
        if (SubInfo.activeSelf) PopOut(SubInfo, SubInfo);
        if (cashRecord.activeSelf) CloseCashRecord();
    }
}
