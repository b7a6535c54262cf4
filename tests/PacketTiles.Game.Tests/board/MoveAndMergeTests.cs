/*
 * Checks the rules of a move: how a line slides and merges, what it scores, which tile object
 * survives, and when the new tile and the save follow. Move settles indexes, values and score
 * before it returns; the animation, the spawn and the save come later, so tests read the plan at
 * once and the rest after Settle. The helpers at the end turn a line written from the target edge
 * into cells, so one table serves every direction.
 */
using PacketTiles.Game.Board;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

public class MoveAndMergeTests
{
    // a line is written from the edge the tiles walk toward: for Right, "2 2 2 _" is columns 3, 2, 1, 0
    public static readonly TheoryData<string, string, int> Lines = new()
    {
        { "2 2 2 2", "4 4 _ _", 8 },
        { "2 2 4 _", "4 4 _ _", 4 },
        { "2 2 2 _", "4 2 _ _", 4 },
        { "4 _ 2 2", "4 4 _ _", 4 },
        { "2 _ 2 4", "4 4 _ _", 4 },
        { "4 4 8 8", "8 16 _ _", 24 },
        { "8 _ 8 8", "16 8 _ _", 16 },
        { "_ _ _ 2", "2 _ _ _", 0 },
        { "2 _ _ 4", "2 4 _ _", 0 },
    };

    /// <summary>
    /// Crosses the directions with the nine lines, so a rule that holds in one direction only fails
    /// under the name of the other.
    /// </summary>
    public static IEnumerable<object[]> LinesInEveryDirection() =>
        from direction in Enum.GetValues<MoveDirection>()
        from object[] line in Lines
        select new object[] { direction, line[0], line[1], line[2] };

    [Theory]
    [MemberData(nameof(LinesInEveryDirection))]
    public void A_move_slides_and_merges_each_pair_once_from_the_edge_inward(MoveDirection direction, string before, string after, int gained)
    {
        using var game = BoardSession.Start(board: SavedLine(direction, before), score: 10);

        // In "2 2 4 _" the new 4 does not merge with the 4 behind it, and in "2 2 2 _" the pair
        // nearest the edge merges. The gain is the sum of the merged tiles: "4 4 8 8" gives 8 + 16
        // = 24.
        game.Game.Move(direction);

        // the plan is complete when Move returns; the new tile comes later
        Assert.Equal(Line(direction, after), game.Tiles);
        Assert.Equal(10 + gained, ScoreTracker.Instance.score);
    }

    [Fact]
    public void The_arriving_tile_survives_a_merge_and_the_one_that_stood_there_is_removed()
    {
        using var game = BoardSession.Start(board: "8,2|9,2", score: 10);
        var stood = game.Game.GetItemByIndex(8)!;
        var arrived = game.Game.GetItemByIndex(9)!;

        game.Game.Move(MoveDirection.Left);

        // The list changes at once, but the object that stood there is checked for removal only
        // after settling, when the arriving tile has reached it.
        Assert.Contains(arrived, game.Game.allTile);
        Assert.DoesNotContain(stood, game.Game.allTile);
        Assert.Equal((8, 4), (arrived.index, arrived.number));
        game.Settle();
        Assert.False(stood.IsAlive);
        Assert.Equal(Vector(1f), arrived.transform.localScale);
        Assert.Equal(game.Game.allTileBgList[8].transform.localPosition, arrived.transform.localPosition);
    }

    [Fact]
    public void A_move_that_changes_nothing_plays_nothing_spawns_nothing_and_saves_nothing()
    {
        // Each row reads 2, 4, 8, 16, so Left finds no gap and no pair. The columns hold equal
        // tiles, so the game is not over.
        const string full = "0,2|1,4|2,8|3,16|4,2|5,4|6,8|7,16|8,2|9,4|10,8|11,16|12,2|13,4|14,8|15,16";
        using var game = BoardSession.Start(board: full, score: 10);
        game.Settle();

        game.Game.Move(MoveDirection.Left);

        Assert.Equal(GameState.Playing, game.Game.State);
        // The touch counts as spent although nothing moved.
        Assert.False(game.Game.canContinueSwipe);
        game.Settle();
        Assert.Equal(16, game.Game.allTile.Count);
        Assert.Equal(0, game.Played("Move-Success"));
        // A save logs the board it writes, and the board is unchanged, so this is the exact text a
        // save would have logged.
        Assert.False(game.Logged("存档" + full, LogLevel.Warning));
        Assert.Equal(GameState.Playing, game.Game.State);
    }

    [Fact]
    public void A_move_that_changes_the_board_spawns_one_tile_and_ends_with_a_save_of_board_and_score()
    {
        using var game = BoardSession.Start(board: "0,2|1,2", score: 4);

        game.Game.Move(MoveDirection.Left);
        Assert.Equal(GameState.WaitingForMoveToEnd, game.Game.State);
        game.Settle();

        Assert.Equal(GameState.Playing, game.Game.State);
        Assert.Equal(1, game.Played("Move-Success"));
        Assert.Equal(2, game.Game.allTile.Count);
        var saved = PlayerPrefs.GetString(GameManager.saveFlag);
        Assert.StartsWith("0,4|", saved);
        Assert.Equal(SavedBoard.Format(game.Game.allTile), saved);
        Assert.True(game.Logged("存档" + saved, LogLevel.Warning));
        // The starting score of 4 plus the merged 4.
        Assert.Equal(8, PlayerPrefs.GetInt("score"));
    }

    [Fact]
    public void Two_new_tiles_asked_for_with_one_cell_empty_fill_it_once()
    {
        const string allButLast = "0,2|1,4|2,8|3,16|4,4|5,8|6,16|7,32|8,2|9,4|10,8|11,16|12,4|13,8|14,16";
        using var game = BoardSession.Start(board: allButLast, score: 10);
        game.Settle();

        // Both calls come before any frame runs, and only cell 15 is empty. The second must find
        // the cell already taken, or two tiles would share it.
        game.Game.CreateItem(true, false);
        game.Game.CreateItem(true, false);
        game.Settle();

        Assert.Equal(16, game.Game.allTile.Count);
        Assert.Single(game.Game.allTileBgList[15].currentTile);
        Assert.Empty(game.Game.emptyTileBgList);
        Assert.Empty(game.Errors);
    }

    // the spawn draws the cell first (one empty cell: any draw picks it), then the value from 0 to 9, 4 only for 0
    [Theory]
    [InlineData(0.0999, 4)]
    [InlineData(0.1, 2)]
    public void A_new_tile_is_a_4_only_for_the_lowest_tenth_of_draws(double valueDraw, int expected)
    {
        const string allButLast = "0,2|1,4|2,8|3,16|4,4|5,8|6,16|7,32|8,2|9,4|10,8|11,16|12,4|13,8|14,16";
        var random = new ScriptedRandom(new Random(1));
        using var game = BoardSession.Start(board: allButLast, score: 10, random: random);
        // Queued after Start, so that set-up cannot use up the draws. 0.5 picks the cell, then the
        // value draw is scaled to ten: 0.0999 gives 0 and so a 4, 0.1 gives 1 and so a 2.
        random.Choose(0.5, valueDraw);

        game.Game.CreateItem(true, false);
        game.Settle();

        Assert.Equal(expected, game.Tiles[15]);
    }

    /// <summary>The seeded source, except for the draws chosen for what comes next.</summary>
    sealed class ScriptedRandom(Random rest) : Random
    {
        /// <summary>
        /// Used up in the order given, one for each Sample; once it is empty the seeded source
        /// takes over and the run stays repeatable.
        /// </summary>
        readonly Queue<double> _chosen = new();

        public void Choose(params double[] draws)
        {
            foreach (var draw in draws) _chosen.Enqueue(draw);
        }

        // a class derived from Random draws every Next and NextDouble through Sample
        protected override double Sample() => _chosen.TryDequeue(out var draw) ? draw : rest.NextDouble();
    }

    [Fact]
    public void Index_arithmetic_and_the_cells_after_set_up()
    {
        using var game = BoardSession.Start();
        var gm = game.Game;

        // Cells are numbered row by row from the top left, four to a row: 2 * 4 + 3 = 11.
        Assert.Equal(11, gm.GetIndexByRC(2, 3));
        Assert.Equal(2, gm.GetRowByIndex(11));
        Assert.Equal(3, gm.GetColByIndex(11));
        Assert.Equal(Enumerable.Range(0, 16), gm.allTileBgList.Select(c => c.index));
        Assert.All(gm.allTileBgList, c => Assert.Equal((c.index / 4, c.index % 4), (c.row, c.col)));
    }

    static System.Numerics.Vector3 Vector(float v) => new(v);

    /// <summary>
    /// Gives the cell k steps from the edge the tiles walk toward, on the third row or column. For
    /// k = 0, Right gives row 2, column 3, cell 11, and Down gives row 3, column 2, cell 14.
    /// </summary>
    static int Cell(MoveDirection direction, int k)
    {
        const int line = 2;
        var (row, col) = direction switch
        {
            MoveDirection.Left => (line, k),
            MoveDirection.Right => (line, 3 - k),
            MoveDirection.Up => (k, line),
            _ => (3 - k, line),
        };
        return row * 4 + col;
    }

    /// <summary>
    /// Leaves out the "_" cells, as BoardSession.Tiles does, so the two dictionaries compare
    /// directly. "2 2 2 _" for Right becomes 2s on cells 11, 10 and 9.
    /// </summary>
    static Dictionary<int, int> Line(MoveDirection direction, string text)
    {
        var cells = text.Split(' ');
        var tiles = new Dictionary<int, int>();
        for (var k = 0; k < 4; k++)
            if (cells[k] != "_") tiles[Cell(direction, k)] = int.Parse(cells[k]);
        return tiles;
    }

    /// <summary>
    /// Writes the line as a saved board, such as "11,2|10,2|9,2" for Right; the cells need not be
    /// in ascending order.
    /// </summary>
    static string SavedLine(MoveDirection direction, string text) =>
        string.Join("|", Line(direction, text).Select(t => t.Key + "," + t.Value));
}
