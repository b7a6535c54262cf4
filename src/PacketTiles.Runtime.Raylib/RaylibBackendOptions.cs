namespace PacketTiles.Runtime.Raylib;

/// <summary>How the window opens and which font files it draws text with.</summary>
public sealed class RaylibBackendOptions
{
    /// <summary>Logical window width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Logical window height in pixels.</summary>
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "PacketTiles";

    /// <summary>The face for Latin text (ASCII, Latin-1 and whatever punctuation it holds).</summary>
    public required string LatinFontPath { get; init; }

    /// <summary>The face for every character the Latin face lacks, Chinese above all.</summary>
    public required string ChineseFontPath { get; init; }

    /// <summary>Characters to put in the glyph atlas from the start (for example the language tables' text).</summary>
    public string InitialCharacters { get; init; } = "";

    /// <summary>Frame cap on top of vsync, for displays (and Xvfb) that do not wait for it; 0 for none.</summary>
    public int TargetFps { get; init; } = 60;
}
