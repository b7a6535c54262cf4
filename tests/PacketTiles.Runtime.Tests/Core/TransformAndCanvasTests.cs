/*
 * Pins the arithmetic that turns canvas units and nested transforms into screen pixels and back.
 * ScaleFor is tested on plain numbers; the other canvas tests build a Canvas in a WorldFixture and
 * step a frame before reading results, so that it has taken up the screen size. The last test
 * needs neither canvas nor frame, because parent and child transforms combine as they are read.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Runtime.Tests.Core;

public class TransformAndCanvasTests
{
    [Theory]
    // screen size, match, expected scale of the 1080x1920 reference
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1536, 2048, 1f, 2048f / 1920)]
    [InlineData(1536, 2048, 0f, 1536f / 1080)]
    [InlineData(1080, 3840, 0.5f, 1.41421356f)]
    public void Canvas_scale_follows_width_height_or_a_blend(int width, int height, float match, float expected)
    {
        // Match 0 takes the width ratio and 1 the height ratio. In between the blend is geometric:
        // at 1080x3840 the ratios are 1 and 2, and match 0.5 gives the square root of 2, not 1.5.
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(width, height), new Vector2(1080, 1920), match), 4);
    }

    /// <summary>
    /// The smaller ratio wins. At 1000x1500 the width ratio is about 0.926 and the height ratio
    /// 0.78125, so match is 1 and the width becomes 1080 * 0.78125 = 843.75. Equal ratios, as at
    /// 360x640, give match 0.
    /// </summary>
    [Theory]
    // a window resized from 540x960 to this size, the match that keeps the reference whole, the reference's size in pixels
    [InlineData(360, 640, 0f, 360, 640)]
    [InlineData(360, 800, 0f, 360, 640)]
    [InlineData(1000, 1500, 1f, 843.75f, 1500)]
    [InlineData(1000, 600, 1f, 337.5f, 600)]
    [InlineData(1920, 1080, 1f, 607.5f, 1080)]
    public void A_canvas_that_keeps_the_reference_whole_follows_the_window_as_it_changes_shape(
        int width, int height, float match, float wholeWidth, float wholeHeight)
    {
        using var f = new WorldFixture(540, 960);
        var canvas = new GameObject("GameCanvas").AddComponent<Canvas>(c => c.keepsReferenceWhole = true);
        // This frame settles the canvas at 540x960, so the values checked later must come from
        // reacting to the resize.
        f.Step();
        f.Backend.ScreenSize = new Vector2(width, height);
        f.Step();

        Assert.Equal(match, canvas.matchWidthOrHeight);
        Assert.Equal(new Vector2(wholeWidth, wholeHeight), Canvas.WholeSize(f.Backend.ScreenSize, Canvas.Portrait));
        Assert.Equal(wholeWidth / 1080, canvas.scaleFactor, 4);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), canvas.transform.position);
    }

    [Fact]
    public void Positions_inside_a_canvas_are_canvas_units_from_the_parent_centre()
    {
        using var f = new WorldFixture(540, 960);
        var canvas = new GameObject("GameCanvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.transform);
        panel.transform.localPosition = new Vector3(100, 200, 0);
        panel.transform.size = new Vector2(400, 100);
        f.Step();

        // The scale is 540 / 1080 = 0.5, so the offset of 100, 200 units becomes 50, 100 pixels
        // from the screen centre at 270, 480.
        Assert.Equal(new Vector3(270 + 50, 480 + 100, 0), panel.transform.position);
        var (rect, rotation) = ScreenPlacement.Of(panel.transform, 960);
        // The rectangle is measured from the top left while positions grow upwards. The size
        // halves to 200x50, left is 320 - 100 = 220, and top is 960 - 580 - 25 = 355.
        Assert.Equal(new RectF(220, 355, 200, 50), rect);
        Assert.Equal(0, rotation);

        panel.transform.position = new Vector3(270, 480, 0);
        Assert.Equal(Vector3.Zero, panel.transform.localPosition);
    }

    [Fact]
    public void Rotation_and_scale_of_a_parent_carry_to_children()
    {
        using var f = new WorldFixture();
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(10, 10, 0);
        parent.transform.localRotation = 90;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(5, 0, 0);

        // The parent's scale turns 5, 0 into 10, 0, its quarter turn makes that 0, 10, and its
        // position adds 10, 10, which gives 10, 20. Assigning that position below must undo the
        // same steps and return 5.
        var p = child.transform.position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(20f, p.Y, 4);
        Assert.Equal(90f, child.transform.rotation);
        child.transform.position = new Vector3(10, 20, 0);
        Assert.Equal(5f, child.transform.localPosition.X, 4);
    }
}
