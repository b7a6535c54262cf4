using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

// What the panels tell about the money besides the balance: how far it is to a cash-out, the amount a cash-out
// pays, and whether opening a packet asks for a video. The layout sets these references too.
public sealed partial class RedPacketManager
{
    public CashProgress BalanceProgress = null!;
    public CashProgress CashTipsProgress = null!;
    public Text CashTipsLimit = null!;
    public Text FillInfoAmount = null!;
    public Text SubInfoAmount = null!;
    public GameObject WaitOpenVideoMark = null!;
    public GameObject GetADVideoMark = null!;

    /// <summary>The offer on the unopened packet, in the run's language.</summary>
    static string WaitOpenText()
    {
        var lang = Lang.Instance;
        return "<size=100>" + lang.translate("恭喜!") + "</size>\n\n<size=50><color=#FBB554>" + lang.translate("您获得了一个现金红包") +
               "</color></size>";
    }

    string BalanceLine() => Lang.Instance.Format("余额：{0}元", Yuan(playerMoney));

    string CashOutAmountLine() => Lang.Instance.Format("提现金额：{0}元", Yuan(canGetCashLimit));

    // the balance line and, under it, how far the balance is toward a cash-out
    void ShowBalanceLines()
    {
        allRedNum.text = BalanceLine();
        BalanceProgress.Show(playerMoney, canGetCashLimit);
    }

    // the balance panel without a packet amount: after a tap on the balance, and after a cash-out
    void ShowBalanceOnly()
    {
        currRedNum.gameObject.SetActive(false);
        ShowBalanceLines();
        allRedNum.transform.localPosition = new Vector3(0, 200, 0);
    }

    // marked exactly when the open button will ask for a video first; set as the packet is offered, so the packet
    // being opened keeps its mark while it closes
    void ShowVideoMark(GameObject mark) => mark.SetActive(OpenNeedsVideo());
}
