/*
 * Covers what the game keeps between starts: the board text, the score and the best score. Start
 * writes the preferences before the game runs, and the tests then check whether the board is
 * restored ("继续" in the log) or a new game begins ("重开"). A board comes back only when its text
 * can be read and its score is above zero; otherwise nothing of it is kept. Other tests cover the
 * limits of tile and score values, and the pause panel's ways back into a game.
 */
using PacketTiles.Game.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

public class SavedGameTests
{
    [Fact]
    public void The_first_start_ever_is_a_new_game_of_two_tiles_with_a_best_score_of_zero()
    {
        using var game = BoardSession.Start();

        Assert.Equal(2, game.Game.allTile.Count);
        Assert.All(game.Game.allTile, t => Assert.Contains(t.number, new[] { 2, 4 }));
        // Checked beside the value, so that the zero has to be stored and not merely read as a
        // default.
        Assert.True(PlayerPrefs.HasKey("HighScore"));
        Assert.Equal(0, PlayerPrefs.GetInt("HighScore"));
        Assert.Equal("0", game.At<Text>("MainPanel/ScoreBox/ScoreText").text);
        Assert.True(game.Logged("重开", LogLevel.Info));
    }

    [Fact]
    public void A_saved_board_with_a_score_comes_back_with_its_score_and_the_music_stopped()
    {
        using var game = BoardSession.Start(board: "0,2|3,4", score: 12);

        Assert.Equal(new Dictionary<int, int> { [0] = 2, [3] = 4 }, game.Tiles);
        Assert.Equal("12", game.At<Text>("MainPanel/ScoreBox/ScoreText").text);
        Assert.True(game.Logged("继续", LogLevel.Info));
        var music = game.Backend.Audio.Events.Where(e => e.Clip == "bg3" || e.Kind == "stop").ToList();
        Assert.Contains(music, e => e is { Kind: "play", Clip: "bg3" });
        // The list holds the plays of bg3 and the stops of whatever clip, in order; a stop at its
        // end means the music started and did not stay on.
        Assert.Equal("stop", music[^1].Kind);
    }

    [Fact]
    public void A_saved_board_without_score_is_replaced_by_a_new_game()
    {
        // Five tiles are saved so that the two of a new game cannot be mistaken for them.
        using var game = BoardSession.Start(board: "0,2|1,2|2,2|3,2|4,2");

        Assert.Equal(2, game.Game.allTile.Count);
        Assert.True(game.Logged("重开", LogLevel.Info));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("0,2|")]
    [InlineData("0")]
    [InlineData("0;2")]
    [InlineData("1,x")]
    [InlineData("16,2")]
    [InlineData("-1,2")]
    [InlineData("0,2|0,4")]
    [InlineData("0,3")]
    [InlineData("0,0")]
    [InlineData("0,2|1,4|99999999999,2")]
    public void A_saved_board_that_cannot_be_restored_is_a_warning_and_a_whole_new_game(string saved)
    {
        using var game = BoardSession.Start(board: saved, score: 50);

        Assert.True(game.Logged("存档无法读取，开始新游戏：" + saved, LogLevel.Warning));
        Assert.Equal(2, game.Game.allTile.Count);
        // 14 empty cells and score 0 instead of 50 show that no readable part was kept. In
        // "0,2|0,4" the first entry is good and the second repeats its cell; 16 is one past the
        // last cell, and 3 is not a power of two.
        Assert.Equal(14, game.Game.emptyTileBgList.Count);
        Assert.Equal(0, ScoreTracker.Instance.score);
        Assert.Equal(GameState.Playing, game.Game.State);
    }

    // 2^30 is the largest tile an int holds: two of them stay two tiles, and the score stops at the top of its range
    [Theory]
    [InlineData("0,1073741824|1,1073741824", 10, "0,1073741824|1,1073741824", 10)]
    [InlineData("2,1073741824|3,1073741824", 10, "0,1073741824|1,1073741824", 10)]
    [InlineData("0,536870912|1,536870912", 10, "0,1073741824", 1073741834)]
    [InlineData("0,2|1,2", int.MaxValue - 1, "0,4", int.MaxValue)]
    public void A_merge_never_overflows_into_a_negative_tile_or_score(string board, int score, string after, int expectedScore)
    {
        using var game = BoardSession.Start(board: board, score: score);

        // Two tiles of 2^30 would make 2^31, one more than an int holds, so they only slide.
        // 536870912 twice gives 1073741824, and with the 10 already there the score is 1073741834.
        // int.MaxValue - 1 plus 4 stops at int.MaxValue.
        game.Press(Key.Left);
        game.Settle();

        Assert.True(SavedBoard.TryParse(after, 16, out var expected));
        // Looks up only the expected cells, because the cell and value of the spawned tile depend
        // on the draws.
        Assert.All(expected, e => Assert.Equal(e.number, game.Tiles[e.index]));
        // a move that changed the board spawned one tile more
        Assert.Equal(expected.Count + (board == after ? 0 : 1), game.Tiles.Count);
        Assert.Equal(expectedScore, ScoreTracker.Instance.score);
        Assert.Equal(GameState.Playing, game.Game.State);
    }

    [Fact]
    public void A_full_board_of_the_largest_tiles_has_no_move_left()
    {
        var full = string.Join("|", Enumerable.Range(0, 16).Select(i => $"{i},1073741824"));
        using var game = BoardSession.Start(board: full, score: 10);

        // Every neighbour is equal here, yet none may merge, so CanMove has to apply the same
        // limit as the move itself.
        Assert.False(game.Game.CanMove());
    }

    [Fact]
    public void A_negative_saved_score_is_a_warning_and_a_new_game()
    {
        // The board text is readable; the score alone causes the new game.
        using var game = BoardSession.Start(board: "0,2|3,4", score: -2147483640);

        Assert.True(game.Logged("存档分数超出范围，开始新游戏：-2147483640", LogLevel.Warning));
        Assert.Equal(2, game.Game.allTile.Count);
        Assert.Equal(0, ScoreTracker.Instance.score);
    }

    [Theory]
    [InlineData("0,2|5,4|15,128", new[] { 0, 5, 15 }, new[] { 2, 4, 128 })]
    [InlineData("7,2048,1", new[] { 7 }, new[] { 2048 })]
    [InlineData("3,8192", new[] { 3 }, new[] { 8192 })]
    public void Saved_board_texts_read_as_cell_and_value_pairs_in_order(string text, int[] cells, int[] values)
    {
        // 16 is the number of cells, so indexes run from 0 to 15. In "7,2048,1" the third number
        // is accepted and dropped.
        Assert.True(SavedBoard.TryParse(text, 16, out var entries));
        Assert.Equal(cells.Zip(values), entries);
    }

    [Fact]
    public void Restart_from_the_pause_panel_starts_at_zero_and_home_brings_the_saved_game_back()
    {
        using var game = BoardSession.Start(board: "0,2|3,4", score: 300);

        game.Click("MainPanel/BtnPause");
        game.Click("PausePanel/BtnHome");
        game.Settle();
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [3] = 4 }, game.Tiles);
        Assert.Equal("300", game.At<Text>("MainPanel/ScoreBox/ScoreText").text);

        game.Click("MainPanel/BtnPause");
        game.Click("PausePanel/BtnRestart");
        game.Settle();
        Assert.Equal(2, game.Game.allTile.Count);
        Assert.Equal("0", game.At<Text>("MainPanel/ScoreBox/ScoreText").text);
        // The new game shows 0, but the stored score is still the old 300, as no move has yet
        // ended with a save.
        Assert.Equal(300, PlayerPrefs.GetInt("score"));
        Assert.Equal(0, PlayerPrefs.GetInt("RestartGame"));
    }

    [Fact]
    public void The_best_score_is_stored_the_moment_the_score_passes_it()
    {
        using var game = BoardSession.Start(board: "0,2", score: 10, best: 2000);

        // Set through the property, which also updates the best score and its label; no move or
        // save is needed.
        ScoreTracker.Instance.Score = 2048;

        Assert.Equal(2048, PlayerPrefs.GetInt("HighScore"));
        Assert.Equal("2048", game.At<Text>("MainPanel/BestBox/HighScoreText").text);
        // A lower score leaves the best where it was.
        ScoreTracker.Instance.Score = 100;
        Assert.Equal(2048, PlayerPrefs.GetInt("HighScore"));
        Assert.Equal("2048", game.At<Text>("MainPanel/BestBox/HighScoreText").text);
    }
}
