/*
 * Plays a tip in windows of several sizes and samples its rectangle every ten frames, to prove
 * that it stays in the window and off the controls along its way and not just at its end. Both
 * tests bring the layer to rest, start the tip, then step and measure. Place turns transforms into
 * rectangles of the same window space, which Inside and Overlap then compare.
 */
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Screens;

/// <summary>
/// The tips at window sizes from a small phone to a landscape window: all the way along their path they stay in the
/// window, cover none of the form's fields and buttons (nor the packet's open button), and the longest tip fits its pill.
/// </summary>
public class TipPlacementTests
{
    // the longest tip the server sends
    const string LongestTip = "提现账户已绑定，请使用已绑定的姓名、支付宝账号和手机号";

    /// <summary>
    /// Child names under fillInfo/Card, appended to that path when the tip is compared with them.
    /// </summary>
    static readonly string[] FormControls =
        ["nameInput", "acountInput", "phoneInput", "subFillInfoButton", "Close"];

    [Theory]
    [InlineData(540, 960, "cn")]
    [InlineData(540, 960, "en")]
    [InlineData(360, 640, "en")]
    [InlineData(720, 1280, "cn")]
    [InlineData(600, 860, "en")]
    [InlineData(1000, 700, "en")]
    public void A_tip_over_the_form_covers_none_of_its_controls_and_fits_its_pill(int width, int height, string language)
    {
        using var game = BoardSession.Start(width: width, height: height, language: language);
        var red = RedPacketManager.Instance;
        red.Show();
        red.SetPlayerMoney(31f);
        red.OpenCashTips();
        game.Settle();
        var bubble = BubbleManager.Instance!;

        bubble.ShowTips(LongestTip);
        // Twelve samples, taken 10, 20 and so on up to 120 frames after the tip starts. The frame
        // in a failure message is the count before the step, so "frame 0" means ten frames in.
        for (var frame = 0; frame < 120; frame += 10)
        {
            game.App.Step(10);
            var tip = Place(game, bubble.tipsBG.transform);
            Assert.True(Inside(tip, game.Backend.ScreenSize), $"the tip leaves the window at frame {frame}: {tip}");
            foreach (var control in FormControls)
                Assert.False(Overlap(tip, Place(game, game.At("RedCanvas/RedPacket/fillInfo/Card/" + control).transform)),
                    $"the tip covers {control} at frame {frame}");
        }

        var text = bubble.tipsText;
        // The lower bound of 1 matters: a text that was never laid out would have size 0 and pass
        // a check against the pill's size alone.
        Assert.InRange(text.laidOutSize.X, 1, text.transform.size.X);
        Assert.InRange(text.laidOutSize.Y, 1, text.transform.size.Y);
        // The text may shrink to fit its pill, but not below size 36, where it would fit and be
        // hard to read.
        Assert.InRange(text.fontSizeUsed, 36, text.fontSize);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 860)]
    [InlineData(1000, 700)]
    public void The_no_video_tip_flies_past_the_open_button_of_the_packet(int width, int height)
    {
        using var game = BoardSession.Start(width: width, height: height, language: "en");
        var red = RedPacketManager.Instance;
        red.Show();
        red.ShowWaitOpen();
        game.Settle();
        var tips = TipsManager.Instance!;

        tips.Show();
        for (var frame = 0; frame < 90; frame += 10)
        {
            game.App.Step(10);
            var tip = Place(game, tips.bubble.transform);
            Assert.True(Inside(tip, game.Backend.ScreenSize), $"the tip leaves the window at frame {frame}: {tip}");
            Assert.False(Overlap(tip, Place(game, red.waitOpenClickButton.transform)), $"the tip covers the open button at frame {frame}");
        }
    }

    static RectF Place(BoardSession game, Transform t) => ScreenPlacement.Of(t, game.Backend.ScreenSize.Y).rect;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: spans 0 to 10
    /// and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Edges count as inside, so a tip may lie flush with the window's border.
    /// </summary>
    static bool Inside(RectF r, System.Numerics.Vector2 screen) => r.x >= 0 && r.y >= 0 && r.xMax <= screen.X && r.yMax <= screen.Y;
}
