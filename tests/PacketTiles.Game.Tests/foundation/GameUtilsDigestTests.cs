/*
 * Checks GameUtils.MD5Encrypt against known digests, in its long and short forms, for missing text
 * and for the effect of the encoding.
 */
using System.Text;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

public class GameUtilsDigestTests
{
    // the test digests of RFC 1321
    [Theory]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void The_digest_is_32_lower_case_hex_digits(string input, string expected)
    {
        Assert.Equal(expected, GameUtils.MD5Encrypt(input));
        Assert.Equal(expected, GameUtils.MD5Encrypt(input, 32));
        // The short form is the middle of the long one, characters 8 to 23: "abc" gives
        // 3cd24fb0d6963f7d.
        Assert.Equal(expected[8..24], GameUtils.MD5Encrypt(input, 16));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_has_no_digest(string? input)
    {
        // MD5 is defined for empty input, but here empty text yields null just as null does, so
        // callers must handle null.
        Assert.Null(GameUtils.MD5Encrypt(input));
        Assert.Null(GameUtils.MD5Encrypt(input, 16));
        Assert.Null(GameUtils.MD5Encrypt(input, Encoding.Unicode));
    }

    [Fact]
    public void The_encoding_decides_the_bytes_that_are_digested()
    {
        Assert.Equal(GameUtils.MD5Encrypt("abc"), GameUtils.MD5Encrypt("abc", Encoding.Latin1));
        // In Latin-1 "é" is the single byte E9; the default encoding produces other bytes. "abc"
        // is the same in both.
        Assert.NotEqual(GameUtils.MD5Encrypt("é"), GameUtils.MD5Encrypt("é", Encoding.Latin1));
    }
}
