using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

// The requests to the reward server. Each body is the JSON object of the record's public fields in their
// declared order; the route is not one of them.
#pragma warning disable CA1051 // fields are the wire format

public sealed partial class RedPacketManager
{
    public abstract class CGBase
    {
        /// <summary>The route: the last part of the address, and the type of the message the reply becomes.</summary>
        protected readonly string path;

        protected CGBase(string path) => this.path = path;

        internal string Route => path;

        /// <summary>The body text, UTF-8.</summary>
        internal byte[] Json() => ProtocolJson.Write(this);

        /// <summary>Sends this request to the reward server in use; a login goes first while no player id is known.</summary>
        public void SendMessage(int timeout)
        {
            var controller = Instance;
            if (controller.playerId == 0 && path != RewardRoutes.Login) controller.SendLoginMsg();
            // no server was chosen (an empty address list or no usable configuration): nothing to send to
            if (controller.url.Length == 0)
            {
                Log.Warning("No reward server chosen: " + path + " not sent");
                return;
            }
            if (controller.isOpenLog) Log.Info("向服务器发送" + path);
            NetworkManager.SendMessage(RewardRoutes.Address(controller.url, path), path, Json(), timeout);
        }
    }

    public sealed class CGLogin : CGBase
    {
        public string device;
        public string deviceidfa;
        public string appversion;
        public string deviceudid;
        public string gamePackage;

        public CGLogin(string _device, string _deviceidfa, string _appversion) : base(RewardRoutes.Login)
        {
            device = _device;
            deviceidfa = _deviceidfa;
            appversion = _appversion;
            deviceudid = NetworkManager.GetUDID();
            gamePackage = AppConfig.Instance.applicationID;
        }
    }

    public sealed class CGLookAd(int _currentPassedId) : CGBase(RewardRoutes.LookAd)
    {
        public int currentPassedID = _currentPassedId;
    }

    public sealed class CGCash() : CGBase(RewardRoutes.Cash);

    public sealed class CGGamePass(int _passedId) : CGBase(RewardRoutes.GamePass)
    {
        public int passedID = _passedId;
    }

    public sealed class CGTurnTableTrigger() : CGBase(RewardRoutes.TurnTableTrigger);

    /// <summary>The cash-out: the controller's amount at construction and the form's texts as typed.</summary>
    public sealed class CGCashTrigger(string _aliPayAccount, string _phoneNumber, string _realName) : CGBase(RewardRoutes.CashTrigger)
    {
        public float cashNum = Instance.canGetCashLimit;
        public string aliPayAccount = _aliPayAccount;
        public string phoneNumber = _phoneNumber;
        public string realName = _realName;
    }

    public sealed class CGCashRecord() : CGBase(RewardRoutes.CashRecord);

    public sealed class CGCashOrders() : CGBase(RewardRoutes.CashOrders);
}
