using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>One cell of the board; during a move it may hold a tile and the equal tile arriving to merge with it.</summary>
public sealed class blockBgItem : Component
{
    public int index;
    public int col;
    public int row;
    public List<tileBlockItem> currentTile = new();

    public bool canMerge => currentTile.Count < 2;

    public bool isEmpty() => currentTile.Count == 0;

    /// <summary>Puts the tile on this cell's place; the tile's old cell keeps it in its list until the next move clears it.</summary>
    public void setTile(tileBlockItem til)
    {
        til.col = col;
        til.row = row;
        til.index = index;
        currentTile.Add(til);
    }

    /// <summary>The arriving tile doubles and survives; the tile that was here goes.</summary>
    public void Merge()
    {
        var gm = GameManager.Instance!;
        var config = ConfigManager<GameConfig>.Instance.GetConfig();
        var stayed = currentTile[0];
        var arrived = currentTile[1];

        arrived.transform.DOKill();
        arrived.Number = 2 * arrived.number;
        var d = gm.ChangeSpeed(arrived.moveStep) - config.mergeChangeSizeWaitDownTime;
        // a configuration with a step faster than the wait would give a negative duration
        var slide = MathF.Max(d, 0f);
        arrived.transform.DOLocalMove(transform.localPosition, slide);
        arrived.transform.DOScale(1.2f, slide);
        arrived.transform.DOScale(1f, config.mergeChangeSizeDownTime)
            .SetDelay(MathF.Max(d, config.mergeChangeSizeWaitDownTime))
            .SetEase(Ease.InCubic);

        // a made-up save may bring the score near the top of its range: it stops there instead of turning negative
        ScoreTracker.Instance.Score = (int)Math.Min((long)ScoreTracker.Instance.Score + arrived.number, int.MaxValue);
        if (config.minCanShowRedNumber <= arrived.number) RedPacketManager.Instance.CheckRedPacket();

        gm.allTile.Remove(stayed);
        Destroy(stayed.gameObject, slide * 0.25f);
        currentTile = new List<tileBlockItem> { arrived };
    }
}
