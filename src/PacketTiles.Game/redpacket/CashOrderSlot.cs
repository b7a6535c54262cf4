using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

/// <summary>One row of the cash record, set by the layout: the row itself and its texts.</summary>
public sealed class CashOrderSlot
{
    public GameObject row = null!;
    public Text amount = null!;
    public Text state = null!;
    public Text date = null!;
    public Text number = null!;
    /// <summary>What the state means for the money, in the state's colour; shown where the state's word alone does not say it.</summary>
    public Text note = null!;
}
