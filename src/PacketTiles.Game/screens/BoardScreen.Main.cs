using System.Numerics;
using PacketTiles.Game.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>The main panel: the top buttons, the score boxes, and the board with its cells and tile template.</summary>
public static partial class BoardScreen
{
    static readonly Vector2 FieldCentre = new(0, -110);
    // the canvas holds the whole 1080 × 1920 reference in any window, and the banner takes at most its bottom 143
    // units (85 % of its width in the 320 × 50 shape): the panel keeps between -817 and 960
    const float TopRow = 670;
    const float ScoreRow = 490;

    static void BuildMainPanel(Transform root)
    {
        var panel = UiBuilder.Node("MainPanel", root, Vector2.Zero, Canvas.Portrait);
        panel.AddComponent<ScreenPanel>();
        var top = panel.transform;

        var iconButton = new Vector2(140, 140);
        UiBuilder.Button("BtnPause", top, new Vector2(-420, TopRow), iconButton, Theme.Secondary, icon: "pause");
        UiBuilder.Button("BtnSetting", top, new Vector2(420, TopRow), iconButton, Theme.Secondary, icon: "settings");
        UiBuilder.Label("Title", top, new Vector2(0, TopRow), new Vector2(600, 140), "PacketTiles", 84, Theme.DarkText);

        // flush with the board's right edge; the red-packet anchor takes the left
        ScoreBox(top, "ScoreBox", "ScoreText", "分数", new Vector2(80, ScoreRow));
        ScoreBox(top, "BestBox", "HighScoreText", "最高分", new Vector2(360, ScoreRow));
        BuildField(top);
        UiBuilder.Label("Hint", top, new Vector2(0, -680), new Vector2(960, 100), "滑动或按方向键，相同的数字合二为一", 40, Theme.Secondary);
    }

    static void ScoreBox(Transform parent, string name, string valueName, string caption, Vector2 position)
    {
        var box = UiBuilder.Panel(name, parent, position, new Vector2(260, 160), Theme.ScoreBox, 28).transform;
        UiBuilder.Label("Caption", box, new Vector2(0, 42), new Vector2(240, 50), caption, 38, Theme.ScoreCaption);
        var value = UiBuilder.Label(valueName, box, new Vector2(0, -22), new Vector2(240, 80), "0", 64, Theme.LightText);
        FitDigits(value, 64);
    }

    // the game field: the red-packet anchor beside the scores, and two layers in one frame, cells below and tiles above
    static void BuildField(Transform parent)
    {
        var field = UiBuilder.Panel("GameFieldParent", parent, FieldCentre, new Vector2(Theme.BoardSide), Theme.Board, 40).transform;
        UiBuilder.Node("RedPacketAnchor", field, new Vector2(-360, ScoreRow) - FieldCentre, new Vector2(200, 200));
        var cells = UiBuilder.Node("tileBgFather", field, Vector2.Zero, new Vector2(Theme.BoardSide)).transform;
        UiBuilder.Node("BlocksFather", field, Vector2.Zero, new Vector2(Theme.BoardSide));
        for (var i = 0; i < 16; i++)
        {
            var cell = UiBuilder.Panel("TileBg" + i, cells, CellPosition(i / 4, i % 4), new Vector2(Theme.CellSide), Theme.Cell, Theme.TileRadius);
            cell.raycastTarget = false;
            cell.gameObject.AddComponent<blockBgItem>();
        }
    }

    static Vector2 CellPosition(int row, int col)
    {
        var first = -Theme.BoardSide / 2 + Theme.CellGap + Theme.CellSide / 2;
        var pitch = Theme.CellSide + Theme.CellGap;
        return new Vector2(first + col * pitch, -(first + row * pitch));
    }

    static Prefab TilePrefab() => new("Tile", parent =>
    {
        var image = UiBuilder.Panel("Tile", parent, Vector2.Zero, new Vector2(Theme.CellSide), Theme.TileColors[0], Theme.TileRadius);
        image.raycastTarget = false;
        var digits = UiBuilder.Label("Number", image.transform, Vector2.Zero, new Vector2(Theme.CellSide * 0.86f), "",
            Theme.TileDigitsMax, Theme.DarkText);
        FitDigits(digits, Theme.TileDigitsMax);
        image.gameObject.AddComponent<tileBlockItem>(t =>
        {
            t.TileImage = image;
            t.numberText = digits;
        });
        return image.gameObject;
    });

    // long numbers shrink to fit their box instead of wrapping
    static void FitDigits(Text text, int maxSize)
    {
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = maxSize;
        text.resizeTextMinSize = Theme.DigitsMin;
    }
}
