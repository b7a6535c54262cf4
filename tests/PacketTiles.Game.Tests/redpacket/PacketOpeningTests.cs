using PacketTiles.Game.Board;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>The open button through the tile-style holder: free up to half a yuan, else after a rewarded video.</summary>
public class PacketOpeningTests
{
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.51f, false)]
    public async Task Opening_costs_a_video_only_above_half_a_yuan_the_packet_says_so_exactly_then_and_without_one_the_tip_shows(
        float balance, bool opens)
    {
        await using var server = await HttpLoopbackServer.StartAsync();
        using var game = BoardSession.Start();
        var red = RedPacketManager.Instance;
        red.Init([server.Url(RewardRoutes.Group)], TileStyleHolder.Instance, 50f, 30f, 30);
        red.SetPlayerMoney(balance);
        red.Show();
        red.isHaveRedCash = true;
        red.ShowWaitOpen();
        game.Settle();
        Assert.Equal(!opens, game.At("RedCanvas/RedPacket/waitOpen/Envelope/VideoMark").activeInHierarchy);
        Assert.Equal(!opens, game.At("RedCanvas/RedPacket/Parent/GetAD/VideoMark").activeInHierarchy);

        game.Click("RedCanvas/RedPacket/waitOpen/Envelope/waitOpenClickButton");
        // read at once: the tip lasts 1.6 s, and waiting for the replies may take longer than that
        var tipShown = TipsManager.Instance!.playering;
        game.Settle();
        WaitForReplies(game);

        Assert.Equal(opens, server.Received.Any(r => r.Path == RewardRoutes.Group + "/" + RewardRoutes.Cash));
        Assert.Equal(!opens, tipShown);
    }

    // the server has seen every request once its reply (a 204) has come back
    static void WaitForReplies(BoardSession game)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (game.App.Run.Requests.Count > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            game.App.Step();
        }
        Assert.Equal(0, game.App.Run.Requests.Count);
    }
}
