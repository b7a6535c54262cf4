using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>The canvas the ads are drawn in, above everything else; empty and hidden until an ad shows.</summary>
public static class AdOverlay
{
    public const int SortingOrder = 1000;

    public static void Build()
    {
        var canvas = UiBuilder.Canvas("AdCanvas", SortingOrder).gameObject;
        Component.DontDestroyOnLoad(canvas);
        canvas.SetActive(false);
    }
}
