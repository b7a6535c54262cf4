using PacketTiles.Game.Config;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>Every reward request is given this long, in milliseconds.</summary>
    const int RequestTimeout = 5000;

    public void SendLoginMsg() =>
        new CGLogin(deviceInfo.Device, deviceInfo.DeviceIdfa, AppConfig.Instance.version).SendMessage(RequestTimeout);

    /// <summary>Asks whether a packet is granted now.</summary>
    public void RequestAD() => new CGLookAd(-1).SendMessage(RequestTimeout);

    /// <summary>Sends the open request of the waiting packet; nothing is sent before initialisation.</summary>
    public void OpenRedPacket()
    {
        if (!isInit) return;
        new CGCash().SendMessage(RequestTimeout);
    }

    public void RequestCashRecord() => new CGCashRecord().SendMessage(RequestTimeout);

    /// <summary>Asks for the player's orders and balance, shown by the cash record.</summary>
    public void RequestCashOrders() => new CGCashOrders().SendMessage(RequestTimeout);

    /// <summary>Makes <paramref name="action"/> the handler of the route's replies, in place of an earlier one.</summary>
    public void AddListener(string msgPath, Action<GCBase> action) => msgHandleDic[msgPath] = action;

    public void RemoveListener(string msgPath) => msgHandleDic.Remove(msgPath);
}
