/*
 * Builds the JSON texts that DocumentStore.InitializeAsync offers for documents that have no
 * version yet, as plain strings with no state. The group is joined from two calls of one variant
 * template, while the red-packet and pack texts stand alone. The configured cash-out amount is
 * passed in, because DocumentCheck compares it with the amount each document offers. Editing a
 * text here does not alter a document already stored: at startup only its cash-out amount is
 * brought up to date.
 */
using System.Globalization;

namespace PacketTiles.Server.Documents;

/// <summary>
/// The documents written on first start. The game configuration group has two variants
/// of the GameConfig record with every field, ratios adding up to 100, red packets switched on, the
/// reward address named as <c>${base}/reward</c>, so any server hands out its own address, and the
/// cash-out amount the server pays.
/// </summary>
internal static class DefaultDocuments
{
    /// <summary>
    /// The check adds up the ratios and compares labels by ordinal, so 50 + 50 passes, and a third
    /// variant would need its own label and a new split such as 40 + 30 + 30. Each variant ends
    /// without a line break, so the comma and newline are added here; the last one takes no comma.
    /// </summary>
    public static string GameConfigGroup(int cashOutYuan) =>
        "{\n  \"configs\": [\n"
        + Variant("A", 50, successInterval: 50, failedInterval: 30, minRedNumber: 16, cashOutYuan) + ",\n"
        + Variant("B", 50, successInterval: 40, failedInterval: 25, minRedNumber: 32, cashOutYuan) + "\n"
        + "  ],\n  \"enableConfigLoader\": false,\n  \"configLoaderTimeout\": 3\n}\n";

    /// <summary>
    /// One text serves both default red-packet names. These are ordinary strings, so ${base} stays
    /// literal until DocumentStore.ReadAsync replaces it with the base address. The check refuses
    /// an empty remoteUrl list.
    /// </summary>
    public static string RedPacketConfig(int cashOutYuan) =>
        "{\n  \"remoteUrl\": [\"${base}/reward\"],\n  \"getCashLimit\": "
        + cashOutYuan.ToString(CultureInfo.InvariantCulture) + "\n}\n";

    /// <summary>The toolkit's pack configuration: an array with this game's entry, its addresses empty.</summary>
    public static string PackConfig() =>
        """
        [
          {
            "idOrNameApp": "com.packettiles.game",
            "urlAssetBundle": "",
            "urlConfigAds": "",
            "urlConfigSms": "",
            "urlConfigWebView": ""
          }
        ]

        """;

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so single JSON braces and ${base}
    /// come out as written. The closing quotes set the margin that is stripped, leaving four spaces
    /// to nest the object inside configs. The label is inserted without JSON escaping, so it must
    /// hold no quote or backslash.
    /// </summary>
    private static string Variant(string label, int ratio, int successInterval, int failedInterval, int minRedNumber, int cashOutYuan) =>
        $$"""
            {
              "adOn": true,
              "adConfigs": [
                {
                  "adID": "uparpu",
                  "enableInterstitial": true,
                  "enableReward": true,
                  "enableBanner": true,
                  "enableNative": false,
                  "appID": "packettiles-desktop",
                  "rewardID": "reward-main",
                  "interstitialID": "interstitial-main",
                  "bannerID": "banner-main",
                  "nativeID": "",
                  "appKey": "packettiles-desktop-key",
                  "testDevices": "",
                  "extraInfo": "",
                  "debug": false,
                  "loadTimeout": 10
                }
              ],
              "userLabel": "{{label}}",
              "labelRatio": {{ratio}},
              "debugOn": false,
              "enableReenterAd": true,
              "adLoadInterval": 30,
              "preloadAdBeforeShow": false,
              "preloadAdAfterClose": true,
              "preloadAdBeforeCheck": false,
              "showAdBeforePlayLevel": 100,
              "enableTip": false,
              "adUseTipControl": true,
              "tipURL": "",
              "tipApiURL": "",
              "tipChannel": "",
              "tipKey": "",
              "tipPositions": [],
              "adLoadMaxTime": 0,
              "tipCondition": "",
              "checkUpdate": false,
              "updateUrl": "",
              "enableSplash": true,
              "splashAdID": "splash-main",
              "interstitialIntervalLevel": 2,
              "OpenPassLevelRed": true,
              "successRedPacketInterval": {{successInterval}},
              "failedRedPacketInterval": {{failedInterval}},
              "minCanShowRedNumber": {{minRedNumber}},
              "minSwipeDist": 20,
              "itemAppearTime": 0.3,
              "minSwipSpeed": 90,
              "oneStepSpeed": 0.174,
              "twoStepSpeed": 0.174,
              "threeStepSpeed": 0.174,
              "mergeChangeSizeWaitDownTime": 0.03,
              "mergeChangeSizeDownTime": 0.1,
              "openCashRed": true,
              "rateUsByPlayCount": 2,
              "rateUsByRedCount": 2,
              "Urls": [ { "urls": ["${base}/reward"] } ],
              "getCashLimit": {{cashOutYuan}},
              "reenterAdMinSeconds": 30
            }
        """;
}
