using System.Text.Json.Nodes;
using PacketTiles.Server.Documents;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The server's own first variant for a cash-out amount, without ads, as the file of its data folder: every can-show
/// answer is false and no splash or video stands between the player and a packet.
/// </summary>
static class ServedWithoutAds
{
    public static void Write(string serverDir, int cashOutYuan)
    {
        var group = JsonNode.Parse(DefaultDocuments.GameConfigGroup(cashOutYuan))!;
        var variant = group["configs"]![0]!.DeepClone();
        variant["adConfigs"] = new JsonArray();
        variant["enableSplash"] = false;
        variant["enableReenterAd"] = false;
        variant["labelRatio"] = 100;
        group["configs"] = new JsonArray(variant);
        Directory.CreateDirectory(serverDir);
        File.WriteAllText(Path.Combine(serverDir, DocumentStore.GameConfig), group.ToJsonString());
    }
}
