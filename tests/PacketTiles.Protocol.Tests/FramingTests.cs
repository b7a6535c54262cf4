/*
 * Pins the byte layout of the two body framings by framing a payload, checking each region of the
 * result and reading it back. RewardFraming appends four zero bytes at every length, while
 * ReportFraming changes to a form that carries its length once the framed size would reach 32,768.
 * Hand-built bodies then show how the readers treat missing, partial or wrong framing.
 */
using System.Text;
using PacketTiles.Protocol;

namespace PacketTiles.Protocol.Tests;

/// <summary>The two body framings: what the writer puts out and what the reader takes back from it.</summary>
public sealed class FramingTests
{
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"realName":"张三"}""")]
    [InlineData(null)] // 40 000 bytes of JSON
    public void A_reward_body_is_the_json_text_then_four_zero_bytes_at_every_length(string? text)
    {
        // The null case is longer than the size at which a report changes form, so it would catch
        // a reward body that did the same.
        var json = Encoding.UTF8.GetBytes(text ?? "\"" + new string('j', 39_998) + "\"");

        var body = RewardFraming.Frame(json);

        Assert.Equal(json.Length + 4, body.Length);
        Assert.Equal(json, body[..json.Length]);
        Assert.Equal(new byte[4], body[json.Length..]);
        Assert.Equal(json, RewardFraming.Json(body).ToArray());
    }

    [Fact]
    public void The_empty_request_is_six_bytes() =>
        Assert.Equal(new byte[] { 0x7B, 0x7D, 0, 0, 0, 0 }, RewardFraming.Frame("{}"u8));

    /// <summary>
    /// Five trailing zeros lose four and keep one as \0, while two are both removed.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x7D }, "{}")]
    [InlineData(new byte[] { 0x7B, 0x7D, 0, 0 }, "{}")]
    [InlineData(new byte[] { 0x7B, 0x7D, 0, 0, 0, 0, 0 }, "{}\0")]
    [InlineData(new byte[] { 0, 0, 0, 0 }, "")]
    public void The_reward_reader_takes_a_body_without_its_trailer_whole_and_strips_four_zero_bytes_at_most(byte[] body, string json) =>
        Assert.Equal(json, Encoding.UTF8.GetString(RewardFraming.Json(body)));

    /// <summary>
    /// 32,763 + 4 = 32,767 keeps the short form; one byte more would make 32,768, so eight bytes
    /// are added instead, giving 32,772.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(10, 14)]
    [InlineData(32_763, 32_767)]
    [InlineData(32_764, 32_772)]
    [InlineData(40_000, 40_008)]
    public void A_report_body_is_the_payload_and_four_zero_bytes_below_32768_else_the_eight_byte_form(int length, int framed)
    {
        // Values run from 1 to 251, so no payload byte can pass for a framing zero.
        var payload = Enumerable.Range(0, length).Select(i => (byte)(i % 251 + 1)).ToArray();

        var body = ReportFraming.Frame(payload);

        Assert.Equal(framed, body.Length);
        if (framed == length + 4)
        {
            Assert.Equal(payload, body[..length]);
            Assert.Equal(new byte[4], body[length..]);
        }
        else
        {
            // The big-endian length counts the whole body, framing included.
            Assert.Equal(new byte[] { 0, 0, (byte)(framed >> 24), (byte)(framed >> 16), (byte)(framed >> 8), (byte)framed }, body[..6]);
            Assert.Equal(payload, body[6..^2]);
            Assert.Equal(new byte[2], body[^2..]);
        }
        Assert.Equal(payload, ReportFraming.Payload(body).ToArray());
    }

    /// <summary>
    /// 40,000 + 8 = 40,008, which is 0x9C48.
    /// </summary>
    [Fact]
    public void A_40000_byte_report_begins_with_the_bytes_of_its_length() =>
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x9C, 0x48 }, ReportFraming.Frame(new byte[40_000])[..6]);

    /// <summary>
    /// The second body has nine bytes but claims 99, and ends in only two zeros, so the short form
    /// does not fit either.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0x62 })] // no framing at all
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 99, 0x61, 0, 0 })] // a length that is not the body's
    public void The_report_reader_takes_a_body_that_reads_as_neither_form_as_sent(byte[] body) =>
        Assert.Equal(body, ReportFraming.Payload(body).ToArray());
}
