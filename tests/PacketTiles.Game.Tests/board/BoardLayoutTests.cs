using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

public class BoardLayoutTests
{
    // just taller than a tablet (the canvas follows the width), a phone's shape, a tablet and a landscape window
    [Theory]
    [InlineData(540, 757)]
    [InlineData(540, 960)]
    [InlineData(1000, 1400)]
    [InlineData(1280, 720)]
    public void Everything_on_the_main_panel_is_inside_the_window(int width, int height)
    {
        using var game = BoardSession.Start(width: width, height: height);

        foreach (var graphic in game.At("MainPanel").GetComponentsInChildren<Graphic>())
        {
            var (rect, _) = ScreenPlacement.Of(graphic.transform, height);
            Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.x + rect.width <= width + 0.5f && rect.y + rect.height <= height + 0.5f,
                $"{graphic.gameObject.name} at {rect} lies outside {width}x{height}");
        }
    }
}
