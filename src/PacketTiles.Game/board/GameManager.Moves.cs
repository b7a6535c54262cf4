using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>A move: the plan of every slide and merge, the animation, and the settle step that ends it.</summary>
public sealed partial class GameManager
{
    public void Move(MoveDirection md)
    {
        foreach (var cell in allTileBgList) cell.currentTile.Clear();
        SortForMove(md);
        foreach (var tile in allTile) Plan(tile, md);

        var needCreat = false;
        State = GameState.WaitingForMoveToEnd;
        foreach (var tile in allTile)
            if (tile.MoveTo()) needCreat = true;
        canContinueSwipe = false;
        if (needCreat) Audio?.PlaySfx("Move-Success", true);

        foreach (var cell in allTileBgList)
            if (cell.currentTile.Count > 1) cell.Merge();

        if (needCreat) UpdateEmptyTile();
        CreateItem(needCreat, true);
        if (needCreat) After(Config.threeStepSpeed, Settle);
        else State = GameState.Playing;
    }

    /// <summary>The seconds of a slide over <paramref name="step"/> cells.</summary>
    public float ChangeSpeed(int step) => step switch
    {
        1 => Config.oneStepSpeed,
        2 => Config.twoStepSpeed,
        3 => Config.threeStepSpeed,
        _ => 0f,
    };

    /// <summary>Whether some move can still change the board.</summary>
    public bool CanMove()
    {
        Log.Warning("空位置剩余" + emptyTileBgList.Count);
        if (emptyTileBgList.Count > 0) return true;
        for (var row = 0; row < maxRow; row++)
            for (var col = 0; col + 1 < maxCol; col++)
                if (Merges(GetItemByRC(row, col)!.number, GetItemByRC(row, col + 1)!.number)) return true;
        for (var col = 0; col < maxCol; col++)
            for (var row = 0; row + 1 < maxRow; row++)
                if (Merges(GetItemByRC(row, col)!.number, GetItemByRC(row + 1, col)!.number)) return true;
        return false;
    }

    // equal tiles merge, unless their double is past the largest whole number a tile holds: that is no merge
    static bool Merges(int a, int b) => a == b && a <= int.MaxValue / 2;

    // tiles nearest the edge they walk toward are planned first, so pairs form from the edge inward
    void SortForMove(MoveDirection md)
    {
        Comparison<tileBlockItem> order = md switch
        {
            MoveDirection.Left => (a, b) => a.col.CompareTo(b.col),
            MoveDirection.Right => (a, b) => b.col.CompareTo(a.col),
            MoveDirection.Up => (a, b) => a.row.CompareTo(b.row),
            _ => (a, b) => b.row.CompareTo(a.row),
        };
        allTile.Sort(order);
    }

    // judged against the tiles already planned in this move only: every cell was emptied first
    void Plan(tileBlockItem tile, MoveDirection md)
    {
        var (rowStep, colStep) = md switch
        {
            MoveDirection.Left => (0, -1),
            MoveDirection.Right => (0, 1),
            MoveDirection.Up => (-1, 0),
            _ => (1, 0),
        };
        var (fromRow, fromCol) = (tile.row, tile.col);
        var target = allTileBgList[GetIndexByRC(fromRow, fromCol)];
        for (int row = fromRow + rowStep, col = fromCol + colStep;
             row >= 0 && row < maxRow && col >= 0 && col < maxCol;
             row += rowStep, col += colStep)
        {
            var cell = allTileBgList[GetIndexByRC(row, col)];
            if (!cell.isEmpty() && (!Merges(GetItemByIndex(cell.index)!.number, tile.number) || !cell.canMerge)) break;
            target = cell;
        }
        target.setTile(tile);
        tile.moveStep = Math.Abs(target.row - fromRow) + Math.Abs(target.col - fromCol);
        tile.merge = target.currentTile.Count > 1;
    }

    void Settle()
    {
        var over = !CanMove();
        if (over) GameOver();
        Save();
        if (!over) State = GameState.Playing;
    }
}
