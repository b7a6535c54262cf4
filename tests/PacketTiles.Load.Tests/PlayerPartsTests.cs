/*
 * Checks the parts that simulated load players are made of, without a server: the time grid,
 * session plans, return chances, session lengths, seeds, the latency histogram and the refusal of
 * bad options. Tests that draw random numbers use fixed seeds, so a failure repeats exactly.
 */
using System.Diagnostics;
using PacketTiles.Load.Players;

namespace PacketTiles.Load.Tests;

public sealed class PlayerPartsTests
{
    // the options given, and the required ones that are not
    private static PlayerOptions Options(params string[] given)
    {
        // Names and values alternate, so the list is cut into pairs and a pair is dropped when its
        // name was given. Options("--seed", "0") thus keeps the other four pairs and adds them
        // after the given one.
        string[] required = ["--targets", "http://127.0.0.1:1", "--admin-token", "t", "--players", "1", "--days", "30", "--seed", "1"];
        var missing = required.Chunk(2).Where(pair => !given.Contains(pair[0])).SelectMany(pair => pair);
        return PlayerOptions.Parse([.. given, .. missing]);
    }

    /// <summary>
    /// The sum of now and delay is rounded up to a multiple of the step, but moves at least one
    /// step: 20,000 + 32,000 = 52,000 becomes 60,000, while a delay of 0 at 20,000 becomes 30,000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10_000, 10_000)]
    [InlineData(0, 1, 10_000, 10_000)]
    [InlineData(0, 10_000, 10_000, 10_000)]
    [InlineData(0, 10_001, 10_000, 20_000)]
    [InlineData(20_000, 0, 10_000, 30_000)]
    [InlineData(20_000, 32_000, 10_000, 60_000)]
    public void An_event_falls_on_the_first_step_of_the_grid_after_its_delay_and_never_on_the_same_step(
        long now, double delayMs, long step, long expected) =>
        Assert.Equal(expected, Grid.After(now, delayMs, step));

    [Fact]
    public void Sessions_lie_on_the_grid_in_order_and_never_overlap()
    {
        // Four sessions a day with a median of an hour and a wide spread make collisions likely,
        // which puts the overlap rule to the test.
        var options = Options("--sessions-per-day", "4", "--session-minutes", "lognormal:60,1");
        long start = 1_798_732_800_000; // a midnight of UTC+8
        for (int player = 0; player < 200; player++)
        {
            var sessions = SessionPlan.Draw(options, start, new Random(player));
            Assert.NotEmpty(sessions);
            Assert.Equal(0, (sessions[0].Start - start) / SessionPlan.Day); // everyone plays on day 0
            foreach (var (s, i) in sessions.Select((s, i) => (s, i)))
            {
                Assert.Equal(0, s.Start % options.TickMs);
                Assert.True(s.End > s.Start);
                // Strictly later: a session may not even start on the step where the one before
                // ends.
                Assert.True(i == 0 || s.Start > sessions[i - 1].End, $"session {i} of player {player} starts inside the one before");
            }
        }
    }

    /// <summary>
    /// Day 1 has the first chance and each later day multiplies it by 0.95, so day 2 gives 0.4 *
    /// 0.95 = 0.38; by day 60 the product is about 0.019 and the floor of 0.05 holds.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 0.4)]
    [InlineData(2, 0.38)]
    [InlineData(29, 0.095131)]
    [InlineData(60, 0.05)]
    public void The_chance_to_return_decays_to_its_floor(int day, double expected) =>
        Assert.Equal(expected, ReturnChance.Parse("0.4,0.95,0.05").On(day), 6);

    [Theory]
    [InlineData("lognormal:8")]
    [InlineData("lognormal:0,1")]
    [InlineData("normal:8,1")]
    public void A_session_length_must_be_a_lognormal_with_a_positive_median(string text) =>
        Assert.Throws<ArgumentException>(() => LogNormal.Parse(text));

    [Fact]
    public void Half_of_the_session_lengths_fall_below_the_median()
    {
        var lengths = LogNormal.Parse("lognormal:8,0.8");
        var random = new Random(3);
        // The standard error for 20,000 draws is about 0.0035, so the band of 0.02 either way is
        // wide.
        double below = Enumerable.Range(0, 20_000).Count(_ => lengths.Draw(random) < 8) / 20_000.0;
        Assert.InRange(below, 0.48, 0.52);
    }

    [Fact]
    public void A_players_seed_depends_on_the_run_seed_and_the_player_alone()
    {
        Assert.Equal(Seeds.Of(7, 12), Seeds.Of(7, 12));
        var seeds = Enumerable.Range(0, 10_000).Select(p => Seeds.Of(7, p)).Concat(Enumerable.Range(0, 10_000).Select(p => Seeds.Of(8, p)));
        Assert.Equal(20_000, seeds.Distinct().Count());
    }

    [Fact]
    public void The_p99_is_within_the_bucket_width_of_the_true_one()
    {
        var histogram = new LatencyHistogram();
        // 1 ms to 10 ms evenly: the true p99 is 9.91 ms
        for (int i = 0; i < 1000; i++)
        {
            // Converts milliseconds to Stopwatch ticks, the unit the histogram takes; i = 0 gives
            // 1 ms and i = 999 gives 10 ms.
            histogram.Add((long)((1 + 9.0 * i / 999) * Stopwatch.Frequency / 1000));
        }
        // The estimate may lie up to 7% above the true value, about 10.60 ms, but not below it.
        Assert.InRange(histogram.QuantileMs(0.99), 9.91, 9.91 * 1.07);
        Assert.Equal(0, new LatencyHistogram().QuantileMs(0.99));
    }

    [Theory]
    [InlineData("--seed", "0")]
    [InlineData("--players", "0")]
    [InlineData("--watch", "1.5")]
    [InlineData("--sessions-per-day", "0.5")]
    public void Options_that_no_run_could_repeat_or_play_are_refused(string name, string value) =>
        Assert.Throws<ArgumentException>(() => Options(name, value));
}
