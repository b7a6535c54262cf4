/*
 * Drives a real board session to check how a tile's number sets its colours and text, how a
 * screen's shape decides the tablet layout, and where the red packet icons stand. The tile cases
 * assign Number and then read the image, the text and the log. Each session is disposed at the end
 * of its test.
 */
using System.Numerics;
using PacketTiles.Game.Board;
using PacketTiles.Game.Screens;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

public class TileLookTests
{
    static readonly Color DarkDigits = Color.FromBytes(119, 110, 101);
    const string LookError = "Check the numbers that you pass to ApplyStyle!";

    /// <summary>
    /// Looks follow the powers of two: 2 is look 0, 8 is look 2 and 4096 is look 11. For 8192 the
    /// last look stays and the text still changes, while 6 changes neither look nor text; both log
    /// the error and keep the new number.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "2", true, false)]
    [InlineData(4, 1, "4", true, false)]
    [InlineData(8, 2, "8", false, false)]
    [InlineData(4096, 11, "4096", false, false)]
    [InlineData(8192, 11, "8192", false, true)]
    [InlineData(6, 0, "2", true, true)]
    public void A_value_shows_its_look_and_a_value_without_one_is_an_error(int value, int look, string shown, bool dark, bool error)
    {
        using var game = BoardSession.Start(board: "0,2", score: 10);
        var tile = game.Game.allTile[0];

        tile.Number = value;

        Assert.Equal(value, tile.number);
        Assert.Equal(Theme.TileColors[look], tile.TileImage.color);
        Assert.Equal(shown, tile.numberText.text);
        Assert.Equal(dark ? DarkDigits : Color.white, tile.numberText.color);
        Assert.Equal(error, game.Logged(LookError, LogLevel.Error));
    }

    /// <summary>
    /// The limit itself counts as a tablet: 1400 / 1000 is exactly 1.4, while 1920 / 1080 is about
    /// 1.78.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(1000, 1400, true)]
    [InlineData(1080, 1920, false)]
    public void A_screen_up_to_1_4_times_as_tall_as_wide_is_a_tablet(int width, int height, bool pad) =>
        Assert.Equal(pad, TileStyleHolder.IsPad(new Vector2(width, height)));

    [Fact]
    public void The_red_packet_icons_stand_on_the_board_anchor_at_seven_tenths()
    {
        using var game = BoardSession.Start();
        game.Settle();
        var anchor = game.At("MainPanel/GameFieldParent/RedPacketAnchor").transform;

        foreach (var name in new[] { "GetAD", "GetCash" })
        {
            var icon = game.App.World.Find("RedCanvas/RedPacket/Parent/" + name)!.transform;
            Assert.Equal(anchor.position, icon.position);
            Assert.Equal(new Vector3(0.7f), icon.localScale);
        }
    }
}
