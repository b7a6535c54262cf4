/*
 * Checks how a configuration group picks a user's variant, what the loader returns before a
 * document has arrived, and that the shipped document is usable. The two Group helpers build
 * groups in memory, and RunWithFirstDraw prepares a run with a known first random draw. That run
 * must exist before GameRandom.Current is read, since the draws come from its seed.
 */
using System.Text.Json;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Config;

/// <summary>Which variant a user gets, and what readers get before any variant is chosen.</summary>
public sealed class ConfigLoaderChoiceTests
{
    static GameConfigGroup<GameConfig> Group(params (string label, int ratio)[] variants) => new()
    {
        configs = variants.Select(v => new GameConfig { userLabel = v.label, labelRatio = v.ratio }).ToArray(),
    };

    /// <summary>
    /// Labels follow position: "30,70" becomes V0 with ratio 30 and V1 with ratio 70.
    /// </summary>
    static GameConfigGroup<GameConfig> Group(string ratios) =>
        Group(ratios.Split(',').Select((r, i) => ("V" + i, int.Parse(r))).ToArray());

    // a run seeded so that its first draw from 0 to 99 is the one the case needs
    static TestRun RunWithFirstDraw(int draw) =>
        new(seed: Enumerable.Range(0, 100_000).First(seed => new Random(seed).Next(0, 100) == draw));

    [Theory]
    [InlineData("30,70", 29, "V0")]
    [InlineData("30,70", 30, "V1")]
    [InlineData("30,70", 99, "V1")]
    [InlineData("20,20", 50, "V0")]
    [InlineData("100,100", 0, "V0")]
    [InlineData("100,100", 99, "V0")]
    [InlineData("0,0,100", 0, "V2")]
    public void A_new_user_gets_the_variant_whose_running_ratio_sum_first_exceeds_the_draw(string ratios, int draw, string expected)
    {
        using var run = RunWithFirstDraw(draw);

        // With "30,70" the running sums are 30 and 100, so draw 29 gives V0 and draw 30 gives V1.
        // With "20,20" the sum stops at 40, draw 50 exceeds it and the first variant is taken.
        Assert.Equal(expected, Group(ratios).GetConfigByLabel("", GameRandom.Current).userLabel);
    }

    [Fact]
    public void A_stored_label_chooses_its_variant_without_a_draw_and_case_counts()
    {
        using var run = new TestRun(seed: 5);
        var group = Group(("A", 100), ("B", 0));

        Assert.Equal("B", group.GetConfigByLabel("B", GameRandom.Current).userLabel);
        // The run still yields the first number of seed 5, which shows that the stored label used
        // up no draw.
        Assert.Equal(new Random(5).Next(0, 100), GameRandom.Current.Next(0, 100));
        // "b" matches no label, so the ratios decide, and A's 100 covers any draw from 0 to 99.
        Assert.Equal("A", group.GetConfigByLabel("b", GameRandom.Current).userLabel);
    }

    [Fact]
    public void Before_any_document_every_read_is_a_fresh_record_with_the_defaults()
    {
        var loader = new ConfigManager<GameConfig>();

        var first = loader.GetConfig();
        var second = loader.GetConfig();

        Assert.NotSame(first, second);
        var defaults = JsonSerializer.Serialize(new GameConfig(), GameJson.Options);
        Assert.Equal(defaults, JsonSerializer.Serialize(first, GameJson.Options));
        Assert.Equal(defaults, JsonSerializer.Serialize(second, GameJson.Options));
    }

    [Fact]
    public void The_built_in_document_is_a_complete_group_for_the_local_server_without_red_packets()
    {
        var text = Resources.LoadText("Configs/GameConfig/GameConfig");

        Assert.True(GameConfigGroup<GameConfig>.TryParse(text, out var group, out var error), error);
        Assert.True(group.configs.Length >= 2);
        Assert.Equal(100, group.configs.Sum(c => c.labelRatio));
        Assert.Equal(group.configs.Length, group.configs.Select(c => c.userLabel).Distinct().Count());

        var fields = Keys(JsonSerializer.SerializeToElement(new GameConfig(), GameJson.Options));
        // Compares the raw JSON, because a key missing from the text would be hidden by its
        // default once read into a record.
        foreach (var variant in JsonDocument.Parse(text!).RootElement.GetProperty("configs").EnumerateArray())
            Assert.Equal(fields, Keys(variant));
        foreach (var config in group.configs)
        {
            Assert.False(config.openCashRed);
            var urls = Assert.Single(config.Urls).urls;
            Assert.All(urls, url => Assert.Equal("127.0.0.1", new Uri(url).Host));
        }
    }

    static SortedSet<string> Keys(JsonElement record) =>
        new(record.EnumerateObject().Select(p => p.Name), StringComparer.Ordinal);
}
