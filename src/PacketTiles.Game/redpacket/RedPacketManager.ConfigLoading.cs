/*
 * Fetches the red-packet configuration and puts the document in force: its cash-out limit, a
 * server chosen from its addresses, and a login there. LoadRemoteConfig repeats LoadConfigOnce,
 * which returns nothing and tells of success only through configLoaded and remoteConfig. The first
 * failure may apply the local document, and a later remote success applies its own on top, so one
 * run of the loop can log in twice.
 */
using System.Collections;
using System.Text;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    const float ConfigRetrySeconds = 5f;
    static readonly TimeSpan ConfigTimeout = TimeSpan.FromSeconds(10);

    // retries without end until a document loads; the local configuration stands in once, after the first failure
    IEnumerator LoadRemoteConfig(string? pattern)
    {
        if (isOpenLog) Log.Info("开始Load远端配置");
        var fallbackApplied = false;
        while (true)
        {
            if (configLoaded) break;
            yield return LoadConfigOnce(pattern);
            if (configLoaded) break;
            if (!fallbackApplied)
            {
                // Set whether or not ApplyFallback finds a usable local document, so later
                // failures only wait and retry and do not log in again each round.
                fallbackApplied = true;
                ApplyFallback();
            }
            yield return new WaitForSeconds(ConfigRetrySeconds);
            if (isOpenLog) Log.Info("继续尝试加载远端配置");
        }
        ApplyConfig(remoteConfig!, "远端配置读取成功");
    }

    IEnumerator LoadConfigOnce(string? pattern)
    {
        var request = RequestConfig(pattern);
        yield return new WaitUntil(() => request.isDone);
        if (request.error.Length > 0 || request.text.Length == 0)
        {
            Log.Warning("Red-packet configuration not loaded: " + (request.error.Length > 0 ? NetworkText.Bounded(request.error) : "empty document"));
            yield break;
        }
        // a document that cannot be used counts as not loaded: the fallback stands in and the retries go on
        if (!RemoteConfig.TryParse(request.text, out var document, out var error) || !document.IsUsable())
        {
            Log.Error("Red-packet configuration is not a usable document (server addresses and a cash-out amount): "
                + (error.Length > 0 ? error + ": " : "") + NetworkText.Bounded(request.text));
            yield break;
        }
        // The document is stored before the flag is raised, because the loop takes configLoaded as
        // its leave to use remoteConfig without a null check.
        remoteConfig = document;
        configLoaded = true;
    }

    ConfigRequest RequestConfig(string? pattern)
    {
        // an offline run asks nobody
        if (string.IsNullOrEmpty(pattern)) return ConfigRequest.Failed("no red-packet configuration address");
        var address = pattern.Replace("{0}", isTestMode ? "test/" + VERSION : VERSION, StringComparison.Ordinal);
        if (isOpenLog) Log.Info("加载远端配置地址:" + address);
        return ConfigRequest.Get(address, ConfigTimeout);
    }

    void ApplyFallback()
    {
        if (localConfig is null || !localConfig.IsUsable())
        {
            Log.Warning("No usable local red-packet configuration to fall back on");
            return;
        }
        ApplyConfig(localConfig, "远端配置读取失败，默认本地配置");
    }

    // a usable configuration: its cash-out amount, one of its servers, and a login there
    void ApplyConfig(RemoteConfig config, string logText)
    {
        if (isOpenLog) Log.Info(logText + NetworkText.Bounded(Encoding.UTF8.GetString(ProtocolJson.Write(config))));
        canGetCashLimit = config.getCashLimit;
        ChooseServer(config.remoteUrl);
        SendLoginMsg();
    }
}
