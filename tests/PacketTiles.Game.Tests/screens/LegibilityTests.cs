/*
 * Starts a board session for each pair of paths, reads the colour of a Text and of the Image it
 * lies on, and requires a contrast ratio of 4.5 or more between them. The paths are relative to
 * RedCanvas/RedPacket, so a node renamed in that layer has to be renamed here too. The two colour
 * values are compared as they stand; alpha does not enter the result.
 */
using PacketTiles.Game.Tests.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Screens;

/// <summary>The small texts of the red-packet layer keep a contrast of at least 4.5:1 (WCAG AA) with what they lie on.</summary>
public class LegibilityTests
{
    [Theory]
    [InlineData("Parent/GetCash/Caption", "Parent/GetCash/CaptionBg")]
    [InlineData("Parent/GetCash/OfflineMark/Text", "Parent/GetCash/OfflineMark")]
    [InlineData("Parent/GetAD/Caption", "Parent/GetAD/CaptionBg")]
    [InlineData("waitOpen/Envelope/VideoMark/Text", "waitOpen/Envelope/VideoMark")]
    [InlineData("waitOpen/Envelope/getRedPacketTip1", "waitOpen/Envelope")]
    [InlineData("haveOpen/Envelope/cashProgress/Text", "haveOpen/Envelope")]
    [InlineData("haveOpen/Envelope/haveOpenGetCashButton/Text", "haveOpen/Envelope/haveOpenGetCashButton")]
    [InlineData("haveOpen/Envelope/cashRecordBtn/getCashRecordButton/Text", "haveOpen/Envelope/cashRecordBtn/getCashRecordButton")]
    [InlineData("haveOpen/Envelope/getRedPacketTip2", "haveOpen/Envelope")]
    [InlineData("haveOne/Banner/Text", "haveOne/Banner")]
    [InlineData("cashTips/Card/Desc", "cashTips/Card")]
    [InlineData("fillInfo/Card/Desc", "fillInfo/Card")]
    [InlineData("SubInfo/Card/OrderLabel", "SubInfo/Card")]
    public void A_small_text_stands_out_from_its_background(string text, string background)
    {
        using var game = BoardSession.Start();
        var fore = game.At<Text>("RedCanvas/RedPacket/" + text).color;
        var back = game.At<Image>("RedCanvas/RedPacket/" + background).color;

        Assert.InRange(Contrast(fore, back), 4.5, 21);
    }

    // WCAG 2 contrast ratio of two opaque colours
    static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // Lighter over darker, so the order of the arguments does not matter. White on black gives
        // 1.05 / 0.05 = 21, the upper bound of the assertion, and equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    /// <summary>
    /// Undoes the sRGB curve of a channel from 0 to 1: a straight line near black, a power above
    /// it. A channel of 0.5 becomes about 0.214.
    /// </summary>
    static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
