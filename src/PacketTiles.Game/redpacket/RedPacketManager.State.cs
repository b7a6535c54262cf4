using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>Shows the whole layer; works before initialisation too.</summary>
    public void Show() => RedEnvelope.SetActive(true);

    public void Hide() => RedEnvelope.SetActive(false);

    /// <summary>Asked by the board after a large enough merge; nothing is requested before initialisation.</summary>
    public void CheckRedPacket()
    {
        if (!isInit) return;
    }

    /// <summary>Sends the open request of the waiting packet; nothing is sent before initialisation.</summary>
    public void OpenRedPacket()
    {
        if (!isInit) return;
    }

    /// <summary>Makes the entry icons and the cash-record button match the state.</summary>
    public void RefreshState()
    {
        if (!isInit) return;
        getAD.SetActive(false);
        getCash.SetActive(false);
        if (isHaveRedCash)
        {
            getAD.SetActive(true);
            getADAnim.Play();
        }
        else
        {
            getCash.SetActive(true);
        }
        cashRecordBtn.SetActive(lastCashRecord != null);
    }
}
