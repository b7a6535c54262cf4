using PacketTiles.Game.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

/// <summary>How far the balance is toward the cash-out amount: a bar that fills up to it and the two figures ("5.44 / 30").</summary>
public sealed class CashProgress : Component
{
    public Text label = null!;
    public Image bar = null!;

    public void Show(float balance, int cashOutAmount)
    {
        label.text = Lang.Instance.Format("提现进度：{0} / {1}元", RedPacketManager.Yuan(balance), RedPacketManager.Yuan(cashOutAmount));
        // full only once the balance is above the amount, as the cash-out button asks
        bar.fillAmount = balance > cashOutAmount ? 1f : cashOutAmount > 0 ? Math.Min(balance / cashOutAmount, 0.99f) : 0f;
    }
}
