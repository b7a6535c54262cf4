/*
 * Checks that masking counts whole characters, so a surrogate pair such as 𠀀 is kept or starred as
 * one and never split.
 */
using PacketTiles.Server.Security;

namespace PacketTiles.Server.Tests;

public class MaskingTests
{
    /// <summary>
    /// The account 𠀀𠀁x𠀂 is four characters in seven UTF-16 units: two are kept in front, one at the
    /// end, and x becomes the single star.
    /// </summary>
    [Theory]
    [InlineData("name", "张三丰", "张**")]
    [InlineData("name", "Li Lei", "L*****")]
    [InlineData("name", "张", "*")]
    [InlineData("name", "", "*")]
    [InlineData("name", "𠀀三丰", "𠀀**")]
    [InlineData("phone", "13812345678", "138****5678")]
    [InlineData("phone", "123456", "******")]
    [InlineData("account", "someone@example.com", "so****************m")]
    [InlineData("account", "abc", "***")]
    [InlineData("account", "𠀀𠀁x𠀂", "𠀀𠀁*𠀂")]
    public void Masks_whole_characters(string kind, string text, string shown)
    {
        var masked = kind switch
        {
            "name" => Masking.Name(text),
            "phone" => Masking.Phone(text),
            _ => Masking.Account(text),
        };
        Assert.Equal(shown, masked);
    }
}
