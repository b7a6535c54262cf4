using System.Globalization;
using PacketTiles.Game.Config;
using PacketTiles.Protocol.Rules;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>Balances up to this many yuan open packets without a rewarded video.</summary>
    public const float FreeOpenBalance = RedPacketRules.FreeOpenBalance;

    /// <summary>The stored balance in yuan; 0 when none is stored.</summary>
    public float GetPlayerMoney() => PlayerPrefs.GetFloat(BalanceKey(), 0f);

    /// <summary>Sets the balance, or keeps the stored one where the reply's does not count (<see cref="RedPacketRules.SetsBalance"/>).</summary>
    public void SetPlayerMoney(float _num)
    {
        var key = BalanceKey();
        if (RedPacketRules.SetsBalance(_num))
        {
            playerMoney = _num;
            PlayerPrefs.SetFloat(key, _num);
        }
        else
        {
            playerMoney = PlayerPrefs.GetFloat(key, 0f);
        }
        cashNum.text = Money(playerMoney);
    }

    public bool isConnectServer() => playerId != 0;

    /// <summary>Whether opening a packet now asks for a rewarded video first: above the free-open balance.</summary>
    public bool OpenNeedsVideo() => RedPacketRules.OpenNeedsVideo(GetPlayerMoney());

    // Keyed by the live player id once the server has given one, else by the id the last login stored.
    // Forming it from the stored id alone would file the first login's balance under "PlayerMoney" and
    // then read "<id>PlayerMoney", losing the balance until the next positive one arrives.
    string BalanceKey() => (playerId != 0 ? playerId.ToString(CultureInfo.InvariantCulture) : PlayerPrefs.GetString("PlayerId", "")) + "PlayerMoney";

    /// <summary>An amount's figure as the panels write it: at most 7 significant digits, no trailing zeros (0.3, 30, 1.25).</summary>
    internal static string Yuan(float amount) => amount.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>An amount of money as the run's language writes it: "31元", "¥31".</summary>
    internal static string Money(float amount) => Lang.Instance.Format("{0}元", Yuan(amount));
}
