using System.Numerics;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>The board: cell set-up, index arithmetic, tile look-up, empty cells and the making of tiles.</summary>
public sealed partial class GameManager
{
    /// <summary>Numbers the cells in the layout's child order, row by row from the top.</summary>
    public void StartInit()
    {
        foreach (var child in tileBgFather.children) allTileBgList.Add(child.gameObject.GetComponent<blockBgItem>()!);
        for (var i = 0; i < allTileBgList.Count; i++)
        {
            allTileBgList[i].index = i;
            allTileBgList[i].row = i / maxCol;
            allTileBgList[i].col = i % maxCol;
        }
        UpdateEmptyTile();
    }

    public int GetRowByIndex(int index) => index / maxCol;

    public int GetColByIndex(int index) => index % maxCol;

    public int GetIndexByRC(int row, int col) => col + row * maxCol;

    // a loop, not List.Find: the predicate's closure would be allocated for every cell a move looks at
    public tileBlockItem? GetItemByIndex(int index)
    {
        foreach (var tile in allTile)
            if (tile.index == index) return tile;
        return null;
    }

    public tileBlockItem? GetItemByRC(int row, int col) => GetItemByIndex(GetIndexByRC(row, col));

    public void UpdateEmptyTile()
    {
        emptyTileBgList.Clear();
        foreach (var cell in allTileBgList)
            if (cell.isEmpty()) emptyTileBgList.Add(cell);
    }

    /// <summary>Asks for one random new tile; without <paramref name="needCreate"/> it only returns the game to playing.</summary>
    public void CreateItem(bool needCreate, bool needRandomDelayTime)
    {
        if (!needCreate)
        {
            State = GameState.Playing;
            return;
        }
        if (emptyTileBgList.Count == 0) return;
        var delay = needRandomDelayTime ? GameRandom.Range(0f, Config.twoStepSpeed) : 0f;
        After(delay, SpawnRandomTile);
    }

    /// <summary>Makes a tile of a given value (y) on a given cell (x), as a saved board is restored.</summary>
    public void CreatItem(Vector2 indexAdnNumber)
    {
        if (emptyTileBgList.Count == 0) return;
        var tile = MakeTile(allTileBgList[(int)indexAdnNumber.X]);
        tile.Number = (int)indexAdnNumber.Y;
        UpdateEmptyTile();
    }

    void SpawnRandomTile()
    {
        // a spawn asked for earlier may have taken the last empty cell during this one's delay
        if (emptyTileBgList.Count == 0) return;
        var cell = emptyTileBgList[GameRandom.Range(0, emptyTileBgList.Count)];
        var tile = MakeTile(cell);
        tile.Number = GameRandom.Range(0, 10) == 0 ? 4 : 2;
        UpdateEmptyTile();
    }

    // the tile lands on the cell at scale 0 and grows in
    tileBlockItem MakeTile(blockBgItem cell)
    {
        var tile = Instantiate(item, BlocksFather).GetComponent<tileBlockItem>()!;
        cell.setTile(tile);
        allTile.Add(tile);
        tile.transform.localPosition = cell.transform.localPosition;
        tile.transform.localScale = Vector3.Zero;
        tile.transform.DOScale(1f, Config.itemAppearTime);
        return tile;
    }

    // timed steps run as a tween of the controller's own object to where it already is, so they die with the screen
    void After(float seconds, Action step) =>
        transform.DOMove(transform.position, seconds).OnComplete(step);
}
