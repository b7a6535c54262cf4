/*
 * Counts presented frames to check when an unchanged frame is held back and what forces one out.
 * Still builds a scene and steps it once, so the counts in the scene tests start from 1. The last
 * test needs no scene: it fills two draw lists by hand and compares them with SameAs.
 */
using System.Numerics;

namespace PacketTiles.Runtime.Tests.UI;

/// <summary>What reaches the screen: a frame equal to the one shown is not presented again, unless something forces it.</summary>
public class FramePresentTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose of it.
    /// </summary>
    static (UiScene scene, Image image, Text label) Still()
    {
        var scene = new UiScene();
        var image = scene.Add<Image>("Tile", 0, 0, 200, 200);
        image.cornerRadius = 20;
        var label = scene.AddText("2", 200, 80);
        scene.Step();
        return (scene, image, label);
    }

    [Fact]
    public void A_still_frame_is_presented_once_and_a_change_presents_the_whole_next_frame()
    {
        var (scene, image, label) = Still();
        using var _ = scene;
        // Taken from the first frame. The same count after the text change shows that the
        // unchanged tile was drawn again too, not just the label.
        var rectangles = scene.Backend.Renderer.Rectangles;

        // Half a second at 60 frames a second, short of the refresh that comes once a second.
        scene.Step(30);
        Assert.Equal(1, scene.Backend.FramesPresented);

        label.text = "4";
        scene.Step();
        Assert.Equal(2, scene.Backend.FramesPresented);
        Assert.Equal(["4"], scene.Backend.Renderer.Texts);
        Assert.Equal(rectangles, scene.Backend.Renderer.Rectangles);

        image.color = Color.black;
        scene.Step();
        scene.Step(10);
        Assert.Equal(3, scene.Backend.FramesPresented);
    }

    // each presents the very next frame, long before the refresh once a second, and only that one
    [Theory]
    [InlineData("resize")]
    [InlineData("focus")]
    [InlineData("minimise")]
    [InlineData("the backend asks for a frame")]
    public void A_change_of_the_window_or_a_frame_the_backend_asks_for_presents_a_frame_that_draws_nothing_new(string change)
    {
        var (scene, _, _) = Still();
        using var owned = scene;
        // The whole case takes 12 frames, so the refresh once a second cannot add to the count.
        scene.Step(5);

        switch (change)
        {
            case "resize": scene.Backend.ScreenSize = new Vector2(600, 960); break;
            case "focus": scene.Backend.IsFocused = false; break;
            case "minimise": scene.Backend.IsMinimized = true; break;
            default: scene.Backend.RequestFrame(); break;
        }
        scene.Step();
        var next = scene.Backend.FramesPresented;
        scene.Step(5);

        // The first frame plus the forced one make 2, and five more still frames leave it at 2.
        Assert.Equal((2, 2), (next, scene.Backend.FramesPresented));
    }

    [Fact]
    public void A_still_screen_is_presented_again_about_once_a_second()
    {
        var (scene, _, _) = Still();
        using var owned = scene;

        // 1/60 s frames: the second second starts at the 61st frame
        scene.Step(150);

        // Together with the frame from Still, 151 frames have run: 1, 61 and 121 are presented,
        // and the next would be 181.
        Assert.Equal(3, scene.Backend.FramesPresented);
    }

    [Fact]
    public void A_frame_with_the_same_calls_but_another_texture_or_text_is_a_new_frame()
    {
        using var backend = new HeadlessBackend();
        var (shown, next) = (new DrawList(backend), new DrawList(backend));
        var first = new TextureHandle("a", 4, 4, null);
        void Draw(DrawList list, TextureHandle texture, string text)
        {
            // Resetting first lets the same list be filled again for each comparison.
            list.Reset(Color.white);
            list.FillRect(new RectF(0, 0, 10, 10), 0, Color.black, 2);
            list.DrawTexture(texture, new RectF(0, 0, 4, 4), 0, Color.white);
            list.DrawText(text, Vector2.Zero, 20, Color.black);
        }

        Draw(shown, first, "12");
        Draw(next, first, "12");
        Assert.True(next.SameAs(shown));
        // Another handle with the same name and size still counts as a different texture.
        Draw(next, new TextureHandle("a", 4, 4, null), "12");
        Assert.False(next.SameAs(shown));
        // The same characters in another order, so comparing lengths would not be enough.
        Draw(next, first, "21");
        Assert.False(next.SameAs(shown));
    }
}
