using System.Numerics;

namespace PacketTiles.Runtime.Tests.UI;

/// <summary>
/// Where a frame differs from the one on the screen: outside that rectangle every pixel is drawn as before, so a
/// screen that keeps its frame need draw and present only there.
/// </summary>
public class ChangedAreaTests
{
    static readonly RectF Tile = new(100, 100, 50, 50);
    static readonly RectF Icon = new(300, 40, 20, 20);

    // a board: a background, a tile, a label on it, a clipped bar and an icon
    static void Board(DrawList list, RectF tile, string label = "2", float iconTurn = 0, float bar = 80, Color? clear = null, bool extra = false)
    {
        list.Reset(clear ?? Color.white);
        list.FillRect(new RectF(0, 0, 540, 960), 0, Color.black, 0);
        list.FillRect(tile, 0, Color.white, 6);
        list.DrawText(label, new Vector2(tile.x + 10, tile.y + 10), 20, Color.black);
        if (extra) list.FillPie(new Vector2(400, 400), 10, 0, 90, Color.white);
        list.PushClip(new RectF(20, 800, bar, 10));
        list.FillRect(new RectF(20, 800, 100, 10), 0, Color.white, 0);
        list.PopClip();
        list.FillRect(Icon, iconTurn, Color.white, 4);
    }

    public static TheoryData<string, Action<DrawList>, RectF> Changes => new()
    {
        // a soft edge's reach beyond the shape, on both of its places
        { "a tile moves", l => Board(l, Tile with { x = 130 }), new RectF(98, 98, 84, 54) },
        // the turned square's corners reach out to half its diagonal
        { "the icon turns", l => Board(l, Tile, iconTurn: 45), new RectF(310 - 14.142f - 2, 50 - 14.142f - 2, 2 * 14.142f + 4, 2 * 14.142f + 4) },
        // at 20 pixels the recording renderer's character is 11 wide and 20 tall; glyphs may reach half the size past that
        { "a label changes", l => Board(l, Tile, label: "4"), new RectF(110 - 12, 110 - 12, 11 + 24, 20 + 24) },
        { "a clip moves, so what it holds is clipped otherwise", l => Board(l, Tile, bar: 60), new RectF(20, 800, 80, 10) },
        // a call the shown frame lacks: the calls between the equal start and the equal end
        { "a pie comes in", l => Board(l, Tile, extra: true), new RectF(388, 388, 24, 24) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_area_holds_every_call_that_differs_at_its_old_and_new_place(string change, Action<DrawList> draw, RectF expected)
    {
        using var backend = new HeadlessBackend();
        var (shown, next) = (new DrawList(backend), new DrawList(backend));
        Board(shown, Tile);
        draw(next);

        Assert.True(next.ChangedArea(shown, out var area), change);
        Assert.Equal(expected.x, area.x, 3);
        Assert.Equal(expected.y, area.y, 3);
        Assert.Equal(expected.width, area.width, 3);
        Assert.Equal(expected.height, area.height, 3);
    }

    [Fact]
    public void A_frame_that_changed_nothing_or_its_clear_colour_or_where_a_clip_ends_has_no_area()
    {
        using var backend = new HeadlessBackend();
        var (shown, next) = (new DrawList(backend), new DrawList(backend));
        Board(shown, Tile);

        Board(next, Tile);
        Assert.False(next.ChangedArea(shown, out _));

        Board(next, Tile, clear: Color.black);
        Assert.False(next.ChangedArea(shown, out _));

        // the shown frame's bar unclipped: everything after it may be clipped otherwise
        next.Reset(Color.white);
        next.FillRect(new RectF(0, 0, 540, 960), 0, Color.black, 0);
        next.FillRect(Tile, 0, Color.white, 6);
        next.DrawText("2", new Vector2(110, 110), 20, Color.black);
        next.FillRect(new RectF(20, 800, 100, 10), 0, Color.white, 0);
        next.FillRect(Icon, 0, Color.white, 4);
        Assert.False(next.ChangedArea(shown, out _));
    }
}
