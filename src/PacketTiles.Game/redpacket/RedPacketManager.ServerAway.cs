using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

// The layer starts only from a served configuration, so while the run's server cannot be reached the money a player
// has would vanish with it: the balance icon stays, with the stored balance and a mark that says it is offline.
public sealed partial class RedPacketManager
{
    /// <summary>The mark on the balance icon while the server is away; the layout sets it.</summary>
    public GameObject GetCashOfflineMark = null!;

    /// <summary>The balance icon shows the stored balance because the run's server did not answer.</summary>
    public bool IsServerAway { get; private set; }

    /// <summary>Whether the entry icons belong on the screen: the layer has started, or it shows the balance while the server is away.</summary>
    public bool ShowsEntry => isInit || IsServerAway;

    /// <summary>
    /// The run's server did not answer: shows the stored balance on the balance icon, marked offline. Nothing without a
    /// stored balance, or once the layer has started.
    /// </summary>
    public void ShowServerAway()
    {
        if (ShowsEntry) return;
        SetPlayerMoney(0);
        if (playerMoney <= 0) return;
        IsServerAway = true;
        GetCashOfflineMark.SetActive(true);
        getCash.SetActive(true);
        Show();
    }

    /// <summary>The server answered: the mark goes, and the icon with it unless the layer has started.</summary>
    public void EndServerAway()
    {
        if (!IsServerAway) return;
        IsServerAway = false;
        GetCashOfflineMark.SetActive(false);
        if (isInit) return;
        getCash.SetActive(false);
        Hide();
    }
}
