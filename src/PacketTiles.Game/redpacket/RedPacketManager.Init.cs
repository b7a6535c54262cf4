using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    /// <summary>The fallback configuration, used when the red-packet document cannot be loaded. Before <c>Init</c>.</summary>
    public void SetLocalRedPacketConfig(RemoteConfig _config) => localConfig = _config;

    /// <summary>The address pattern of the red-packet document ("{0}" the version). Before <c>Init</c>.</summary>
    public void SetRemoteDefaultUrl(string _url) => remoteConfigUrl = _url;

    /// <summary>Switches the verbose log lines of the layer on or off.</summary>
    public void IsOpenLog(bool state) => isOpenLog = state;

    /// <summary>
    /// Starts the layer on one of <paramref name="redPacketUrl"/> (reward server base URLs), offering cash-outs of
    /// <paramref name="_getCashLimit"/> yuan, the amount of the configuration that names those servers, and logs in.
    /// The first <c>Init</c> of any kind wins.
    /// </summary>
    public void Init(string[] redPacketUrl, RedPacketListener listener, float _successRedPacketInterval, float _failedRedPacketInterval,
        int _getCashLimit)
    {
        if (isInit) return;
        canGetCashLimit = _getCashLimit;
        InitCommon(listener, _successRedPacketInterval, _failedRedPacketInterval, () =>
        {
            if (ChooseServer(redPacketUrl)) Log.Info("当前url为" + url);
        });
        getCash.SetActive(true);
        SendLoginMsg();
    }

    /// <summary>Starts the layer from the red-packet document at the pattern <paramref name="configUrl"/> ("{0}" the version).</summary>
    public void Init(string configUrl, RedPacketListener listener, float _successRedPacketInterval, float _failedRedPacketInterval)
    {
        if (isInit) return;
        InitCommon(listener, _successRedPacketInterval, _failedRedPacketInterval, null);
        StartCoroutine(LoadRemoteConfig(configUrl));
    }

    /// <summary>Starts the layer from the red-packet document at <see cref="remoteConfigUrl"/>, its test version when <paramref name="testMode"/>.</summary>
    public void Init(RedPacketListener listener, bool testMode, float _successRedPacketInterval, float _failedRedPacketInterval)
    {
        if (isInit) return;
        isTestMode = testMode;
        InitCommon(listener, _successRedPacketInterval, _failedRedPacketInterval, null);
        StartCoroutine(LoadRemoteConfig(remoteConfigUrl));
    }

    void InitCommon(RedPacketListener listener, float success, float failed, Action? chooseServer)
    {
        successRedPacketInterval = success;
        failedRedPacketInterval = failed;
        redPacketListener = listener;
        Log.Info(Net.MainThreadDispatcher.Instance?.gameObject.name);
        NetworkManager.Init();
        isInit = true;
        EndServerAway();
        chooseServer?.Invoke();
        NetworkManager.errorHandlerAction += ShowNetworkFailure;
        AddListener(RewardRoutes.CashTrigger, ReceiveSubResult);
    }

    /// <summary>Picks one of the non-empty addresses at random as the reward server; false (logged) when there is none.</summary>
    bool ChooseServer(string[] urls)
    {
        var usable = RemoteConfig.UsableUrls(urls);
        if (usable.Length == 0)
        {
            Log.Error("No reward server address given: red packets cannot reach a server");
            return false;
        }
        url = usable[GameRun.Current.Random.Next(usable.Length)];
        return true;
    }
}
