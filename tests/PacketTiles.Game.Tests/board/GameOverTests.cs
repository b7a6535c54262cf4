/*
 * Plays games to their end on the headless backend and checks what counts as the end, what the
 * player is shown and what is saved. The tests restore a prepared board through
 * BoardSession.Start, make the deciding move or call GameOver directly, and let the animations
 * settle before reading panels and preferences. A non-zero score goes with each board, because a
 * saved board without one is replaced by a new game.
 */
using PacketTiles.Game.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

public class GameOverTests
{
    // moving Left fills the last cell (bottom right) with a 2 or a 4, and then no two neighbours are equal
    const string LastMove = "0,2|1,4|2,2|3,4|4,4|5,2|6,4|7,2|8,2|9,4|10,2|11,64|13,8|14,16|15,32";

    // a full board without equal neighbours whose repeated values stand at least three steps apart,
    // so copying any cell's value onto a neighbour makes exactly one equal pair
    static readonly int[] NoPair = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 16, 2, 4, 8];

    /// <summary>
    /// Lists the 24 pairs of touching cells, 12 side by side and 12 one above the other, the lower
    /// index first: (0, 1) from the first loops, (0, 4) from the second.
    /// </summary>
    public static TheoryData<int, int> NeighbourPairs()
    {
        var pairs = new TheoryData<int, int>();
        for (var row = 0; row < 4; row++)
            for (var col = 0; col + 1 < 4; col++)
                pairs.Add(row * 4 + col, row * 4 + col + 1);
        for (var col = 0; col < 4; col++)
            for (var row = 0; row + 1 < 4; row++)
                pairs.Add(row * 4 + col, (row + 1) * 4 + col);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(NeighbourPairs))]
    public void A_full_board_has_a_move_left_exactly_when_some_neighbours_are_equal(int cell, int neighbour)
    {
        using var game = BoardSession.Start(board: string.Join("|", NoPair.Select((n, i) => i + "," + n)), score: 10);
        Assert.False(game.Game.CanMove());

        // Only this tile's value changes, so the board stays full and the one equal pair decides
        // the answer. For cells 0 and 1 the 4 becomes a 2 beside the 2.
        game.Game.GetItemByIndex(neighbour)!.Number = NoPair[cell];

        Assert.True(game.Game.CanMove());
    }

    [Theory]
    [InlineData(500, 800, "cn", "分数")]
    [InlineData(800, 800, "cn", "新纪录")]
    [InlineData(900, 800, "cn", "新纪录")]
    [InlineData(500, 800, "en", "Score")]
    [InlineData(900, 800, "en", "New Record")]
    public void The_move_that_leaves_no_move_ends_the_game_then_saves_it_with_score_zero(int score, int best, string language, string caption)
    {
        using var game = BoardSession.Start(board: LastMove, score: score, best: best, language: language);

        // Only the bottom row slides, 8, 16 and 32 going to cells 12 to 14. Nothing merges, so the
        // final score is the one given at the start; 800 against a best of 800 already counts as a
        // record.
        game.Game.Move(MoveDirection.Left);
        game.Settle();

        Assert.Equal(GameState.GameOver, game.Game.State);
        Assert.True(game.At("GameOverPanel").activeSelf);
        Assert.Equal(score.ToString(), game.At<Text>("GameOverPanel/GameOverScoreText").text);
        Assert.Equal(caption, game.At<Text>("GameOverPanel/GameOverScoreDesText").text);
        Assert.Equal(1, game.Played("GameOver"));
        Assert.Equal(16, PlayerPrefs.GetString(GameManager.saveFlag).Split('|').Length);
        // The full board is saved with score zero, and that pairing makes the next start a new
        // game.
        Assert.Equal(0, PlayerPrefs.GetInt("score"));
        Assert.Equal("0", game.At<Text>("MainPanel/ScoreBox/ScoreText").text);
    }

    [Fact]
    public void Keys_do_nothing_after_the_game_is_over_and_the_next_start_is_a_new_game()
    {
        using var game = BoardSession.Start(board: LastMove, score: 40);
        game.Game.Move(MoveDirection.Left);
        game.Settle();
        var board = game.Tiles;

        game.Press(Key.Right);
        game.Settle();
        Assert.Equal(board, game.Tiles);

        game.Click("GameOverPanel/BtnHome");
        game.Settle();
        Assert.Equal(GameState.Playing, game.Game.State);
        Assert.Equal(2, game.Game.allTile.Count);
        Assert.False(game.At("GameOverPanel").activeSelf);
        Assert.True(game.Logged("重开", LogLevel.Info));
    }

    [Fact]
    public void The_star_fills_over_one_and_a_half_seconds_of_real_time_whatever_the_game_clock()
    {
        using var game = BoardSession.Start(board: "0,2", score: 10);
        var star = game.At<Image>("GameOverPanel/Star");
        Time.timeScale = 0f;
        try
        {
            game.Game.GameOver();
            Assert.Equal(0f, star.fillAmount);
            // 45 frames of 1/60 s are 0.75 s, half of the fill. After 87 frames it must still be
            // short of full, and after 92 it has passed the 90 that make 1.5 s.
            game.App.Step(45);
            Assert.Equal(0.5f, star.fillAmount, 0.001f);
            game.App.Step(42);
            Assert.True(star.fillAmount < 1f);
            game.App.Step(5);
            Assert.Equal(1f, star.fillAmount);
        }
        finally
        {
            // The time scale is static, so a zero left behind would freeze the game clock of later
            // tests.
            Time.timeScale = 1f;
        }
    }
}
