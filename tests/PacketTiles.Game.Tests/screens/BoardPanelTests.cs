using PacketTiles.Game.Board;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Screens;

/// <summary>
/// The red-packet layer draws above the board: it is away while a board panel is up, and on every way out it is
/// back as it was, shown once red packets have started and hidden before.
/// </summary>
public class BoardPanelTests
{
    [Theory]
    [InlineData("MainPanel/BtnPause", "PausePanel/BtnResume", true)]
    [InlineData("MainPanel/BtnPause", "Esc", true)]
    [InlineData("MainPanel/BtnPause", "PausePanel/BtnRestart", true)]
    [InlineData("MainPanel/BtnPause", "PausePanel/BtnHome", true)]
    [InlineData("MainPanel/BtnSetting", "SettingPanel/BtnBack", true)]
    [InlineData("MainPanel/BtnSetting", "Esc", true)]
    [InlineData("game over", "GameOverPanel/BtnRestart", true)]
    [InlineData("game over", "GameOverPanel/BtnHome", true)]
    [InlineData("MainPanel/BtnPause", "PausePanel/BtnResume", false)]
    [InlineData("MainPanel/BtnPause", "PausePanel/BtnHome", false)]
    [InlineData("game over", "GameOverPanel/BtnHome", false)]
    public async Task A_board_panel_hides_the_red_packet_layer_until_it_is_left(string opening, string wayOut, bool started)
    {
        await using var server = await HttpLoopbackServer.StartAsync();
        using var game = BoardSession.Start(board: "5,2", score: 10);
        var layer = RedPacketManager.Instance.RedEnvelope;
        if (started)
        {
            // as the start-up wiring starts them
            RedPacketManager.Instance.Init([server.Url(RewardRoutes.Group)], TileStyleHolder.Instance, 50f, 30f, 30);
            RedPacketManager.Instance.Show();
        }
        game.Settle();

        if (opening == "game over") game.Game.GameOver();
        else game.Click(opening);
        game.App.Step();
        var hidden = !layer.activeSelf;
        if (wayOut == "Esc") game.Press(Key.Escape);
        else game.Click(wayOut);
        game.Settle();

        Assert.True(hidden);
        Assert.All(new[] { "PausePanel", "SettingPanel", "GameOverPanel" }, panel => Assert.False(game.At(panel).activeSelf));
        Assert.Equal(started, layer.activeSelf);
    }
}
