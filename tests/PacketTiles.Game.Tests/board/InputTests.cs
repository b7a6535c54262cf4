using System.Numerics;
using PacketTiles.Game.Board;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

/// <summary>One tile on row 1, column 1 (cell 5): where it ends tells which move the input made.</summary>
public class InputTests
{
    /// <summary>
    /// Column and row both have free cells on either side, so each direction leads to a different
    /// cell: 4, 7, 1 or 13.
    /// </summary>
    const string OneTile = "5,2";
    /// <summary>
    /// The middle of the default 540x960 window, in top-left pixels.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    [Theory]
    [InlineData(new[] { Key.Right }, 7)]
    [InlineData(new[] { Key.Left }, 4)]
    [InlineData(new[] { Key.Up }, 1)]
    [InlineData(new[] { Key.Down }, 13)]
    [InlineData(new[] { Key.Up, Key.Right }, 7)]
    [InlineData(new[] { Key.Down, Key.Left }, 4)]
    public void An_arrow_key_moves_the_tiles_and_right_left_up_down_is_the_order_within_a_frame(Key[] keys, int cell)
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);

        game.Press(keys);

        // Read straight after the key's frame, before the slide has ended. With Up and Right
        // together, Right is tried first and its move shuts out Up, hence cell 7 and not 3.
        Assert.Equal(cell, game.Game.allTile[0].index);
        game.Settle();
        Assert.Equal(2, game.Game.allTile.Count);
    }

    [Fact]
    public void A_board_at_rest_presents_nothing_and_a_key_pressed_then_shows_within_two_frames()
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);
        game.Settle();
        var presented = game.Backend.FramesPresented;
        // two seconds of 1/60 s frames: only the refresh once a second reaches the screen
        game.App.Step(120);
        // Settling first matters: a slide or spawn still running would present frames of its own
        // and spoil the count.
        Assert.Equal(presented + 2, game.Backend.FramesPresented);
        presented = game.Backend.FramesPresented;

        game.Backend.PressKey(Key.Right);
        game.App.Step(2);

        Assert.True(game.Backend.FramesPresented > presented, "the move should be on the screen");
        Assert.Equal(7, game.Game.allTile[0].index);
    }

    [Fact]
    public void A_key_pressed_while_a_move_is_animated_is_ignored_not_queued()
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);
        var tile = game.Game.allTile[0];

        game.Press(Key.Right);
        game.Press(Key.Left);
        game.Settle();

        // A queued Left would have carried the tile away from cell 7 once the slide ended, so
        // index, position and tile count are all read after settling.
        Assert.Equal(7, tile.index);
        Assert.Equal(game.Game.allTileBgList[7].transform.localPosition, tile.transform.localPosition);
        Assert.Equal(2, game.Game.allTile.Count);
    }

    // top-left pixels: a negative y drags up the screen
    [Theory]
    [InlineData(20, 0, 0.1f, 0f, 5)]
    [InlineData(30, 0, 0.2f, 0f, 7)]
    [InlineData(30, 0, 0.5f, 0f, 5)]
    [InlineData(-30, 0, 0.2f, 0f, 4)]
    [InlineData(0, -30, 0.2f, 0f, 1)]
    [InlineData(0, 30, 0.2f, 0f, 13)]
    [InlineData(30, -30, 0.2f, 0f, 1)]
    [InlineData(-30, 30, 0.2f, 0f, 13)]
    [InlineData(200, 0, 0.1f, 1.5f, 5)]
    public void A_swipe_moves_only_when_long_and_fast_enough_within_its_time(int dx, int dy, float seconds, float hold, int cell)
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);

        // Length and speed both count: 20 pixels in 0.1 s is fast but too short, 30 in 0.2 s (150
        // a second) moves, 30 in 0.5 s (60 a second) is too slow. An exact diagonal goes to the
        // vertical direction, and a long hold before the drag uses up the touch's time.
        game.Drag(Centre, new Vector2(dx, dy), seconds, hold);

        Assert.Contains(cell, game.Tiles.Keys);
        // One tile after settling means no move, since a move that changes the board adds a second
        // tile.
        Assert.Equal(cell == 5 ? 1 : 2, AfterSettle(game));
    }

    // a week of play in one long frame: the swipe's speed is still judged on its own fraction of a second
    [Theory]
    [InlineData(0f, 0.2f, 7)]
    [InlineData(0f, 0.5f, 5)]
    [InlineData(604_800f, 0.2f, 7)]
    [InlineData(604_800f, 0.5f, 5)]
    public void A_swipe_late_in_a_long_session_is_judged_as_in_the_first_minute(float sessionSoFar, float seconds, int cell)
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);
        // 604,800 seconds are seven days. A float of that size steps in sixteenths of a second,
        // coarser than a 1/60 s frame, so times taken from a float total could not tell 0.2 s from
        // 0.5 s reliably.
        game.Backend.FrameLength = sessionSoFar;
        game.App.Step();
        // Back to the normal frame before the drag, because Drag counts its seconds in frames of
        // 1/60 s.
        game.Backend.FrameLength = HeadlessBackend.FrameSeconds;

        game.Drag(Centre, new Vector2(30, 0), seconds);

        Assert.Contains(cell, game.Tiles.Keys);
        Assert.Equal(cell == 5 ? 1 : 2, AfterSettle(game));
    }

    // press, drag and release all between two frames, as a quick hand on a touchpad does
    [Theory]
    [InlineData(60, 7)]
    [InlineData(-60, 4)]
    [InlineData(15, 5)]
    public void A_flick_shorter_than_a_frame_is_one_swipe_when_long_enough(int dx, int cell)
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);

        // The events are queued with no step between them, so the swipe has to be found from the
        // events themselves and not from the pointer's place at each frame.
        game.Backend.AddPointerEvent(Centre, true);
        game.Backend.AddPointerEvent(Centre + new Vector2(dx / 2, 0), true);
        game.Backend.AddPointerEvent(Centre + new Vector2(dx, 0), true);
        game.Backend.AddPointerEvent(Centre + new Vector2(dx, 0), false);
        game.App.Step(3);

        Assert.Contains(cell, game.Tiles.Keys);
    }

    [Theory]
    [InlineData("5,2")]
    [InlineData("7,2")]
    public void A_touch_makes_one_move_at_most_even_when_its_swipe_moves_nothing(string board)
    {
        using var game = BoardSession.Start(board: board, score: 10);
        var tile = game.Game.allTile[0];

        // The finger stays down, so the next Drag sends no new press and goes on from where this
        // one stopped. On the board "7,2" the tile already stands at the right edge, and the swipe
        // still spends the touch.
        game.Drag(Centre, new Vector2(60, 0), 0.2f, lift: false);
        game.Drag(Centre, new Vector2(0, 120), 0.5f);
        game.Settle();
        Assert.Equal(7, tile.index);

        // a new touch moves again: down, to the bottom row or onto the tile that stands there
        game.Drag(Centre, new Vector2(0, 120), 0.2f);
        Assert.Contains(tile.index, new[] { 11, 15 });
    }

    // each opened as a player meets it, the form with a field focused after typing; below every panel but the form's
    // field a board button holds the focus: the one whose click opened the panel, or the pause button
    [Theory]
    [InlineData("PausePanel", true)]
    [InlineData("SettingPanel", true)]
    [InlineData("GameOverPanel", false)]
    [InlineData("RedCanvas/RedPacket/fillInfo", true)]
    [InlineData("RedCanvas/RedPacket/fillInfo/Card/nameInput", true)]
    public void Nothing_below_a_capturing_panel_gets_a_key_a_swipe_a_click_or_the_focused_buttons_enter(string layer, bool escCloses)
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);
        var panel = Open(game, layer);
        var buttonSounds = game.Played("button");

        // first, as a press anywhere takes the focus away
        game.Press(Key.Enter);
        game.Press(Key.Right);
        // beside the panels' cards, so the swipe cannot be a click on one of their buttons
        game.Drag(new Vector2(40, 480), new Vector2(120, 0), 0.2f);
        game.Click("MainPanel/BtnPause");
        var pauseOpened = game.At("PausePanel").activeSelf && layer != "PausePanel";
        // every board button sounds when it is clicked
        var boardButtonsClicked = game.Played("button") - buttonSounds;
        game.Press(Key.Escape);
        game.Settle();

        Assert.Equal([5], game.Tiles.Keys);
        Assert.False(pauseOpened);
        Assert.Equal(0, boardButtonsClicked);
        Assert.Equal(!escCloses, panel.activeSelf);
        Assert.False(game.At("PausePanel").activeSelf);
        if (!escCloses) return;
        game.Press(Key.Right);
        Assert.Contains(7, game.Tiles.Keys);
    }

    [Theory]
    [InlineData("MainPanel/BtnPause", "PausePanel/BtnResume")]
    [InlineData("MainPanel/BtnSetting", "SettingPanel/BtnBack")]
    public void After_a_panel_is_closed_by_its_button_the_keys_move_the_tiles_again(string open, string close)
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);

        game.Click(open);
        game.Click(close);
        game.Press(Key.Right);

        Assert.Contains(7, game.Tiles.Keys);
    }

    [Fact]
    public void A_focused_field_keeps_the_text_typed_and_the_arrow_keys_it_uses()
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);
        Open(game, "RedCanvas/RedPacket/fillInfo/Card/nameInput");

        // The caret stands after "张三"; Left puts it between the two characters, where "李" is then
        // inserted. The same key would have taken the tile to cell 4.
        game.Press(Key.Left);
        game.Backend.Type("李");
        game.App.Step();
        game.Settle();

        Assert.Equal("张李三", game.At<InputField>("RedCanvas/RedPacket/fillInfo/Card/nameInput").text);
        Assert.Equal([5], game.Tiles.Keys);
    }

    // the panel that should hold the input, shown and drawn once
    static GameObject Open(BoardSession game, string layer)
    {
        switch (layer)
        {
            case "PausePanel": game.Click("MainPanel/BtnPause"); break;
            case "SettingPanel": game.Click("MainPanel/BtnSetting"); break;
            case "GameOverPanel":
                game.At<Button>("MainPanel/BtnPause").Select();
                game.At(layer).SetActive(true);
                break;
            default:
                game.At<Button>("MainPanel/BtnPause").Select();
                RedPacketManager.Instance.Show();
                RedPacketManager.Instance.ShowFillInfo();
                game.Settle();
                break;
        }
        game.App.Step();
        if (!layer.EndsWith("Input", StringComparison.Ordinal)) return game.At(layer);
        game.Click(layer);
        game.Backend.Type("张三");
        game.App.Step();
        return game.At("RedCanvas/RedPacket/fillInfo");
    }

    [Fact]
    public void A_touch_that_began_during_a_move_cannot_move_after_it()
    {
        using var game = BoardSession.Start(board: OneTile, score: 10);

        game.Press(Key.Right);
        // The press falls inside the slide begun by Right, and 5 pixels are too few for a swipe.
        // The second Drag continues this touch; its 120 pixels in 0.2 s would move the tiles if
        // the touch were a new one.
        game.Drag(Centre, new Vector2(0, 5), 0.05f, lift: false);
        game.Settle();
        var before = game.Tiles;
        game.Drag(Centre, new Vector2(-120, 0), 0.2f);

        Assert.Equal(before, game.Tiles);
    }

    static int AfterSettle(BoardSession game)
    {
        game.Settle();
        return game.Game.allTile.Count;
    }
}
