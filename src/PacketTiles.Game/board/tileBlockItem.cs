using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>
/// One numbered tile. Tiles stand under BlocksFather, which the layout lays over tileBgFather exactly,
/// so a tile at rest has the very local position of its cell.
/// </summary>
public sealed class tileBlockItem : Component
{
    static readonly Color DarkDigits = new(119 / 255f, 110 / 255f, 101 / 255f);

    public Text numberText = null!;
    public int number;
    public int index;
    public int col;
    public int row;
    public int moveStep;
    public Image TileImage = null!;
    public bool merge;

    public int Number
    {
        get => number;
        set
        {
            number = value;
            ApplyStyle(value);
        }
    }

    /// <summary>Starts the slide to the planned cell; true when the tile changes place.</summary>
    public bool MoveTo()
    {
        var gm = GameManager.Instance!;
        var cell = gm.allTileBgList[index];
        var target = cell.transform.localPosition;
        if ((transform.localPosition - target).LengthSquared() < 1e-10f) return false;
        var d = gm.ChangeSpeed(moveStep);
        // a merging tile's slide is started by the cell's Merge
        if (merge) return true;
        transform.DOLocalMove(target, d);
        return true;
    }

    /// <summary>Shows the look of a value. A power of two past the last look keeps that look but shows its own number.</summary>
    public void ApplyStyle(int num)
    {
        var look = TileStyleHolder.LookIndexOf(num);
        if (look is < 0 or > TileStyleHolder.LastLook) Log.Error("Check the numbers that you pass to ApplyStyle!");
        if (look < 0) return;
        ApplyStyleFromHolder(Math.Min(look, TileStyleHolder.LastLook));
    }

    public void ApplyStyleFromHolder(int index)
    {
        var style = TileStyleHolder.Instance.TileStyles[index];
        TileImage.color = style.TileColor;
        numberText.text = number.ToString();
        numberText.color = number <= 4 ? DarkDigits : Color.white;
    }
}
