using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>The board screen's warm palette and proportions, in 1080×1920 reference units.</summary>
public static class Theme
{
    public static readonly Color Background = Hex("#FAF3E8");
    public static readonly Color Board = Hex("#BBA58C");
    public static readonly Color Cell = Hex("#D8C7B2");
    public static readonly Color DarkText = Color.FromBytes(119, 110, 101);
    public static readonly Color LightText = Color.white;
    public static readonly Color Accent = Hex("#E9823F");
    public static readonly Color Secondary = Hex("#B59C83");
    public static readonly Color ScoreBox = Hex("#BBA58C");
    public static readonly Color ScoreCaption = Hex("#F4E9DA");
    public static readonly Color Card = Hex("#FFF8EE");
    public static readonly Color Dim = new(0.16f, 0.11f, 0.07f, 0.55f);
    public static readonly Color Star = Hex("#F2B33D");

    /// <summary>One colour per tile value, 2 to 4096: two light creams for the small values, then ever deeper warm tones.</summary>
    public static readonly Color[] TileColors =
    [
        Hex("#F3E8D9"), Hex("#EEDCBF"), Hex("#F4A259"), Hex("#F08A4B"),
        Hex("#EA6C3C"), Hex("#DD4B32"), Hex("#EBC45B"), Hex("#E4AE3A"),
        Hex("#D9961F"), Hex("#C7742C"), Hex("#B3503A"), Hex("#8C3A48"),
    ];

    /// <summary>
    /// The size of what covers the whole window (the background, a panel's dim, a full-screen ad). A canvas holds the
    /// whole 1080 × 1920 reference and stretches the other way: this covers windows up to 8 times as wide as tall.
    /// </summary>
    public static readonly Vector2 Cover = new(16000, 16000);

    public const float BoardSide = 980f;
    public const float CellGap = 24f;
    /// <summary>
    /// Four cells in a row need five gaps, three between them and one at each edge: (980 - 5 * 24)
    /// / 4 = 215.
    /// </summary>
    public const float CellSide = (BoardSide - 5 * CellGap) / 4;
    public const float TileRadius = 22f;
    public const float CardRadius = 48f;
    public const int TileDigitsMax = 112;
    public const int DigitsMin = 28;

    /// <summary>
    /// Throws on text that does not parse, so a mistyped colour fails at the first use of this
    /// class instead of showing a wrong colour.
    /// </summary>
    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);
}
