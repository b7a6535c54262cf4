/*
 * Checks the daily-rewards clock against a loopback HTTP server whose route aborts a set number of
 * requests before it gives a fixed reply. A test first sets the number of failures, or an answer
 * of its own, then adds the clock component with the server's address and steps the simulated run
 * until the clock reports a result. The failure and attempt counters are shared between the
 * server's handler and the test body, so the handler changes them with interlocked operations.
 * PlainRewardsClock and the manager go through the same rounds but differ in how they log.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Toolkit;

/// <summary>A daily-rewards clock that is not the run's manager: the generic form on its own.</summary>
public sealed class PlainRewardsClock : DailyRewardsCore<PlainRewardsClock>;

/// <summary>The daily-rewards clock against a real world-clock server on loopback that fails a given number of times.</summary>
public sealed class WorldClockTests : IAsyncLifetime
{
    const string Path = "/worldclock";
    // 07:00 UTC; the run's local time is eight hours ahead, and its wall clock stands at second 30
    const string Reply = """{"currentDateTime":"2026-03-08T03:00-04:00","utcOffset":"-04:00:00","dayOfTheWeek":"Sunday","timeZoneName":"Eastern Daylight Time","currentFileTime":134175348000000000,"ordinalDate":"2026-67","serviceResponse":""}""";

    HttpLoopbackServer _server = null!;
    /// <summary>
    /// Falls by one with each request and goes below zero once the failures are used up; a request
    /// fails while the lowered value is still zero or more.
    /// </summary>
    int _failuresLeft;
    int _attempts;

    public async Task InitializeAsync()
    {
        _server = await HttpLoopbackServer.StartAsync();
        _server.Answer(Path, async context =>
        {
            Interlocked.Increment(ref _attempts);
            // With 2 to start, the requests see 1, 0 and -1, so the first two are aborted and the
            // third is answered.
            if (Interlocked.Decrement(ref _failuresLeft) >= 0)
            {
                // Aborting drops the connection without a status code, so the client meets a
                // transport failure, not an HTTP error reply.
                context.Abort();
                return;
            }
            await context.Response.WriteAsync(Reply);
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_server_that_fails_twice_is_asked_a_third_time_and_its_minute_becomes_the_clock()
    {
        _failuresLeft = 2;
        using var run = new ToolkitRun();
        using var log = new LogCapture();
        var told = new List<(bool error, string message, DateTime now)>();
        DailyRewardsManager? clock = null;
        // Subscribed before the component exists so that no call is missed; the handler reads
        // clock only when the event fires, which is during the stepping, after the assignment
        // below.
        DailyRewardsManager.onInitialize += (error, message) => told.Add((error, message, clock!.now));

        clock = new GameObject("Clock").AddComponent<DailyRewardsManager>(d => d.worldClockUrl = _server.Url(Path));
        run.StepUntil(() => told.Count > 0, "onInitialize");

        Assert.Equal(3, _attempts);
        // The filter leaves out the success line, which also contains "World Clock", so only the
        // two retry lines remain.
        Assert.Equal(
            ["<color=red>Error Loading World Clock. Retrying connection 1</color>", "<color=red>Error Loading World Clock. Retrying connection 2</color>"],
            log.Texts(t => t.Contains("World Clock", StringComparison.Ordinal) && !t.StartsWith("World Clock Time", StringComparison.Ordinal)));
        Assert.Contains("World Clock Time: 2026/03/08 15:00:30", log.Texts(LogLevel.Info));
        // 03:00 at -04:00 is 07:00 UTC and 15:00 local. The reply has no seconds, so now starts at
        // second 0, while the logged line shows the wall clock's second 30.
        Assert.Equal((false, "", new DateTime(2026, 3, 8, 15, 0, 0)), told.Single());
        Assert.True(clock.isInitialized);
        Assert.Equal("Sunday", clock.worldClock!.dayOfTheWeek);

        // from then on the clock runs with the frames
        run.RunFor(2f);
        Assert.Equal(new DateTime(2026, 3, 8, 15, 0, 2), clock.now, TimeSpan.FromMilliseconds(50));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_always_fails_gets_three_retries_and_then_the_final_error(bool manager)
    {
        // No test makes enough requests to bring this below zero, so the server never answers.
        _failuresLeft = int.MaxValue;
        using var run = new ToolkitRun();
        using var log = new LogCapture();
        var holder = new GameObject("Clock");
        // The two clocks close the generic base over different types, so Place reduces each to the
        // same three delegates.
        var (done, initialized, failed) = manager
            ? Place(holder.AddComponent<DailyRewardsManager>(d => d.worldClockUrl = _server.Url(Path)))
            : Place(holder.AddComponent<PlainRewardsClock>(d => d.worldClockUrl = _server.Url(Path)));
        run.StepUntil(done, "the final error");

        // The manager writes its errors as coloured plain lines, the generic clock as uncoloured
        // lines at error level.
        var level = manager ? LogLevel.Info : LogLevel.Error;
        string Line(string text) => manager ? "<color=red>" + text + "</color>" : text;
        var lines = log.Lines.Where(l => l.text.Contains("Error Loading World Clock", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Equal(new[] { 1, 2, 3 }.Select(n => (Line("Error Loading World Clock. Retrying connection " + n), level)), lines.Take(3));
        Assert.StartsWith(manager ? "<color=red>Error Loading World Clock:" : "Error Loading World Clock:", lines[3].text, StringComparison.Ordinal);
        Assert.Equal(level, lines[3].level);
        // One first request and three retries.
        Assert.Equal(4, _attempts);
        Assert.False(initialized());
        Assert.True(failed());
    }

    [Fact]
    public void After_a_final_failure_the_manager_tries_again_in_120_seconds_and_a_success_then_counts()
    {
        // Exactly one round's worth: the first request and its three retries fail, and the fifth
        // request is answered.
        _failuresLeft = 4;
        using var run = new ToolkitRun();
        var told = new List<bool>();
        DailyRewardsManager.onInitialize += (error, _) => told.Add(error);
        var clock = new GameObject("Clock").AddComponent<DailyRewardsManager>(d => d.worldClockUrl = _server.Url(Path));
        run.StepUntil(() => told.Count == 1, "the first round");
        Assert.Equal(4, _attempts);

        // 119 seconds is still inside the wait and must bring no request; the next 1.1 seconds
        // carry the run past 120.
        run.RunFor(119f);
        Assert.Equal(4, _attempts);
        run.RunFor(1.1f);
        run.StepUntil(() => told.Count == 2, "the second round");

        Assert.Equal([true, false], told);
        Assert.Equal(5, _attempts);
        Assert.True(clock.isInitialized);
        Assert.False(clock.isErrorConnect);
        // The clock already runs with the frames after the reply, hence the tolerance.
        Assert.Equal(new DateTime(2026, 3, 8, 15, 0, 0), clock.now, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Valid JSON is not enough: the second time has a space and no offset, the third carries
    /// seconds, and both are refused.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"currentDateTime":"2026-03-08 03:00"}""")]
    [InlineData("""{"currentDateTime":"2026-03-08T03:00:59-04:00"}""")]
    public void A_reply_that_is_no_world_clock_is_a_failure_like_no_reply(string body)
    {
        _server.Answer(Path, 200, Encoding.UTF8.GetBytes(body));
        using var run = new ToolkitRun();
        var clock = new GameObject("Clock").AddComponent<PlainRewardsClock>(d =>
        {
            d.worldClockUrl = _server.Url(Path);
            // Without retries the first bad reply is final, so no retry delay has to pass.
            d.maxRetries = 0;
        });
        run.StepUntil(() => clock.isErrorConnect, "the failure");
        Assert.False(clock.isInitialized);
        Assert.StartsWith("not a world clock", clock.errorMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_world_clock_the_local_clock_is_taken_at_once()
    {
        using var run = new ToolkitRun();
        var clock = new GameObject("Clock").AddComponent<PlainRewardsClock>(d => d.useWorldClockApi = false);
        // Asserted without a single step, so the local time must be taken while the component is
        // being added.
        Assert.True(clock.isInitialized);
        Assert.Equal(new DateTime(2024, 5, 1, 20, 51, 30, 123), clock.now);
        Assert.Empty(_server.Received);
    }

    /// <summary>
    /// The delegates read the clock when called, not when built, so they can be polled while the
    /// run steps.
    /// </summary>
    static (Func<bool> done, Func<bool> initialized, Func<bool> failed) Place<T>(DailyRewardsCore<T> clock) where T : DailyRewardsCore<T> =>
        (() => clock.isErrorConnect, () => clock.isInitialized, () => clock.isErrorConnect && clock.errorMessage.Length > 0);
}
