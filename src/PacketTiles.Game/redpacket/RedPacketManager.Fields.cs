using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

/// <summary>
/// The cash-reward state of the game and the screens of the red-packet layer. The layout sets the screen
/// references before creation; the code never makes them.
/// </summary>
public sealed partial class RedPacketManager : Component, IPendingWork
{
    /// <summary>The registry's when it holds one, else the layer's copy that was made last.</summary>
    public static RedPacketManager Instance
    {
        get => RunServices.TryGet<RedPacketManager>(out var registered) ? registered : Placed!;
        private set => Placed = value;
    }

    // what the creation callback records, read by the registry while it makes the layer
    internal static RedPacketManager? Placed
    {
        get => RunSlot<RedPacketManager>.Current.Value;
        private set => RunSlot<RedPacketManager>.Current.Value = value;
    }

    public const string VERSION = "1.0.0";

    public RemoteConfig? localConfig;
    /// <summary>The address pattern of the red-packet document ("{0}" the version); the run's server's, null offline.</summary>
    public string? remoteConfigUrl = GameRun.Current.Server.RedPacketConfigUrl;
    /// <summary>
    /// Set only after remoteConfig holds a usable document; LoadRemoteConfig relies on that order
    /// when it applies it.
    /// </summary>
    public bool configLoaded;
    public bool isTestMode;
    public RemoteConfig? remoteConfig;

    public GameObject getAD = null!;
    public Button getAdButton = null!;
    public GameObject getCash = null!;
    public Button getCashButton = null!;
    public GameObject mask = null!;
    public GameObject waitOpen = null!;
    public Button waitOpenClickButton = null!;
    public Button waitOpenCloseButton = null!;
    public Text getRedPacketTip1 = null!;
    public Text getRedPacketTip2 = null!;
    public GameObject haveOpen = null!;
    public Button haveOpenCloseButton = null!;
    public Button getCashRecordButton = null!;
    public Button haveOpenGetCashButton = null!;
    public GameObject haveOne = null!;
    public GameObject cashTips = null!;
    public Text currRedNum = null!;
    public Text cashNum = null!;
    public Text waitOpenDesc = null!;
    public Text allRedNum = null!;
    public GameObject cashRecordBtn = null!;
    public GameObject RedEnvelope = null!;
    public GameObject fillInfo = null!;
    public Button subFillInfoButton = null!;
    public Button closeFillInfoButton = null!;
    public InputField nameInput = null!;
    public InputField acountInput = null!;
    public InputField phoneInput = null!;
    public GameObject SubInfo = null!;
    public Button closeSubInfoButton = null!;
    public Text acountText = null!;
    public Text idText = null!;
    public GameObject cashRecord = null!;
    public Button closeCashRecordButton = null!;
    /// <summary>The rows of one page of orders.</summary>
    public CashOrderSlot[] recordRows = [];
    /// <summary>Loading, no orders, or not loaded: shown in place of the rows.</summary>
    public Text recordStatus = null!;
    /// <summary>Says that only the newest orders are listed, when the player has more.</summary>
    public Text recordNewest = null!;
    public GameObject recordPager = null!;
    public Text recordPage = null!;
    public Button recordPreviousButton = null!;
    public Button recordNextButton = null!;
    /// <summary>The colour of each <see cref="CashOrderState"/>'s text, in its order.</summary>
    public Color[] orderStateColors = [];
    public Button closeCashTipsButton = null!;
    public GameObject getADIcon = null!;
    public Sequence? haveOneAnim;
    public Sequence getADAnim = null!;
    public GameObject cashTipsObj = null!;
    public const float animEuler = 30f;
    public const float animTime = 0.05f;

    /// <summary>
    /// MinValue makes the elapsed time huge, so the first request never waits.
    /// </summary>
    public DateTime LastCashADTime = DateTime.MinValue;
    /// <summary>
    /// Stays 30 until a configuration is applied; Init with a list of addresses leaves it alone.
    /// </summary>
    public int canGetCashLimit = 30;
    /// <summary>
    /// 0 means not logged in: other requests then send a login first.
    /// </summary>
    public int playerId;
    public bool isInit;
    /// <summary>
    /// Empty while no server is chosen; SendMessage then logs a warning and drops the request.
    /// </summary>
    public string url = "";
    public bool isOpenLog;
    public readonly Dictionary<string, Action<GCBase>> msgHandleDic = new();
    public DeviceInfo deviceInfo = null!;
    /// <summary>
    /// Seconds between packet requests: the success interval after a grant, the failed one after a
    /// login or refusal.
    /// </summary>
    public float currRedPacketInterval;
    public float successRedPacketInterval;
    public float failedRedPacketInterval;
    public CashRecord? lastCashRecord;
    public float playerMoney;
    public bool isHaveRedCash;
    public RedPacketListener? redPacketListener;
    public DateTime currRedTriggerTimer = DateTime.MinValue;
    public bool isHaveOneAnimHavePlay;
    public bool isHaveSub;
}
