/*
 * Checks the text helpers of GameUtils: the countdown format, capitalising, and the writer of flat
 * JSON objects. The writer is tested both by its exact text and by reading its output back with a
 * real JSON parser.
 */
using System.Text.Json;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

public class GameUtilsTextTests
{
    /// <summary>
    /// 3,723,000 ms are 3,723 s, hence 1 h, 2 min and 3 s. Leftover milliseconds are dropped, so
    /// 59,999 stays at 59 s, and hours may outgrow two digits: 360,000,000 ms are 100 h.
    /// </summary>
    [Theory]
    [InlineData(3_723_000, "01:02:03")]
    [InlineData(0, "00:00:00")]
    [InlineData(59_999, "00:00:59")]
    [InlineData(36_000_000, "10:00:00")]
    [InlineData(360_000_000, "100:00:00")]
    [InlineData(86_399_999, "23:59:59")]
    public void Left_time_is_hours_minutes_seconds_without_wrapping_days(long millis, string expected)
    {
        Assert.Equal(expected, GameUtils.formatLeftTime(millis));
    }

    /// <summary>
    /// Null becomes an empty string, letters beyond ASCII are raised too, and characters without
    /// case stay as they are.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("a", "A")]
    [InlineData("packet tiles", "Packet tiles")]
    [InlineData("Already", "Already")]
    [InlineData("élan", "Élan")]
    [InlineData("红包", "红包")]
    public void Capitialize_upper_cases_only_the_first_character(string? text, string expected)
    {
        Assert.Equal(expected, GameUtils.Capitialize(text));
    }

    [Fact]
    public void The_flat_json_has_one_blank_after_each_colon_and_none_after_commas()
    {
        var pairs = new Dictionary<string, string> { ["a"] = "1", ["b"] = "x" };

        Assert.Equal("{\"a\": \"1\",\"b\": \"x\"}", GameUtils.DictionaryToJson(pairs));
        Assert.Equal("{}", GameUtils.DictionaryToJson(new Dictionary<string, string>()));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("红包 0.5 元")]
    public void Flat_json_values_come_back_unchanged_from_a_json_reader(string value)
    {
        // The key contains a quote because keys need escaping as well. The second pair shows that
        // the first value ends where it should.
        var json = GameUtils.DictionaryToJson([new("k\"ey", value), new("z", "2")]);

        using var document = JsonDocument.Parse(json);
        var members = document.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetString())).ToList();
        Assert.Equal([("k\"ey", value), ("z", "2")], members);
    }

    [Fact]
    public void Chinese_text_is_written_as_itself()
    {
        Assert.Equal("{\"标签\": \"红包\"}", GameUtils.DictionaryToJson([new("标签", "红包")]));
    }
}
