namespace PacketTiles.Game.RedPacket;

/// <summary>The latest cash-out order as the cash-record panel shows it.</summary>
public sealed class CashRecord
{
    public string cashID = "";
    public string cashDate = "";
    public int cashNum;
}
